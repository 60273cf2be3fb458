/// <summary>Registers the centring lists' release of script callbacks and data with the teardown.</summary>
internal static class ScrollAnimationListRelease
{
    internal static void Install() => MainLoopPoints.RegisterCallbackRelease(UIScrollAnimationList.ClearAll);
}
