/*
 * Checks that a UIRootCamera keeps an orthographic camera in step with a UIRoot's layout. One
 * sprite and one camera share the root of a headless UiWorld. At two window sizes the test
 * compares where the camera projects a world point with where the root laid out the sprite placed
 * there.
 */
using Engine;
using System.Numerics;

namespace Widgets.Tests;

[Collection("Engine")]
public class UIRootCameraTests : IDisposable
{
    readonly UiWorld _w = new(1024, 768);
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_camera_fitted_to_a_root_draws_a_world_point_where_the_root_lays_out_the_same_point_and_follows_a_resize()
    {
        // A 1280 x 720 layout shown whole: at 4:3 the root shows 960 units of height.
        _w.UiRoot.manualWidth = 1280;
        _w.UiRoot.manualHeight = 720;
        _w.UiRoot.fitWidth = true;
        _w.UiRoot.fitHeight = true;
        var marker = _w.AddWidget<UISprite>("Marker", 400f, 300f, 20, 20);
        var camera = new GameObject("FieldCamera").AddComponent<Camera>();
        camera.GameObject.AddComponent<UIRootCamera>().root = _w.UiRoot;
        Assert.Equal(480f, camera.orthographicSize);   // fitted as soon as it has its root

        foreach (var (width, height, half) in new[] { (1024, 768, 480f), (2400, 1080, 360f) })
        {
            // Resize, frame, then layout: both sides must reflect the new size before they are
            // compared. 2400 x 1080 is wider than 16:9, so height limits the fit and half of 720
            // gives 360.
            _w.Backend.Open(width, height, "widgets");
            _w.Frame();
            _w.UiRoot.UpdateLayout();

            Assert.Equal(half, camera.orthographicSize);
            var drawn = camera.WorldToScreenPoint(new Vector3(400f, 300f, 0f));
            var laidOut = marker.mScreenRect.center;
            Assert.True(Vector2.Distance(new Vector2(drawn.X, drawn.Y), laidOut) < 0.01f, $"{width}x{height}: camera {drawn}, root {laidOut}");
        }
    }
}
