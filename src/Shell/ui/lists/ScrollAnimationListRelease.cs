/// <summary>Lists the centring lists' release of script callbacks and data in the teardown's release step.</summary>
internal static class ScrollAnimationListRelease
{
    internal static void Install() => ClientTeardown.RegisterCallbackRelease(UIScrollAnimationList.ClearAll);
}
