/*
 * Copies a sprite template and a panel with GameObject.Instantiate and checks what the copies
 * carry over. Settings such as atlas, size, colour and line count must survive, while the
 * delegates set on the panel and grid must not. Both delegates raise one counter, so a callback
 * leaking into a copy shows up there as well.
 */
using Engine;
using System.Numerics;

namespace Widgets.Tests;

/// <summary>Templates copied with Instantiate keep their widget settings and none of the original's callbacks.</summary>
[Collection("Engine")]
public class CopyTests : IDisposable
{
    readonly UiWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_copied_template_keeps_its_widgets_and_drops_callbacks()
    {
        var dir = Path.Combine(Path.GetTempPath(), "atlas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "ui.json"), """{ "image": "ui.png", "sprites": [ { "name": "ok", "x": 0, "y": 0, "width": 8, "height": 8 } ] }""");
        var template = _w.AddWidget<UISprite>("item", 0f, 0f, 120, 40);
        template.atlasName = Path.Combine(dir, "ui");
        template.spriteName = "ok";
        template.color = new Color(10, 20, 30);
        var button = template.GameObject.AddComponent<UIButton>();
        var label = _w.AddWidget<UILabel>("Label", 0f, 0f, 100, 30, parent: template.GameObject);
        label.maxLineCount = 3;
        label.text = "copy";
        var panelGo = UITools.AddChild(_w.Root, "list");
        var panel = panelGo.AddComponent<UIPanel>();
        int moves = 0;
        panel.onClipMove = _ => moves++;
        var grid = panelGo.AddComponent<UIGrid>();
        grid.onReposition = () => moves++;

        // Opened after the setup and before the copying, so the check for warnings covers what
        // Instantiate logs.
        using var log = Debug.Capture();
        var copy = GameObject.Instantiate(template.GameObject, _w.Root.Transform);
        var panelCopy = GameObject.Instantiate(panelGo, _w.Root.Transform);
        var s = copy.GetComponent<UISprite>()!;
        // The copy shares the template's atlas instance; it does not load a second one.
        Assert.Same(template.atlas, s.atlas);
        Assert.Equal("ok", s.spriteName);
        Assert.Equal(120, s.width);
        Assert.Equal(new Color(10, 20, 30), s.color);
        Assert.Equal(3, copy.Transform.GetChild(0).GameObject.GetComponent<UILabel>()!.maxLineCount);
        Assert.Null(copy.GetComponent<TweenColor>());
        // The button's resting colour must be the template's, and the copy must carry no colour
        // tween that could move it away.
        Assert.Equal(new Color(10, 20, 30), copy.GetComponent<UIButton>()!.defaultColor);
        Assert.Null(panelCopy.GetComponent<UIPanel>()!.onClipMove);
        Assert.Null(panelCopy.GetComponent<UIGrid>()!.onReposition);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // Moving the copy's clip would raise the counter if the template's onClipMove were still
        // attached to it.
        panelCopy.GetComponent<UIPanel>()!.clipOffset = new Vector2(5f, 0f);
        Assert.Equal(0, moves);
    }
}
