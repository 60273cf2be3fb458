using Engine;
using Widgets.CanvasUI;

/// <summary>A canvas rectangle as a screen rectangle.</summary>
public static class ARectTransformExtend
{
    /// <summary>
    /// The rectangle (x, y, width, height) in screen pixels from the top-left corner: the local rectangle times
    /// the world scale, placed by the world position and the pivot.
    /// </summary>
    public static RectF worldRect(this RectTransform main)
    {
        var s = main.Transform.lossyScale;
        var r = main.ComputeRect();
        float width = s.X * r.width, height = s.Y * r.height;
        var pos = main.position;
        float x = pos.X - width * main.pivot.X;
        float y = Screen.height - (pos.Y + height * (1f - main.pivot.Y));
        return new RectF(x, y, width, height);
    }
}
