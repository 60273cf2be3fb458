using Raylib_cs;

namespace Engine;

/// <summary>Plays an <see cref="AudioClip"/> from an object: once, looped, or as one-shots over each other.</summary>
public class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;

    private bool _playing;
    private bool _paused;
    private AudioClip? _currentClip;

    // Null once the device has closed, so no call reaches a sound that was unloaded with it.
    private Sound? PlayingSound => _currentClip?.LoadedSound;

    /// <summary>True while the clip plays (always false when sound is silent).</summary>
    public bool isPlaying => _playing && PlayingSound is { } s && Raylib.IsSoundPlaying(s);

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (clip?.Native() is not { } s) return;
        Apply(s, volume);
        Raylib.PlaySound(s);
        _currentClip = clip;
        _playing = true;
        _paused = false;
    }

    /// <summary>Plays a clip without stopping what this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot?.Native() is not { } s) return;
        Apply(s, volume * volumeScale);
        Raylib.PlaySound(s);
    }

    public void Stop()
    {
        if (PlayingSound is { } s) Raylib.StopSound(s);
        _currentClip = null;
        _playing = false;
        _paused = false;
    }

    public void Pause()
    {
        if (PlayingSound is not { } s) return;
        Raylib.PauseSound(s);
        _paused = true;
    }

    public void UnPause()
    {
        if (PlayingSound is not { } s) return;
        Raylib.ResumeSound(s);
        _paused = false;
    }

    protected internal override void Update()
    {
        // A paused loop stays paused: only a sound that ran out starts over.
        if (_playing && loop && !_paused && PlayingSound is { } s && !Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
    }

    protected internal override void OnDisable() => Stop();

    private void Apply(Sound s, float v)
    {
        Raylib.SetSoundVolume(s, mute ? 0f : Math.Clamp(v, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch <= 0f ? 1f : pitch);
    }
}
