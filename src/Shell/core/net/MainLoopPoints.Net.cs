/// <summary>The network's part of the main behaviour's frame and teardown.</summary>
internal static partial class MainLoopPoints
{
    /// <summary>Hands at most one received record to the message handler; nothing before the first connect.</summary>
    static partial void PumpNetworkOnce() => MsgProcessHandler.getInstance().Update();

    /// <summary>Clears the script handler, stops the network thread (sockets closed, thread joined), drops the buffers.</summary>
    static partial void StopNetwork() => MsgProcessHandler.getInstance().OnDestroy();
}
