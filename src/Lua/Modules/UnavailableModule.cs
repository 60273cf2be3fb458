namespace LuaBinding.Modules;

/// <summary>
/// A native module that this build does not carry: loadable, and every function raises
/// "&lt;module&gt;.&lt;fn&gt; is not available in this build".
/// </summary>
internal static class UnavailableModule
{
    public static LuaTable Open(LuaEnv env, string module, IEnumerable<string> functions)
    {
        LuaTable t = env.NewTable();
        foreach (string fn in functions)
            env.SetHostFunction(t, fn, static (_, _, state) =>
                throw new LuaScriptError($"{state} is not available in this build"), $"{module}.{fn}");
        return t;
    }
}

/// <summary>The "lpeg" module's stand-in (pattern matching is not part of this build).</summary>
public static class LpegModule
{
    public const string Name = "lpeg";

    public static readonly IReadOnlyList<string> Functions =
    [
        "P", "R", "S", "V", "B", "C", "Carg", "Cb", "Cc", "Cf", "Cg", "Cmt", "Cp", "Cs", "Ct",
        "match", "locale", "type", "version", "setmaxstack",
    ];

    public static LuaTable Open(LuaEnv env) => UnavailableModule.Open(env, Name, Functions);
}

/// <summary>The "pbc" module's stand-in (protocol buffers are not part of this build).</summary>
public static class PbcModule
{
    public const string Name = "pbc";

    public static readonly IReadOnlyList<string> Functions =
    [
        "register", "register_file", "encode", "decode", "pack", "unpack", "check", "enum_id", "default", "extract",
    ];

    public static LuaTable Open(LuaEnv env) => UnavailableModule.Open(env, Name, Functions);
}
