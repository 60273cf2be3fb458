using System.Reactive;
using System.Reactive.Linq;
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
        return Observable.Create<string>(observer =>
        {
            Action<string> listener = observer.OnNext;
            observer.OnNext(field.text);
            field.onValueChanged.AddListener(listener);
            return () => field.onValueChanged.RemoveListener(listener);
        }).TakeUntil(field.OnDestroyAsObservable());
    }

    /// <summary>The field's text each time an edit ends.</summary>
    public static IObservable<string> OnEndEditAsObservable(this InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return Observable.Create<string>(observer =>
        {
            Action<string> listener = observer.OnNext;
            field.onEndEdit.AddListener(listener);
            return () => field.onEndEdit.RemoveListener(listener);
        }).TakeUntil(field.OnDestroyAsObservable());
    }
}
