using System.Runtime.CompilerServices;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>A Lua function held by the host. Calls run protected; a script error becomes a LuaException with traceback.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaEnv env, int reference) : base(env, reference) { }

    /// <summary>Calls the function and returns every result converted naturally (after dispose: logs, returns none).</summary>
    public object?[] Call(params object?[]? args)
    {
        if (!Live("LuaFunction.Call")) return [];
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        int n = args?.Length ?? 0;
        lua_checkstack(L, n + 3);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        try
        {
            for (int i = 0; i < n; i++) Translator.Push(Env, L, args![i]);
        }
        catch
        {
            lua_settop(L, top);
            throw;
        }
        return Env.PCallResults(top, n);
    }

    /// <summary>
    /// The per-frame path: one argument, no result. Registry read, push, protected call with the traceback handler;
    /// no reflection and no allocation beyond the argument's own conversion.
    /// </summary>
    public void Action(object? arg)
    {
        if (!Live("LuaFunction.Action")) return;
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        PushArg(L, arg, top);
        if (lua_pcallk(L, 1, 0, top + 1, IntPtr.Zero, IntPtr.Zero) != 0) throw Env.PopError(top);
        lua_settop(L, top);
    }

    /// <summary>No argument, no result.</summary>
    public void Action()
    {
        if (!Live("LuaFunction.Action")) return;
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        if (lua_pcallk(L, 0, 0, top + 1, IntPtr.Zero, IntPtr.Zero) != 0) throw Env.PopError(top);
        lua_settop(L, top);
    }

    /// <summary>The function as a host delegate of any type (the converter is compiled once per delegate type).</summary>
    public T Cast<T>() where T : Delegate => (T)DelegateFactory.Create(this, typeof(T));

    public Delegate Cast(Type delegateType) => DelegateFactory.Create(this, delegateType);

    /// <summary>The Lua function behind a delegate made by Cast (or by converting a script function), else null.</summary>
    public static LuaFunction? Of(Delegate? d) => DelegateFactory.FunctionOf(d);

    /// <summary>Releases the Lua function behind such a delegate at once; other delegates are left alone.</summary>
    public static void Release(Delegate? d) => LuaDelegates.Release(d);

    public override string ToString() => $"LuaFunction#{Reference}";

    /// <summary>General delegate path: boxed arguments, the first result converted to the return type.</summary>
    internal object? Invoke(object?[] args, Type? returnType)
    {
        if (!Live("LuaFunction delegate")) return returnType == null ? null : Translator.Default(returnType);
        IntPtr L = Env.L;
        int top = lua_gettop(L);
        lua_checkstack(L, args.Length + 3);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        try
        {
            for (int i = 0; i < args.Length; i++) Translator.Push(Env, L, args[i]);
        }
        catch
        {
            lua_settop(L, top);
            throw;
        }
        int nres = returnType == null ? 0 : 1;
        if (lua_pcallk(L, args.Length, nres, top + 1, IntPtr.Zero, IntPtr.Zero) != 0) throw Env.PopError(top);
        try { return returnType == null ? null : Translator.To(Env, L, -1, returnType); }
        finally { lua_settop(L, top); }
    }

    // The typed delegate path (compiled per delegate type): BeginCall, a push per argument, CompleteCall, a read of
    // the result, EndCall.

    /// <summary>Pushes the message handler and the function; false (logged) once the function or environment is gone.</summary>
    internal bool BeginCall(int nargs, out IntPtr L, out int top)
    {
        if (!Live("LuaFunction delegate"))
        {
            L = IntPtr.Zero;
            top = 0;
            return false;
        }
        L = Env.L;
        top = lua_gettop(L);
        lua_checkstack(L, nargs + 3);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Env.MsghRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        return true;
    }

    /// <summary>The protected call; a script error leaves the stack at top and surfaces as a LuaException.</summary>
    internal void CompleteCall(IntPtr L, int top, int nargs, int nresults)
    {
        if (lua_pcallk(L, nargs, nresults, top + 1, IntPtr.Zero, IntPtr.Zero) != 0) throw Env.PopError(top);
    }

    internal static void EndCall(IntPtr L, int top) => lua_settop(L, top);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PushArg(IntPtr L, object? arg, int top)
    {
        switch (arg)
        {
            case null: lua_pushnil(L); return;
            case LuaRef r when ReferenceEquals(r.Env, Env) && r.Reference > 0:
                lua_rawgeti(L, LUA_REGISTRYINDEX, r.Reference);
                return;
        }
        try { Translator.Push(Env, L, arg); }
        catch
        {
            lua_settop(L, top);
            throw;
        }
    }
}
