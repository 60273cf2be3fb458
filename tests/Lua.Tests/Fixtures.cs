/*
 * Supplies the C# types that Lua scripts and casts work with: delegates, interfaces, an enum, a
 * struct and classes with many member signatures. Many methods return a fixed word such as "int"
 * or "derived" naming the overload or override that ran, so a test can read the choice from the
 * result. Counter has static state that outlives an environment, so a test that changes it affects
 * later ones unless it restores the value.
 */
using LuaBinding;

#pragma warning disable CA1822
/// <summary>
/// Declared outside any namespace so that scripts reach it directly as CS.GlobalThing.
/// </summary>
public sealed class GlobalThing
{
    public static string Hello() => "hello from the global namespace";
}

namespace LuaBinding.Tests.Fixtures
{
    /// <summary>
    /// Values differ from positions and 0 names no member, so a mix-up of index and value shows:
    /// Angry is 5, not 1.
    /// </summary>
    public enum Mood { Calm = 1, Angry = 5 }

    public delegate void NamedCount(string name, int count);

    public interface IGreeter
    {
        string Greet(string who);
        int Count { get; set; }
        void Bump();
    }

    /// <summary>
    /// Reflection on an interface does not list members inherited from IGreeter, so they have to be
    /// gathered from the base interface.
    /// </summary>
    public interface IShelf : IGreeter
    {
        T Take<T>(string key);
        Mood Mood { get; }
    }

    public class Counter
    {
        /// <summary>
        /// Counts instances across the whole process. The other constructors chain to the
        /// parameterless one, so each object is counted once.
        /// </summary>
        public static int Created;
        public static string Label = "counters";
        public const int Max = 99;

        public Counter() { Created++; }
        public Counter(int start) : this() { Value = start; }
        /// <summary>
        /// Leaving out `start` must apply the default, so Counter('named').Value is 3.
        /// </summary>
        public Counter(string name, int start = 3) : this() { Name = name; Value = start; }

        public int Value;
        public string Name { get; set; } = "";
        public Mood Mood { get; set; } = Mood.Calm;
        public Action<object?>? OnChanged { get; set; }
        /// <summary>
        /// A delegate held in a field, where OnChanged is a property; assignment from Lua has to
        /// handle both.
        /// </summary>
        public Func<double, double, double>? Combine;
        /// <summary>
        /// Outside code can only subscribe to an event, so scripts call add_Said instead of
        /// assigning.
        /// </summary>
        public event Action<string>? Said;

        [LuaHidden] public string Secret = "s3cret";
        [LuaHidden] public void Forbidden() { }
        /// <summary>
        /// Carries no LuaHidden attribute; InteropTests hides it at run time through HideMember.
        /// </summary>
        public string AlsoHidden() => "no";

        /// <summary>
        /// Value changes before the callback runs, so a handler sees the new total.
        /// </summary>
        public int Add(int x) { Value += x; OnChanged?.Invoke(this); return Value; }
        public string Describe(int x) => "int";
        public string Describe(string s) => "string";
        public string Describe(double d) => "double";
        public string Describe(int a, int b) => "two";
        public string Pick(int x) => "int";
        public string Pick(double x) => "double";
        /// <summary>
        /// `half` is set even for odd input: 7 gives false and 3. Lua receives it as a second
        /// result.
        /// </summary>
        public bool TryHalf(int x, out int half) { half = x / 2; return x % 2 == 0; }
        public int Sum(params int[] xs) => xs.Sum();
        public void Say(string s) => Said?.Invoke(s);
        public void Throw() => throw new InvalidOperationException("counter broke");

        /// <summary>
        /// Builds a new array, so the caller's bytes keep their order.
        /// </summary>
        public static byte[] Reverse(byte[] data) => data.Reverse().ToArray();
        public static int Length(byte[] data) => data.Length;
        public static int MoodValue(Mood m) => (int)m;
        public static Counter Make(string name) => new(name);
        public static string TypeName(Type t) => t.Name;
    }

    public struct Point
    {
        public double X, Y;
        public Point(double x, double y) { X = x; Y = y; }
        public double Length() => Math.Sqrt(X * X + Y * Y);
        /// <summary>
        /// Operators compile to static methods, which Lua reaches through arithmetic: (1, 2) + (2,
        /// 2) is (3, 4), with length 5.
        /// </summary>
        public static Point operator +(Point a, Point b) => new(a.X + b.X, a.Y + b.Y);
        public static Point operator -(Point a) => new(-a.X, -a.Y);
        public static Point operator *(Point a, double k) => new(a.X * k, a.Y * k);
    }

    public class ShapesBase
    {
        public int BaseField = 4;
        public string Who() => "base";
        public string Inherited() => "inherited";
        public virtual string Kind() => "base";
    }

    /// <summary>One member per signature shape the binder has to get right.</summary>
    public class Shapes : ShapesBase
    {
        /// <summary>
        /// Hides the base method instead of overriding it, so a call through ShapesBase still
        /// returns "base", whereas Kind returns "derived" either way.
        /// </summary>
        public new string Who() => "derived";
        public override string Kind() => "derived";

        public string Take(int x) => "int";
        public string Take(double x) => "double";
        public string Take(string s) => "string";
        public string Take(Counter c) => "counter";
        public string Take(Point p) => "point";
        public string Arity() => "none";
        public string Arity(int a) => "one";
        public string Arity(int a, int b) => "two";

        /// <summary>
        /// With only `a` given as 1, the result is "1/7/d/Angry".
        /// </summary>
        public string Optional(int a, int b = 7, string s = "d", Mood m = Mood.Angry) => $"{a}/{b}/{s}/{m}";
        public string Join(string separator, params string[] parts) => string.Join(separator, parts);
        public int Count(params object?[] items) => items.Length;

        public Mood Flip(Mood m) => m == Mood.Calm ? Mood.Angry : Mood.Calm;
        public Mood Mood { get; set; }
        /// <summary>
        /// A null input gives null, not 0.
        /// </summary>
        public int? Twice(int? x) => x * 2;
        public double? Half { get; set; }

        public Point Scale(Point p, double k) => new(p.X * k, p.Y * k);
        public static Point Origin => new(0, 0);

        public bool TryParse(string s, out int value) => int.TryParse(s, out value);
        /// <summary>
        /// Both results leave through the ref parameters, so (1, 2) comes back as (2, 1).
        /// </summary>
        public void Swap(ref int a, ref int b) => (a, b) = (b, a);

        public byte Byte(byte b) => b;
        /// <summary>
        /// Values above long.MaxValue do not fit Lua's signed 64-bit integer.
        /// </summary>
        public ulong Unsigned(ulong u) => u;
        public float Single(float f) => f;
        public char Letter(char c) => c;
        public bool Not(bool b) => !b;

        public List<int> Numbers = [1, 2, 3];
        public Mood[] Moods = [Mood.Calm, Mood.Angry];
        public System.Collections.ArrayList Things = new() { "a" };

        // hidden by one test once scripts have used them
        public string Fading() => "here";
        public int FadingField = 1;

        public int Fail(string message) => throw new InvalidOperationException(message);
        public int Property => throw new NotSupportedException("no value today");
    }
}
