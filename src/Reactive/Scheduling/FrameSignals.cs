using System.Reactive;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Engine;

namespace Reactive;

/// <summary>
/// The per-frame signals of one scene object: a value in each of its Update and LateUpdate steps while the
/// object is active, and completion when the object is destroyed.
/// </summary>
public sealed class ObservableFrameTrigger : MonoBehaviour
{
    readonly Subject<Unit> _update = new();
    readonly Subject<Unit> _lateUpdate = new();
    readonly Subject<Unit> _destroy = new();
    bool _destroyed;

    public IObservable<Unit> UpdateAsObservable() => _destroyed ? Observable.Empty<Unit>() : _update;
    public IObservable<Unit> LateUpdateAsObservable() => _destroyed ? Observable.Empty<Unit>() : _lateUpdate;

    /// <summary>One value when the object is destroyed (at once, when it already was).</summary>
    public IObservable<Unit> OnDestroyAsObservable() => _destroyed ? Observable.Return(Unit.Default) : _destroy;

    protected override void Update() => _update.OnNext(Unit.Default);
    protected override void LateUpdate() => _lateUpdate.OnNext(Unit.Default);

    protected override void OnDestroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        _destroy.OnNext(Unit.Default);
        _destroy.OnCompleted();
        _update.OnCompleted();
        _lateUpdate.OnCompleted();
    }
}

/// <summary>Per-frame signals of scene objects and components.</summary>
public static class FrameSignals
{
    static ObservableFrameTrigger Trigger(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<ObservableFrameTrigger>() ?? gameObject.AddComponent<ObservableFrameTrigger>();
    }

    /// <summary>A value in every Update step of <paramref name="gameObject"/>; completes when it is destroyed.</summary>
    public static IObservable<Unit> UpdateAsObservable(this GameObject gameObject) =>
        gameObject.IsDestroyed ? Observable.Empty<Unit>() : Trigger(gameObject).UpdateAsObservable();

    public static IObservable<Unit> UpdateAsObservable(this Component component) => component.GameObject.UpdateAsObservable();

    public static IObservable<Unit> LateUpdateAsObservable(this GameObject gameObject) =>
        gameObject.IsDestroyed ? Observable.Empty<Unit>() : Trigger(gameObject).LateUpdateAsObservable();

    public static IObservable<Unit> OnDestroyAsObservable(this GameObject gameObject) =>
        gameObject.IsDestroyed ? Observable.Return(Unit.Default) : Trigger(gameObject).OnDestroyAsObservable();

    public static IObservable<Unit> OnDestroyAsObservable(this Component component) => component.GameObject.OnDestroyAsObservable();
}
