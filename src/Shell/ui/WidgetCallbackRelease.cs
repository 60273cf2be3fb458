using LuaBinding;

/// <summary>Lets the widget toolkit drop the script function behind a delegate it releases.</summary>
internal static class WidgetCallbackRelease
{
    internal static void Install() => Widgets.ScriptCallbacks.Releaser ??= LuaDelegates.Release;
}
