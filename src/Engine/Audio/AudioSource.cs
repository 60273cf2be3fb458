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
    private Sound? _current;

    /// <summary>True while the clip plays (always false when sound is silent).</summary>
    public bool isPlaying => _playing && _current is { } s && Raylib.IsSoundPlaying(s);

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
        _current = s;
        _playing = true;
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
        if (_current is { } s && AudioDevice.IsAvailableWithoutOpening) Raylib.StopSound(s);
        _current = null;
        _playing = false;
    }

    public void Pause()
    {
        if (_current is { } s) Raylib.PauseSound(s);
    }

    public void UnPause()
    {
        if (_current is { } s) Raylib.ResumeSound(s);
    }

    protected internal override void Update()
    {
        if (_playing && loop && _current is { } s && !Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
    }

    protected internal override void OnDisable() => Stop();

    private void Apply(Sound s, float v)
    {
        Raylib.SetSoundVolume(s, mute ? 0f : Math.Clamp(v, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch <= 0f ? 1f : pitch);
    }
}
