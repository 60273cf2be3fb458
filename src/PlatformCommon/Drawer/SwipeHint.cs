using System.Reactive.Linq;
using Engine;
using PlatformCommon.Easing;
using Reactive;
using Widgets.CanvasUI;

namespace PlatformCommon.Drawer;

/// <summary>
/// The swipe hint shown once: the image fades in (ease-out), stays, fades out (ease-in), ticking with its
/// own object's frames. However the sequence ends (also cancelled or failed), the image's object is hidden.
/// </summary>
public static class SwipeHint
{
    public const float FadeDuration = 0.3f;
    public const float ShowDuration = 3.6f;

    /// <summary>Remembers under <paramref name="prefKey"/> that the hint was shown, then plays it.</summary>
    public static IDisposable ShowOnce(string prefKey, Image? hint, string drawerName)
    {
        SettingsStore.SetInt(prefKey, 1);
        return Play(hint ?? throw new InvalidOperationException($"the drawer on \"{drawerName}\" has no swipe hint image for its side"));
    }

    public static IDisposable Play(Image hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        var go = hint.GameObject;
        go.SetActive(true);
        var ticks = go.UpdateAsObservable();
        void SetAlpha(float a) => hint.color = hint.color with { a = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f) };

        var sequence = QuadEasing.EaseOut(ticks, 0f, 1f, FadeDuration).Do(SetAlpha)
            .Concat(Observable.Defer(() => { SetAlpha(1f); return QuadEasing.Elapsed(ticks, ShowDuration); }).IgnoreElements())
            .Concat(QuadEasing.EaseIn(ticks, 1f, -1f, FadeDuration).Do(SetAlpha))
            .Finally(() =>
            {
                SetAlpha(0f);
                if (!go.IsDestroyed) go.SetActive(false);
            });
        return sequence.Subscribe(_ => { }, e => Debug.LogException(e));
    }
}
