using System.Reactive;
using System.Reactive.Linq;
using Engine;
using Widgets.CanvasUI;

namespace Reactive;

/// <summary>The canvas controls' events as observables.</summary>
public static class CanvasControlStreams
{
    /// <summary>A value per click that acts (none while the button is disabled); ends when the button's object is destroyed.</summary>
    public static IObservable<Unit> OnClickAsObservable(this Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return Observable.Create<Unit>(observer =>
        {
            Action listener = () => observer.OnNext(Unit.Default);
            button.onClick.AddListener(listener);
            return () => button.onClick.RemoveListener(listener);
        }).TakeUntil(button.OnDestroyAsObservable());
    }

    /// <summary>The field's text at once, then at every change.</summary>
    public static IObservable<string> OnValueChangedAsObservable(this InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return Values(field.onValueChanged, field, () => field.text);
    }

    /// <summary>The field's text each time an edit ends.</summary>
    public static IObservable<string> OnEndEditAsObservable(this InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return Values(field.onEndEdit, field, current: null);
    }

    /// <summary>
    /// The values an event passes to its listeners (after <paramref name="current"/>'s value, when given), until the
    /// owner's object is destroyed.
    /// </summary>
    static IObservable<T> Values<T>(CanvasEvent<T> ev, Component owner, Func<T>? current) =>
        Observable.Create<T>(observer =>
        {
            Action<T> listener = observer.OnNext;
            if (current != null) observer.OnNext(current());
            ev.AddListener(listener);
            return () => ev.RemoveListener(listener);
        }).TakeUntil(owner.OnDestroyAsObservable());
}
