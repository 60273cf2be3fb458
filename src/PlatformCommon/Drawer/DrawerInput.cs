using System.Reactive;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Engine;
using Reactive;
using Widgets.CanvasUI;

namespace PlatformCommon.Drawer;

/// <summary>The drawer's handlers that input reaches.</summary>
public sealed record DrawerHandlers(
    Action Open,
    Action Close,
    Func<PointerEventData, bool> DragFilter,
    Action<PointerEventData> DragMove,
    Func<PointerEventData, float?> DragSpeed,
    Action<List<float>> Release);

/// <summary>
/// Connects the pointer to a drawer: the menu button's clicks open it, the glass pane's clicks shut it, a
/// drag of the edge strip that passes the filter moves it and adds its speed, and the end of the drag (or
/// the stop signal, while a drag is in progress) releases it with the speeds gathered since the drag began.
/// </summary>
public static class DrawerInput
{
    public static IDisposable Connect(Button? menuButton, Component? glassPane, Component draggableStrip, IObservable<Unit>? stopSignal, DrawerHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(draggableStrip);
        ArgumentNullException.ThrowIfNull(handlers);
        var subscriptions = new CompositeDisposable();
        List<float>? speeds = null;

        void Guard(Action action)
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }

        void Release()
        {
            var gathered = speeds;
            speeds = null;
            if (gathered != null) Guard(() => handlers.Release(gathered));
        }

        if (menuButton != null) subscriptions.Add(menuButton.OnClickAsObservable().Subscribe(_ => Guard(handlers.Open)));
        if (glassPane != null) subscriptions.Add(glassPane.OnPointerClickAsObservable().Subscribe(_ => Guard(handlers.Close)));
        subscriptions.Add(draggableStrip.OnBeginDragAsObservable().Subscribe(_ => speeds = new List<float>()));
        subscriptions.Add(draggableStrip.OnDragAsObservable().Subscribe(e =>
        {
            if (speeds == null) return; // the stop signal ended this drag
            Guard(() =>
            {
                if (!handlers.DragFilter(e)) return;
                handlers.DragMove(e);
                if (handlers.DragSpeed(e) is { } speed) speeds.Add(speed);
            });
        }));
        subscriptions.Add(draggableStrip.OnEndDragAsObservable().Subscribe(_ => Release()));
        if (stopSignal != null) subscriptions.Add(stopSignal.Subscribe(_ => Release()));
        return subscriptions;
    }
}
