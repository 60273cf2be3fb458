using System.Runtime.CompilerServices;

// The exposure tests wire the script lists as the executable does.
[assembly: InternalsVisibleTo("App.Tests")]
