namespace Widgets.CanvasUI;

/// <summary>Raycasts over every active canvas, the highest sorting order first.</summary>
public static class CanvasRaycaster
{
    /// <summary>The topmost canvas raycast target under a screen point in pixels with y down (the input's own form).</summary>
    public static GameObject? RaycastScreen(Vector2 pixelsYDown) => Raycast(new Vector2(pixelsYDown.X, Screen.height - pixelsYDown.Y));

    /// <summary>The topmost canvas raycast target under a screen point in pixels with y up.</summary>
    public static GameObject? Raycast(Vector2 screenPointYUp)
    {
        var canvases = Canvas.active;
        if (canvases.Count == 0) return null;
        Canvas? best = null;
        GameObject? hit = null;
        foreach (var canvas in canvases)
        {
            if (!canvas.isActiveAndEnabled || (best != null && canvas.sortingOrder < best.sortingOrder)) continue;
            var h = canvas.Raycast(screenPointYUp);
            if (h == null) continue;
            // Equal orders: the canvas enabled later draws later, so it is on top.
            best = canvas;
            hit = h;
        }
        return hit;
    }
}
