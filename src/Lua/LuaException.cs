namespace LuaBinding;

/// <summary>A script error: the Lua message and the Lua traceback at the point of the error.</summary>
public sealed class LuaException : Exception
{
    public LuaException(string luaMessage, string? traceback = null, Exception? inner = null)
        : base(string.IsNullOrEmpty(traceback) ? luaMessage : luaMessage + "\n" + traceback, inner)
    {
        LuaMessage = luaMessage;
        LuaTraceback = traceback ?? "";
    }

    /// <summary>The error value as Lua text, e.g. "[string \"chunk\"]:3: boom".</summary>
    public string LuaMessage { get; }

    /// <summary>"stack traceback:" and the Lua frames; empty when the error happened while loading.</summary>
    public string LuaTraceback { get; }
}

/// <summary>Thrown by host code called from Lua to raise a plain script error (no host exception type in the text).</summary>
internal sealed class LuaScriptError(string message) : Exception(message);
