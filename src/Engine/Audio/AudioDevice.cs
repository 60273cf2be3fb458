using Raylib_cs;

namespace Engine;

/// <summary>
/// The sound output. Opened on first use when the engine draws in a window; without a window
/// (headless runs, tests) or without a working device every sound is silent, said once in the log.
/// </summary>
public static class AudioDevice
{
    private static bool _tried;
    private static bool _ready;

    // A reset throws the world away: the device goes with it, so the next world opens it afresh.
    static AudioDevice() => EngineHost.RegisterResetHook(Close);

    /// <summary>True when sounds really play.</summary>
    public static bool IsAvailable
    {
        get
        {
            if (!_tried) Open();
            return _ready;
        }
    }

    /// <summary>True when the device is open, without trying to open it.</summary>
    internal static bool IsAvailableWithoutOpening => _tried && _ready;

    private static void Open()
    {
        _tried = true;
        if (Graphics.Backend is not RaylibBackend)
        {
            Debug.Log("Audio: no window, sounds are silent");
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _ready = false;
        }
        if (!_ready) Debug.LogWarning("Audio: no audio device, sounds are silent");
    }

    /// <summary>Unloads every clip and closes the device (an engine reset does; otherwise the process exit closes it).</summary>
    public static void Close()
    {
        AudioClip.UnloadAll();
        if (_ready)
        {
            try { Raylib.CloseAudioDevice(); } catch (DllNotFoundException) { }
        }
        _ready = false;
        _tried = false;
    }
}
