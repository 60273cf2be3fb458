/*
 * Runs iterator methods as coroutines spread over frames: the yield types describe a wait,
 * Coroutine holds the state of one run, and CoroutineRunner drives them. Start runs a routine at
 * once through Advance until Park records what it waits for; Step, StepFixed and StepEndOfFrame
 * later pick parked coroutines whose wait is over and call Advance again. An ended coroutine is
 * only marked with IsDone, and Compact drops it from the shared list after a loop, so indices hold
 * while coroutines start or stop others. Nothing here locks, so calls must not overlap across
 * threads.
 */
using System.Collections;

namespace Engine;

/// <summary>Something a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes in the end-of-frame step of the same frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes at the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait that is asked every frame whether it is still waiting.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>
    /// Asked from Ready, so first in a later frame's Step and not at the moment of the yield.
    /// </summary>
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    public override bool keepWaiting => _predicate();
}

/// <summary>A running coroutine; yielding it from another coroutine waits until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// The innermost enumerator is on top. Only the top one is moved; when it ends it is popped and
    /// the one below continues.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();
    internal readonly Component Owner;
    internal WaitKind Wait;
    /// <summary>
    /// Time.frameCount at the last park; Step compares it so that a coroutine does not resume in
    /// the frame it yielded.
    /// </summary>
    internal int YieldFrame;
    /// <summary>
    /// Due time in seconds, on the scaled or the real clock depending on Wait; unused by the other
    /// kinds.
    /// </summary>
    internal double ResumeAt;
    internal object? WaitOn;
    internal bool InEndOfFrameList;
    /// <summary>
    /// Holds a single waiter. If a second coroutine yields this one it takes the slot, and the
    /// first is resumed by Step, where Ready sees IsDone.
    /// </summary>
    internal Coroutine? Waiter; // resumed as soon as this one ends

    internal Coroutine(Component owner) => Owner = owner;

    public bool IsDone { get; internal set; }

    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, FixedStep, Custom, Other }
}

