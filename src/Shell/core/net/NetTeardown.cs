/// <summary>The network's step of the client's teardown, listed first.</summary>
internal static class NetTeardown
{
    internal static void Register() =>
        // Clears the script handler, stops the network thread (sockets closed, thread joined), drops the buffers.
        ClientTeardown.Register(ClientTeardown.NetworkStop, () => MsgProcessHandler.getInstance().OnDestroy(), before: ClientTeardown.MainBehaviour);
}
