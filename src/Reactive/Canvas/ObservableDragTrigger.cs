using System.Reactive.Linq;
using System.Reactive.Subjects;
using Engine;
using Widgets.CanvasUI;

namespace Reactive;

/// <summary>The drags that start on a canvas element, as three streams; they complete when the object is destroyed.</summary>
public sealed class ObservableDragTrigger : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    readonly Subject<PointerEventData> _begin = new();
    readonly Subject<PointerEventData> _drag = new();
    readonly Subject<PointerEventData> _end = new();
    bool _destroyed;

    public IObservable<PointerEventData> OnBeginDragAsObservable() => _destroyed ? Observable.Empty<PointerEventData>() : _begin;
    public IObservable<PointerEventData> OnDragAsObservable() => _destroyed ? Observable.Empty<PointerEventData>() : _drag;
    public IObservable<PointerEventData> OnEndDragAsObservable() => _destroyed ? Observable.Empty<PointerEventData>() : _end;

    public void OnBeginDrag(PointerEventData eventData) => _begin.OnNext(eventData);
    public void OnDrag(PointerEventData eventData) => _drag.OnNext(eventData);
    public void OnEndDrag(PointerEventData eventData) => _end.OnNext(eventData);

    protected override void OnDestroy()
    {
        _destroyed = true;
        _begin.OnCompleted();
        _drag.OnCompleted();
        _end.OnCompleted();
    }
}