/// <summary>Runs every coroutine of the world; owned by the engine host.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _endOfFrameSpare = new();
    private bool _dirty;

    /// <summary>
    /// Can include ended coroutines that Compact has not removed yet.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>
    /// The routine runs up to its first wait before this returns, so the result may already be
    /// done.
    /// </summary>
    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner);
        if (owner.IsDestroyed || owner.Owner == null || !owner.Owner.ActiveInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object \"{owner.Owner?.Name}\" is inactive or destroyed");
            // Marked done so that a coroutine yielding the result passes straight on instead of
            // waiting for something that never runs.
            co.IsDone = true;
            return co;
        }
        co.Frames.Push(routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        // A routine may stop itself while Advance is still inside MoveNext; Advance therefore
        // tests IsDone before it touches the emptied stack.
        co.Frames.Clear();
        Finish(co);
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        _dirty = true;
        var waiter = co.Waiter;
        co.Waiter = null;
        // The coroutine that yielded this one goes on in the same step, as a nested wait would.
        if (waiter != null && !waiter.IsDone && waiter.WaitOn == co) { waiter.WaitOn = null; Advance(waiter); }
    }

    public void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) Stop(co);
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var co in _running)
            if (co.Owner.Owner == go) Stop(co);
    }

    /// <summary>
    /// Unlike Stop, this bypasses Finish, so no waiting coroutine is resumed while the lists are
    /// emptied.
    /// </summary>
    public void Clear()
    {
        foreach (var co in _running) { co.IsDone = true; co.Frames.Clear(); }
        _running.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>The coroutine step: resumes every coroutine whose wait is over (not those that yielded this frame).</summary>
    public void Step(int frame)
    {
        // Coroutines started during the loop land past this count; Start has already run them to
        // their first wait.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            // Parked at frame 10, a coroutine is skipped by Step(10) and considered by Step(11).
            if (co.IsDone || co.YieldFrame >= frame) continue;
            if (co.Owner.IsDestroyed) { Stop(co); continue; }
            // These two belong to their own steps; without this line Ready would answer true and
            // resume them here.
            if (co.Wait is Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.FixedStep) continue;
            if (Ready(co)) Advance(co);
        }
        Compact();
    }

    /// <summary>Resumes the coroutines waiting for a fixed step.</summary>
    public void StepFixed()
    {
        // YieldFrame is not tested here, so a coroutine can pass several fixed steps within one
        // frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.FixedStep)
            {
                co.Wait = Coroutine.WaitKind.Other;
                Advance(co);
            }
        }
    }

    /// <summary>The end-of-frame step: resumes coroutines that yielded WaitForEndOfFrame before it.</summary>
    public void StepEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Swap the lists: a coroutine that yields WaitForEndOfFrame again waits for the next frame's end.
        var batch = _endOfFrame;
        _endOfFrame = _endOfFrameSpare;
        _endOfFrameSpare = batch;
        foreach (var co in batch)
        {
            // Reset before Advance, or Park would take a repeated WaitForEndOfFrame as already
            // listed and the coroutine would never resume.
            co.InEndOfFrameList = false;
            if (co.IsDone) continue;
            co.Wait = Coroutine.WaitKind.Other;
            Advance(co);
        }
        // The emptied batch is the spare list for the next swap.
        batch.Clear();
        Compact();
    }

    private static bool Ready(Coroutine co)
    {
        switch (co.Wait)
        {
            case Coroutine.WaitKind.ScaledTime: return Time.timeAsDouble >= co.ResumeAt;
            case Coroutine.WaitKind.RealTime: return Time.realtimeSinceStartupAsDouble >= co.ResumeAt;
            case Coroutine.WaitKind.Custom:
                try { return !((CustomYieldInstruction)co.WaitOn!).keepWaiting; }
                catch (Exception e) { Debug.LogException(e); co.IsDone = true; return false; }
            case Coroutine.WaitKind.Other:
                // Finish normally resumes a waiter directly; this check catches one that lost the
                // Waiter slot.
                return co.WaitOn is not Coroutine other || other.IsDone;
            // Step's YieldFrame test has already made it wait a frame.
            case Coroutine.WaitKind.NextFrame: return true;
            default: return true;
        }
    }

    /// <summary>
    /// Moves the top enumerator until something has to be waited for, the stack runs empty or the
    /// coroutine is stopped. Entering and leaving nested enumerators costs no frame.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Owner.IsDestroyed) { Stop(co); return; }
            var top = co.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                // An exception ends the whole stack: the outer enumerators cannot catch it, but a
                // coroutine waiting on this one still goes on.
                Stop(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!more)
            {
                co.Frames.Pop();
                if (co.Frames.Count == 0) { Finish(co); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { co.Frames.Push(nested); continue; }
            if (y is Coroutine other && other.IsDone) continue;
            Park(co, y);
            return;
        }
    }

    private void Park(Coroutine co, object? y)
    {
        co.YieldFrame = Time.frameCount;
        co.WaitOn = null;
        switch (y)
        {
            case null: co.Wait = Coroutine.WaitKind.NextFrame; break;
            // At time 5 with a wait of 2 seconds, ResumeAt is 7, and the first Step at or after
            // that time resumes it.
            case WaitForSeconds w: co.Wait = Coroutine.WaitKind.ScaledTime; co.ResumeAt = Time.timeAsDouble + Time.Seconds(w.Seconds); break;
            case WaitForSecondsRealtime r: co.Wait = Coroutine.WaitKind.RealTime; co.ResumeAt = Time.realtimeSinceStartupAsDouble + Time.Seconds(r.Seconds); break;
            case WaitForEndOfFrame:
                co.Wait = Coroutine.WaitKind.EndOfFrame;
                if (!co.InEndOfFrameList) { co.InEndOfFrameList = true; _endOfFrame.Add(co); }
                break;
            case WaitForFixedUpdate: co.Wait = Coroutine.WaitKind.FixedStep; break;
            case CustomYieldInstruction: co.Wait = Coroutine.WaitKind.Custom; co.WaitOn = y; break;
            case Coroutine other: co.Wait = Coroutine.WaitKind.Other; co.WaitOn = other; other.Waiter = co; break;
            // An unrecognised value, such as a number or a string, waits one frame just as null
            // does.
            default: co.Wait = Coroutine.WaitKind.NextFrame; break;
        }
    }

    private void Compact()
    {
        // Called only after the stepping loops, because removal shifts the indices they use.
        if (!_dirty) return;
        _dirty = false;
        _running.RemoveAll(static c => c.IsDone);
    }
}
