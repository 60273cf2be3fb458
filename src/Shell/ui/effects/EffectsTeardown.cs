using Engine;
using LuaBinding;

/// <summary>The effects' parts of the client's teardown: the reveals' registry, and the scale tweens' callbacks.</summary>
internal static class EffectsTeardown
{
    public const string Reveals = "draw reveals";

    internal static void Register()
    {
        // After the tweeners; the recycling lists' step goes after this one (after: EffectsTeardown.Reveals).
        ClientTeardown.Register(Reveals, TestEffect.ClearAll, after: ClientTeardown.Tweeners);
        // A running scale tween may hold a script function as its completion callback.
        ClientTeardown.RegisterCallbackRelease(() => ScaleTween.ReleaseCallbacks(LuaDelegates.Release));
    }
}
