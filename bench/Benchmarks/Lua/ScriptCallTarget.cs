namespace Benchmarks.Lua;

/// <summary>What the script-call benchmarks reach from Lua: one member per measured shape.</summary>
public interface ICountSource
{
    int Count { get; }
}

public sealed class ScriptCallTarget
{
    public int Value;
    public Func<int, int>? Callback;
    public ICountSource? Source;

    public int Add(int x) => Value += x;

    public static int Twice(int x) => x * 2;

    public int Mix(string s, ScriptCallTarget other) => s.Length + other.Value;

    public int Fire(int x) => Callback!(x);

    public int SourceCount() => Source!.Count;
}
