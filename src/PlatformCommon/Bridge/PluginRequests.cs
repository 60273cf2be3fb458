using System.Reactive.Concurrency;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Engine;
using Reactive;

namespace PlatformCommon.Bridge;

/// <summary>
/// The requests a plug-in bridge has sent and not yet seen answered. Each request is keyed by a fresh id
/// (32 lower-case hex digits) that the plug-in echoes in its answer, and remembers the answer method it
/// expects. Entries are made and taken on the main thread only, so the table needs no lock.
/// </summary>
public sealed class PluginRequests
{
    sealed record Pending(string AnswerMethod, object Subject);

    readonly Dictionary<string, Pending> _pending = new();
    readonly string _owner;

    /// <param name="owner">The bridge's name in log lines.</param>
    public PluginRequests(string owner) => _owner = owner;

    public int Count => _pending.Count;

    /// <summary>
    /// A deferred request: each subscription makes a new id, registers a subject under it and calls the
    /// plug-in through <paramref name="call"/> on the main thread. A call that raises fails the subscriber and
    /// leaves no entry behind. The subject keeps its one outcome, so a subscriber that attaches late still
    /// receives it.
    /// </summary>
    public IObservable<T> Request<T>(string answerMethod, Action<string> call) =>
        Observable.Defer(() =>
        {
            var subject = new AsyncSubject<T>();
            MainThreadScheduler.Instance.Schedule(() =>
            {
                var id = System.Guid.NewGuid().ToString("N");
                _pending[id] = new Pending(answerMethod, subject);
                try { call(id); }
                catch (Exception e)
                {
                    _pending.Remove(id);
                    subject.OnError(e);
                }
            });
            return subject.AsObservable();
        });

    /// <summary>
    /// Takes the request an answer through <paramref name="answerMethod"/> is for. A late, repeated or foreign
    /// id finds none. An answer through another method than the request's is not one of the plug-in's
    /// answers: it is dropped with a warning and the request stays pending.
    /// </summary>
    public bool TryTake<T>(string? id, string answerMethod, out AsyncSubject<T> subject)
    {
        subject = null!;
        if (id == null || !_pending.TryGetValue(id, out var pending)) return false;
        if (pending.AnswerMethod != answerMethod || pending.Subject is not AsyncSubject<T> typed)
        {
            Debug.LogWarning($"{_owner}: an answer through {answerMethod} for a request answered through {pending.AnswerMethod} was dropped");
            return false;
        }
        _pending.Remove(id);
        subject = typed;
        return true;
    }
}
