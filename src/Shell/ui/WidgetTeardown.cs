/// <summary>The widgets' steps of the client's teardown: listeners first, then tweeners.</summary>
internal static class WidgetTeardown
{
    internal static void Register()
    {
        ClientTeardown.Register(ClientTeardown.EventListeners, UIEventListener.ClearAll, after: ClientTeardown.LuaComponents);
        ClientTeardown.Register(ClientTeardown.Tweeners, ClearTweeners, after: ClientTeardown.EventListeners);
    }

    private static void ClearTweeners()
    {
        WidgetCallbackRelease.Install();
        UITweener.ClearAll();
    }
}
