namespace Engine;

/// <summary>
/// Messages to named scene objects (object name, method name, one text): how plug-ins answer.
/// Safe from any thread; delivery happens on the main thread in the dispatch step.
/// </summary>
public static class Messaging
{
    public static void SendMessage(string objectName, string methodName, string text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        MainThread.Post(() => Deliver(objectName, methodName, text));
    }

    /// <summary>Delivers at once (main thread only).</summary>
    internal static void Deliver(string objectName, string methodName, string? text)
    {
        var target = GameObject.Find(objectName);
        if (target == null)
        {
            Debug.LogWarning($"SendMessage: no object named \"{objectName}\" to receive {methodName}");
            return;
        }
        target.SendMessage(methodName, text);
    }
}
