using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Telemetry.Tests")]
