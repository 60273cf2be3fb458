using System.Reactive;
using System.Reactive.Linq;
using Engine;
using Reactive;

namespace TestScenes.Common;

/// <summary>
/// The loading overlay of a test screen: shown by activating its object while a wrapped run is under way.
/// It keeps no count: when two wrapped runs overlap, the first to end hides it.
/// </summary>
public sealed class LoadingOverlay
{
    readonly GameObject _view;

    public LoadingOverlay(GameObject view) => _view = view ?? throw new ArgumentNullException(nameof(view));

    public void BeginLoading() => _view.SetActive(true);

    public void EndLoading() => _view.SetActive(false);

    // Completion and errors arrive on the main thread already; an unsubscription may come from anywhere.
    void EndOnMainThread()
    {
        if (MainThread.IsMainThread) EndLoading();
        else MainThread.Post(EndLoading);
    }

    /// <summary>
    /// Shows the overlay when subscribed (main thread), then runs <paramref name="task"/>; its values and end
    /// arrive on the main thread, and the overlay is hidden when it ends however it ends.
    /// </summary>
    public IObservable<Unit> ShowLoading(IObservable<Unit> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return Observable.Defer(() =>
        {
            BeginLoading();
            return task.ObserveOnMainThread().Finally(EndOnMainThread);
        });
    }
}
