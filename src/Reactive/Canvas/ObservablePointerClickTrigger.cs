using System.Reactive.Linq;
using System.Reactive.Subjects;
using Engine;
using Widgets.CanvasUI;

namespace Reactive;

/// <summary>Clicks on a canvas element (any element, not only a button) as a stream; completes when the object is destroyed.</summary>
public sealed class ObservablePointerClickTrigger : MonoBehaviour, IPointerClickHandler
{
    readonly Subject<PointerEventData> _click = new();
    bool _destroyed;

    public IObservable<PointerEventData> OnPointerClickAsObservable() => _destroyed ? Observable.Empty<PointerEventData>() : _click;

    public void OnPointerClick(PointerEventData eventData) => _click.OnNext(eventData);

    protected override void OnDestroy()
    {
        _destroyed = true;
        _click.OnCompleted();
    }
}
