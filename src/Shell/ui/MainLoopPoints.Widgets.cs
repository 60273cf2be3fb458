/// <summary>The widgets' part of the teardown: listeners first, then tweeners.</summary>
internal static partial class MainLoopPoints
{
    static partial void ClearUIEventListeners() => UIEventListener.ClearAll();

    static partial void ClearUITweeners()
    {
        WidgetCallbackRelease.Install();
        UITweener.ClearAll();
    }
}
