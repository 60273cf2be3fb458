/// <summary>The network's step of the client's teardown, listed first.</summary>
internal static class NetTeardown
{
    internal static void Register() =>
        // Disposes the message handler: releases the script handler, stops the network thread (sockets closed,
        // thread joined), drops the buffers.
        ClientTeardown.Register(ClientTeardown.NetworkStop, () => MsgProcessHandler.getInstance().Dispose(), before: ClientTeardown.MainBehaviour);
}
