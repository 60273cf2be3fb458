using Engine;

namespace Benchmarks;

/// <summary>
/// The engine the toolkit benchmarks run on: a fresh host over the headless back end, with no config or
/// settings read, and its 1280 x 720 window open. The benchmark's cleanup resets it.
/// </summary>
internal static class HeadlessEngine
{
    public static HeadlessBackend Start()
    {
        EngineHost.Reset();
        var backend = new HeadlessBackend();
        _ = new EngineHost(new EngineOptions { Backend = backend, LoadConfig = false, OpenSettings = false });
        backend.Open(1280, 720, "bench");
        return backend;
    }
}
