using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// The baseline of the toolkit frame benchmarks: one frame of rectangles drawn from a flat array and the
/// pointer hit-tested by a linear scan from the top.
/// </summary>
internal static class FlatRectangles
{
    public static int Frame(HeadlessBackend backend, RectF[] rects, Color[] colors, Vector2 pointer)
    {
        backend.BeginFrame(Color.Black);
        for (int i = 0; i < rects.Length; i++) backend.DrawRect(rects[i], colors[i]);
        backend.EndFrame();
        return TopmostHit(rects, pointer);
    }

    /// <summary>The same frame skipping the rectangles outside <paramref name="clip"/>, as a toolkit culls them.</summary>
    public static int CulledFrame(HeadlessBackend backend, RectF[] rects, Color[] colors, Vector2 pointer, RectF clip)
    {
        backend.BeginFrame(Color.Black);
        for (int i = 0; i < rects.Length; i++)
            if (rects[i].Overlaps(clip)) backend.DrawRect(rects[i], colors[i]);
        backend.EndFrame();
        return TopmostHit(rects, pointer);
    }

    private static int TopmostHit(RectF[] rects, Vector2 pointer)
    {
        for (int i = rects.Length - 1; i >= 0; i--)
            if (rects[i].Contains(pointer)) return i;
        return -1;
    }
}
