namespace Zeq.Quarn;

/// <summary>One step in the life of a platform dialog, with its result and error when it had them.</summary>
public class TaskEventArgs : EventArgs
{
    public TaskEventArgs(TaskEventClassType classType, TaskEventType eventType)
    {
        ClassType = classType;
        EventType = eventType;
    }

    public TaskEventClassType ClassType { get; set; }
    public TaskEventType EventType { get; set; }
    public Dictionary<string, object?> Parameters { get; set; } = new();

    /// <summary>The value under "result"; null without one.</summary>
    public object? Result => Parameters.TryGetValue("result", out var value) ? value : null;

    /// <summary>A new exception with the "error" text on every read; null without one.</summary>
    public Exception? Error => Parameters.TryGetValue("error", out var value) ? new Exception((string?)value) : null;
}

public delegate void TaskEventHandler(object sender, TaskEventArgs e);
