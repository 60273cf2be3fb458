/*
 * Clicks the slider at its middle in the real scene and checks both the logged value and the
 * player's scale.
 */
using System.Numerics;
using Engine;
using TestScenes.WebSockets;
using Widgets.CanvasUI;

namespace TestScenes.Tests.WebSocket;

[Collection("Engine")]
public sealed class ShowPlayerTests : IDisposable
{
    readonly SceneWorld _w = new("ShowPlayerTest");

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_slider_at_one_half_logs_the_value_and_scales_the_player_by_one_and_a_half()
    {
        using var log = Debug.Capture();
        _w.Click("Canvas/Slider");
        Assert.Equal(0.5f, _w.Get<Slider>("Canvas/Slider").value);
        Assert.True(log.Contains("-------------0.5"));
        // The search includes inactive objects and Single demands exactly one player. Its x and y
        // scale are 1 + 0.5; z stays 1.
        var player = _w.Host.Roots.SelectMany(r => r.GetComponentsInChildren<ShowPlayer>(true)).Single();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), player.Transform.localScale);
    }
}
