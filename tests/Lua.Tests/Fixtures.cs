using LuaBinding;

#pragma warning disable CA1822
public sealed class GlobalThing
{
    public static string Hello() => "hello from the global namespace";
}

namespace LuaBinding.Tests.Fixtures
{
    public enum Mood { Calm = 1, Angry = 5 }

    public delegate void NamedCount(string name, int count);

    public interface IGreeter
    {
        string Greet(string who);
        int Count { get; set; }
        void Bump();
    }

    public class Counter
    {
        public static int Created;
        public static string Label = "counters";
        public const int Max = 99;

        public Counter() { Created++; }
        public Counter(int start) : this() { Value = start; }
        public Counter(string name, int start = 3) : this() { Name = name; Value = start; }

        public int Value;
        public string Name { get; set; } = "";
        public Mood Mood { get; set; } = Mood.Calm;
        public Action<object?>? OnChanged { get; set; }
        public Func<double, double, double>? Combine;
        public event Action<string>? Said;

        [LuaHidden] public string Secret = "s3cret";
        [LuaHidden] public void Forbidden() { }
        public string AlsoHidden() => "no";

        public int Add(int x) { Value += x; OnChanged?.Invoke(this); return Value; }
        public string Describe(int x) => "int";
        public string Describe(string s) => "string";
        public string Describe(double d) => "double";
        public string Describe(int a, int b) => "two";
        public string Pick(int x) => "int";
        public string Pick(double x) => "double";
        public bool TryHalf(int x, out int half) { half = x / 2; return x % 2 == 0; }
        public int Sum(params int[] xs) => xs.Sum();
        public void Say(string s) => Said?.Invoke(s);
        public void Throw() => throw new InvalidOperationException("counter broke");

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
        public static Point operator +(Point a, Point b) => new(a.X + b.X, a.Y + b.Y);
        public static Point operator -(Point a) => new(-a.X, -a.Y);
        public static Point operator *(Point a, double k) => new(a.X * k, a.Y * k);
    }
}
