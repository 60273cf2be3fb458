using LuaBinding;

/// <summary>
/// The three script exposure lists, built once at first use from what every assembly registered with the
/// script binding: the types scripts call (readied on the compiled path when an environment starts; others are
/// readied at their first use), the delegate and interface types script functions and tables become (readied at
/// start too; every other delegate and interface type still converts), and the black list of members no script
/// reaches (hidden for every type by full name, one overload where parameter types are given).
/// </summary>
public static class ExampleGenConfig
{
    public static readonly List<Type> LuaCallCSharp = ScriptTypeLists.LuaCallCSharp.ToList();

    public static readonly List<Type> CSharpCallLua = ScriptTypeLists.CSharpCallLua.ToList();

    public static readonly List<List<string>> BlackList = ScriptTypeLists.BlackList.Select(e => e.ToList()).ToList();

    static ExampleGenConfig() => ScriptTypeLists.Hide(BlackList);

    /// <summary>Readies the listed types in a new environment.</summary>
    public static void Prepare(LuaEnv env) => env.Prepare(LuaCallCSharp, CSharpCallLua);
}
