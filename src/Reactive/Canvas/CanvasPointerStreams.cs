using Engine;
using Widgets.CanvasUI;

namespace Reactive;

/// <summary>Pointer streams of any canvas element, through trigger components added on first use.</summary>
public static class CanvasPointerStreams
{
    static T Trigger<T>(GameObject go) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static IObservable<PointerEventData> OnPointerClickAsObservable(this Component element) =>
        Trigger<ObservablePointerClickTrigger>(element.GameObject).OnPointerClickAsObservable();

    public static IObservable<PointerEventData> OnBeginDragAsObservable(this Component element) =>
        Trigger<ObservableDragTrigger>(element.GameObject).OnBeginDragAsObservable();

    public static IObservable<PointerEventData> OnDragAsObservable(this Component element) =>
        Trigger<ObservableDragTrigger>(element.GameObject).OnDragAsObservable();

    public static IObservable<PointerEventData> OnEndDragAsObservable(this Component element) =>
        Trigger<ObservableDragTrigger>(element.GameObject).OnEndDragAsObservable();
}
