using Engine;

/// <summary>Shows its object's direct children <see cref="delayTime"/> seconds after its first frame (or a restart).</summary>
public class EffectDelay : MonoBehaviour
{
    /// <summary>Set by <see cref="restart"/>, cleared by <see cref="stop"/>; nothing else reads it.</summary>
    public bool activeTool = true;
    public float delayTime;
    internal float _timer;
    internal bool _done;

    protected override void Awake()
    {
        SetChildren(false);
        base.Awake();
    }

    protected override void Start()
    {
        _timer = delayTime;
        if (delayTime <= 0f)
        {
            SetChildren(true);
            _done = true;
        }
        base.Start();
    }

    protected override void Update()
    {
        if (!_done)
        {
            _timer -= Time.deltaTime;
            if (_timer <= 0f)
            {
                SetChildren(true);
                _done = true;
            }
        }
        base.Update();
    }

    /// <summary>Hides the children and counts the delay down again.</summary>
    public void restart()
    {
        activeTool = true;
        _timer = delayTime;
        _done = false;
        SetChildren(false);
    }

    /// <summary>Clears <see cref="activeTool"/>; the count-down goes on.</summary>
    public void stop() => activeTool = false;

    private void SetChildren(bool active)
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(active);
    }
}
