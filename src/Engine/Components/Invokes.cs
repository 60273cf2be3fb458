/*
 * Calls component methods by name through reflection, either later on the scaled clock or at once
 * as a message. InvokeRunner keeps a list of timed entries that Add fills, Cancel marks and Step
 * runs when due. MessageDispatch.Send calls a matching method on the components of one object
 * straight away. Both find methods through MethodCache, which remembers results per type and name,
 * and both log exceptions from the called methods so that the remaining calls still run.
 */
using System.Reflection;

namespace Engine;

/// <summary>Delayed and repeating calls by method name (scaled time); run in the coroutine step.</summary>
internal sealed class InvokeRunner
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public required MethodInfo Target;
        /// <summary>
        /// Scaled time at which the next call is due.
        /// </summary>
        public double Next;
        public double Rate; // <= 0: once
        /// <summary>
        /// Marked entries stay in the list until the end of Step, so a called method can cancel
        /// without shifting the loop's indices.
        /// </summary>
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private bool _dirty;

    /// <summary>
    /// Nothing is called here, even with no delay; the first call comes from Step. Adding the same
    /// method twice gives two independent entries.
    /// </summary>
    public void Add(Component owner, string methodName, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = MethodCache.FindNoArg(owner.GetType(), methodName);
        if (method == null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // A negative delay counts as zero: at time 10, a delay of -1 makes the call due at 10.
        _entries.Add(new Entry { Owner = owner, Method = methodName, Target = method, Next = Time.timeAsDouble + Math.Max(0, Time.Seconds(delay)), Rate = Time.Seconds(rate) });
    }

    /// <summary>
    /// A null name cancels every entry of the owner.
    /// </summary>
    public void Cancel(Component owner, string? methodName)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (methodName == null || e.Method == methodName)) { e.Cancelled = true; _dirty = true; }
    }

    /// <summary>
    /// A one-time entry is already marked while its method runs, so it does not count from inside
    /// that call.
    /// </summary>
    public bool IsInvoking(Component owner, string? methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (methodName == null || e.Method == methodName)) return true;
        return false;
    }

    public void Clear() => _entries.Clear();

    public void Step()
    {
        // Entries added by the called methods lie past this count and wait for the next Step.
        int count = _entries.Count;
        double now = Time.timeAsDouble;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            // A repeating call catches up on every period that elapsed, so counts follow game time exactly.
            while (!e.Cancelled && now >= e.Next)
            {
                if (e.Owner.IsDestroyed) { e.Cancelled = true; _dirty = true; break; }
                // Moved on before the call, so a method that throws is not retried for the same
                // period. With Next 1.0, Rate 0.5 and now 2.2, it runs for 1.0, 1.5 and 2.0 and
                // leaves Next at 2.5.
                if (e.Rate > 0) e.Next += e.Rate;
                else { e.Cancelled = true; _dirty = true; }
                try { e.Target.Invoke(e.Owner, null); }
                catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        if (_dirty)
        {
            _dirty = false;
            _entries.RemoveAll(static e => e.Cancelled);
        }
    }
}

/// <summary>Method lookups by name, cached per type.</summary>
internal static class MethodCache
{
    /// <summary>
    /// Static methods are left out, since BindingFlags.Static is absent.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// A null value records a failed search, so a missing name is not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> NoArg = new();
    private static readonly Dictionary<(Type, string), (MethodInfo? withText, MethodInfo? noArg)> Message = new();
    /// <summary>
    /// Guards both dictionaries, including the search that fills them.
    /// </summary>
    private static readonly object Gate = new();

    public static MethodInfo? FindNoArg(Type type, string name)
    {
        lock (Gate)
        {
            if (!NoArg.TryGetValue((type, name), out var m))
                NoArg[(type, name)] = m = Search(type, name, Type.EmptyTypes);
            return m;
        }
    }

    public static (MethodInfo? withText, MethodInfo? noArg) FindMessage(Type type, string name)
    {
        lock (Gate)
        {
            if (!Message.TryGetValue((type, name), out var pair))
                Message[(type, name)] = pair = (Search(type, name, new[] { typeof(string) }), Search(type, name, Type.EmptyTypes));
            return pair;
        }
    }

    private static MethodInfo? Search(Type type, string name, Type[] parameters)
    {
        // Walk up so private methods of base classes are found too.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly limits each lookup to one level, so the most derived declaration wins.
            // Generic definitions are passed over because they cannot be invoked without type
            // arguments.
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, parameters, null);
            if (m != null && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }
}

/// <summary>Delivery of messages by method name to every component of one object.</summary>
internal static class MessageDispatch
{
    public static void Send(GameObject target, string methodName, string? arg)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        bool received = false;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Dead) continue;
            var (withText, noArg) = MethodCache.FindMessage(c.GetType(), methodName);
            // The overload taking text is preferred; the one without parameters is used only when
            // there is none, and arg is then dropped.
            var m = withText ?? noArg;
            if (m == null) continue;
            // Set before the call, so a receiver that throws still counts as one.
            received = true;
            try { m.Invoke(c, m == withText ? new object?[] { arg } : null); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (!received) Debug.LogError($"SendMessage {methodName} has no receiver!");
    }
}
