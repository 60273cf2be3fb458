using System.Reactive.Disposables;

namespace Reactive;

public interface IReadOnlyReactiveProperty<out T> : IObservable<T>
{
    T Value { get; }
}

/// <summary>
/// An observable value holder: a subscriber first receives the current value, then every change (a value
/// equal to the current one is no change). Disposing completes the subscribers. Thread-safe; subscribers
/// are called outside the lock.
/// </summary>
public sealed class ReactiveProperty<T> : IReadOnlyReactiveProperty<T>, IDisposable
{
    readonly object _gate = new();
    readonly IEqualityComparer<T> _comparer;
    T _value;
    IObserver<T>[] _observers = [];
    bool _disposed;

    public ReactiveProperty(T initialValue = default!, IEqualityComparer<T>? comparer = null)
    {
        _value = initialValue;
        _comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public T Value
    {
        get { lock (_gate) return _value; }
        set
        {
            IObserver<T>[] observers;
            lock (_gate)
            {
                if (_disposed || _comparer.Equals(_value, value)) return;
                _value = value;
                observers = _observers;
            }
            foreach (var o in observers) o.OnNext(value);
        }
    }

    /// <summary>Sets the value and notifies even when it equals the current one.</summary>
    public void SetValueAndForceNotify(T value)
    {
        IObserver<T>[] observers;
        lock (_gate)
        {
            if (_disposed) return;
            _value = value;
            observers = _observers;
        }
        foreach (var o in observers) o.OnNext(value);
    }

    public IDisposable Subscribe(IObserver<T> observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        T current;
        lock (_gate)
        {
            if (_disposed)
            {
                observer.OnCompleted();
                return Disposable.Empty;
            }
            _observers = [.. _observers, observer];
            current = _value;
        }
        observer.OnNext(current);
        return Disposable.Create(() =>
        {
            lock (_gate) _observers = _observers.Where(o => !ReferenceEquals(o, observer)).ToArray();
        });
    }

    public void Dispose()
    {
        IObserver<T>[] observers;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            observers = _observers;
            _observers = [];
        }
        foreach (var o in observers) o.OnCompleted();
    }

    public override string? ToString() => Value?.ToString();
}

/// <summary>A read-only view of a sequence's latest value.</summary>
public static class ReactivePropertyExtensions
{
    public static IReadOnlyReactiveProperty<T> ToReadOnlyReactiveProperty<T>(this IObservable<T> source, T initialValue = default!)
    {
        var property = new ReactiveProperty<T>(initialValue);
        source.Subscribe(v => property.Value = v, _ => property.Dispose(), property.Dispose);
        return property;
    }
}
