using Widgets;

/// <summary>
/// Plays <see cref="frames"/> on the 2D sprite (or sprite renderer) of its object at <see cref="framerate"/>
/// frames per second, once or looping; a rate below zero plays backwards.
/// </summary>
public class UI2DSpriteAnimation : Behaviour
{
    public int framerate = 20;
    public bool ignoreTimeScale = true;
    public bool loop = true;
    public Sprite[] frames = [];

    int _index;
    float _update;
    bool _playing = true;

    public bool isPlaying => Enabled && _playing;

    public int frameIndex => _index;

    public void Play()
    {
        _playing = true;
        Enabled = true;
    }

    public void Pause() => _playing = false;

    public void ResetToBeginning()
    {
        _playing = true;
        _update = 0f;
        _index = framerate < 0 ? Math.Max(0, frames.Length - 1) : 0;
        Show();
    }

    protected override void Start()
    {
        ResetToBeginning();
        base.Start();
    }

    protected override void Update()
    {
        if (_playing && frames.Length > 1 && framerate != 0)
        {
            float time = ignoreTimeScale ? Time.unscaledTime : Time.time;
            float step = 1f / MathF.Abs(framerate);
            if (_update == 0f) _update = time + step;
            // A long frame advances as many pictures as fit in it, as a steady clock would.
            while (_playing && time >= _update)
            {
                _update += step;
                Advance();
            }
        }
        base.Update();
    }

    void Advance()
    {
        int next = _index + (framerate > 0 ? 1 : -1);
        if (next >= frames.Length || next < 0)
        {
            if (!loop)
            {
                _playing = false;
                return;
            }
            next = framerate > 0 ? 0 : frames.Length - 1;
        }
        _index = next;
        Show();
    }

    void Show()
    {
        if (frames.Length == 0) return;
        var frame = frames[_index];
        var widget = GameObject.GetComponent<UI2DSprite>();
        if (widget != null) widget.sprite2D = frame;
        var renderer = GameObject.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.sprite = frame;
    }
}
