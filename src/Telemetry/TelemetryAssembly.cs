namespace Telemetry;

/// <summary>Marks the Telemetry assembly; used to register its component types.</summary>
public static class TelemetryAssembly { }
