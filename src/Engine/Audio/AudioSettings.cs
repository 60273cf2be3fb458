namespace Engine;

/// <summary>The audio output's settings: its rate and the time of its output clock.</summary>
public static class AudioSettings
{
    /// <summary>Samples per second of the output (the audio device's mixing rate).</summary>
    public static int outputSampleRate { get; set; } = 48000;

    /// <summary>Seconds of audio output since start, as the audio clock counts them.</summary>
    public static double dspTime => Time.realtimeSinceStartup;
}
