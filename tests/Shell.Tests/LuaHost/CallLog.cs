namespace Shell.Tests.LuaHost;

/// <summary>Where test scripts record their calls; host-side, so it outlives the Lua environment.</summary>
public static class CallLog
{
    private static readonly List<string> Items = new();

    public static void Add(string call) => Items.Add(call);

    public static List<string> Snapshot() => new(Items);

    public static void Clear() => Items.Clear();
}
