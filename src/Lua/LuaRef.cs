using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>
/// A host handle on a Lua value: one registry reference. Dispose releases it on the main thread; a finalizer only
/// queues the number for <see cref="LuaEnv.Tick"/>.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int _reference;
    private readonly bool _counted;

    private protected LuaRef(LuaEnv env, int reference, bool counted = true)
    {
        Env = env;
        _reference = reference;
        _counted = counted;
        if (counted) env.OnReferenceCreated();
        else GC.SuppressFinalize(this);
    }

    public LuaEnv Env { get; }

    internal int Reference => _reference;

    /// <summary>False after Dispose or once the environment is disposed.</summary>
    public bool IsAlive => _reference > 0 && !Env.IsDisposed;

    ~LuaRef()
    {
        int r = _reference;
        if (r > 0 && _counted) Env.EnqueueRelease(r);
    }

    public void Dispose()
    {
        if (!_counted) return; // owned by the environment (its global table)
        int r = Interlocked.Exchange(ref _reference, 0);
        if (r <= 0) return;
        GC.SuppressFinalize(this);
        Env.ReleaseReference(r);
    }

    /// <summary>False (after logging) when this handle or its environment is gone.</summary>
    internal bool Live(string what)
    {
        if (_reference <= 0)
        {
            if (Env.IsDisposed) return Env.CheckLive(what);
            LuaLog.Error($"{what}: the {GetType().Name} is disposed; call ignored");
            return false;
        }
        return Env.CheckLive(what);
    }

    /// <summary>Pushes the referenced value on L (a state of the same environment).</summary>
    internal void PushSelf(LuaEnv env, IntPtr L)
    {
        if (!ReferenceEquals(env, Env)) throw new InvalidOperationException("a Lua value cannot cross into another LuaEnv");
        if (_reference <= 0) throw new ObjectDisposedException(GetType().Name);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _reference);
    }
}
