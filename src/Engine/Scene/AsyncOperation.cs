namespace Engine;

/// <summary>Work the engine finishes later: its progress, its end, and a callback at the end.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    /// <summary>A routine that yields the operation resumes once it is done.</summary>
    public override bool keepWaiting => !isDone;

    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }
    public float progress { get; private set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Runs at the end; added after the end it runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public void SetProgress(float value) => progress = Math.Clamp(value, 0f, 1f);

    public void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
    }
}
