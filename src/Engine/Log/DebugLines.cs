using System.Numerics;

namespace Engine;

/// <summary>
/// The debug view's lines: each is kept for its life time in scaled seconds and then dropped. They are not
/// drawn in the window; tests and tools read <see cref="Active"/>.
/// </summary>
public static class DebugLines
{
    public readonly record struct Line(Vector3 Start, Vector3 End, Color Color, double Until);

    private static readonly List<Line> Lines = new();

    static DebugLines() => EngineHost.RegisterResetHook(Lines.Clear);

    public static void Draw(Vector3 start, Vector3 end, Color color, float duration)
    {
        Lines.RemoveAll(l => l.Until < Time.timeAsDouble);
        Lines.Add(new Line(start, end, color, Time.timeAsDouble + Math.Max(0f, duration)));
    }

    /// <summary>The lines whose life time has not ended.</summary>
    public static IReadOnlyList<Line> Active
    {
        get
        {
            double now = Time.timeAsDouble;
            return Lines.Where(l => l.Until >= now).ToArray();
        }
    }
}
