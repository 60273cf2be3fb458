/*
 * Checks the smaller toolkit components one at a time: toggles, the hover scale effect, the sprite
 * animation player, the typewriter, the text input, two tweeners and label links. Each test builds
 * its widgets in a fresh UiWorld and sets the component up. After that it steps frames by hand
 * with chosen pointer, keyboard or time input, or, for the tweeners, samples a factor directly
 * without any frame.
 */
using System.Buffers.Binary;
using Engine;
using System.Numerics;

namespace Widgets.Tests;

[Collection("Engine")]
public class SmallToolkitTests : IDisposable
{
    readonly UiWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The pointer arrives, presses and releases in three separate frames, so each state is there
    /// for a frame to read.
    /// </summary>
    void ClickAt(float uiX, float uiY)
    {
        var p = UiWorld.ScreenAt(uiX, uiY);
        _w.MoveTo(p.X, p.Y);
        _w.Frame();
        _w.Press();
        _w.Frame();
        _w.Release();
        _w.Frame();
    }

    /// <summary>
    /// Callers place the 40-unit boxes 100 apart so that a click hits a single one. Group 0 means
    /// no group. The mark is a child sprite whose alpha follows the toggle's value, 1 when checked
    /// and 0 when not.
    /// </summary>
    UIToggle Toggle(string name, float x, int group, bool startsActive)
    {
        var check = _w.AddWidget<UISprite>(name, x, 0f, 40, 40);
        check.GameObject.AddComponent<BoxCollider>();
        var toggle = check.GameObject.AddComponent<UIToggle>();
        toggle.group = group;
        toggle.startsActive = startsActive;
        toggle.activeSprite = _w.AddWidget<UISprite>(name + " mark", 0f, 0f, 20, 20, parent: check.GameObject);
        return toggle;
    }

    [Fact]
    public void A_toggle_group_keeps_one_checked_and_reports_each_change()
    {
        var a = Toggle("a", -100f, 1, true);
        var b = Toggle("b", 0f, 1, false);
        var loose = Toggle("loose", 100f, 0, false);
        var changes = new List<string>();
        // Added before the first frame, and yet the expected list has no entry for a starting
        // checked: the initial state is not reported as a change.
        foreach (var t in new[] { a, b, loose })
            t.onChange.Add(new EventDelegate(() => changes.Add(UIToggle.current!.GameObject.Name + "=" + UIToggle.current.value)));
        _w.Frame();

        ClickAt(0f, 0f);
        Assert.Equal((false, true), (a.value, b.value));
        Assert.Equal(0f, a.activeSprite!.alpha);
        Assert.Equal(1f, b.activeSprite!.alpha);
        ClickAt(0f, 0f); // the checked one of a group stays checked
        Assert.True(b.value);
        ClickAt(100f, 0f);
        ClickAt(100f, 0f); // a toggle of no group flips freely
        Assert.False(loose.value);
        Assert.Same(b, UIToggle.GetActiveToggle(1));
        // The first click on b reports a's loss before b's gain, and the second click on b adds
        // nothing.
        Assert.Equal(["a=False", "b=True", "loose=True", "loose=False"], changes);
    }

    [Fact]
    public void The_scale_effect_grows_on_hover_shrinks_to_pressed_and_returns_on_out()
    {
        var button = _w.AddWidget<UISprite>("button", 0f, 0f, 100, 40);
        button.GameObject.AddComponent<BoxCollider>();
        var scale = button.GameObject.AddComponent<UIButtonScale>();
        scale.duration = 0.1f;
        _w.Frame();

        var over = UiWorld.ScreenAt(0f, 0f);
        _w.MoveTo(over.X, over.Y);
        _w.Frames(20);
        // Exact equality holds because 20 frames outlast the 0.1-second tween, which leaves the
        // scale on its end value rather than near it.
        Assert.Equal(new Vector3(1.1f), button.Transform.localScale);
        _w.Press();
        _w.Frames(20);
        Assert.Equal(new Vector3(1.05f), button.Transform.localScale);
        _w.Release();
        var away = UiWorld.ScreenAt(400f, 300f);
        _w.MoveTo(away.X, away.Y);
        _w.Frames(20);
        Assert.Equal(Vector3.One, button.Transform.localScale);
    }

    /// <summary>
    /// Cuts n square sprites from one texture of 16n by 16 pixels; for n = 3 they start at x = 0,
    /// 16 and 32. The file holds just 24 bytes, the start of a PNG up to its width and height in
    /// big-endian order, so it describes a size but carries no pixels.
    /// </summary>
    Sprite[] Frames(int n)
    {
        var png = Path.Combine(Path.GetTempPath(), "frames-" + Guid.NewGuid().ToString("N") + ".png");
        var head = new byte[24];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(head, 0);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(16), 16 * n);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(20), 16);
        File.WriteAllBytes(png, head);
        var texture = _w.Backend.LoadTexture(png);
        return Enumerable.Range(0, n)
            .Select(i => Sprite.Create(texture, new RectF(16 * i, 0, 16, 16), new Vector2(0.5f, 0.5f)))
            .ToArray();
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(false, new[] { 0, 1, 2, 2, 2 })]
    public void The_animation_player_steps_its_frames_at_its_rate_once_or_looping(bool loop, int[] seen)
    {
        var frames = Frames(3);
        var picture = _w.AddWidget<UI2DSprite>("hero", 0f, 0f, 16, 16);
        var player = picture.GameObject.AddComponent<UI2DSpriteAnimation>();
        player.frames = frames;
        player.framerate = 10;
        player.loop = loop;
        var shown = new List<int>();
        // A first frame of 1 ms starts the player without using up a step. After it, 0.1 seconds
        // at 10 frames a second is one step per pass of the loop, and the sprite is read before
        // the step, so index 0 comes first.
        _w.Frame(0.001f);
        for (int i = 0; i < seen.Length; i++)
        {
            shown.Add(Array.IndexOf(frames, picture.sprite2D));
            _w.Frame(0.1f);
        }
        Assert.Equal(seen, shown);
        Assert.Equal(loop, player.isPlaying);
        Assert.Equal(picture.sprite2D!.rect, _w.Backend.Commands.OfType<DrawTextureCommand>().Last().Source);
    }

    [Fact]
    public void The_typewriter_reveals_its_label_at_its_rate_and_then_reports_the_end()
    {
        var label = _w.AddWidget<UILabel>("line", 0f, 0f, 400, 40);
        label.text = "Hello";
        var writer = label.GameObject.AddComponent<TypewriterEffect>();
        // One letter per 0.1-second frame: the five letters are out after five frames, and the two
        // further frames show that the text stays whole and the end is reported once.
        writer.charsPerSecond = 10;
        int finished = 0;
        writer.onFinished.Add(new EventDelegate(() => finished++));

        var seen = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            _w.Frame(0.1f);
            seen.Add(label.text);
        }
        Assert.Equal(["H", "He", "Hel", "Hell", "Hello", "Hello", "Hello"], seen);
        Assert.Equal(1, finished);
        Assert.False(writer.isActive);
    }

    [Fact]
    public void The_text_input_takes_typed_text_while_selected_and_submits_on_enter()
    {
        var field = _w.AddWidget<UISprite>("name field", 0f, 0f, 200, 40);
        field.GameObject.AddComponent<BoxCollider>();
        var shown = _w.AddWidget<UILabel>("name", 0f, 0f, 200, 40, parent: field.GameObject);
        var input = field.GameObject.AddComponent<UIInput>();
        input.label = shown;
        input.defaultText = "Your name";
        var submitted = new List<string>();
        input.onSubmit.Add(new EventDelegate(() => submitted.Add(UIInput.current!.value)));
        _w.Frame();
        Assert.Equal("Your name", shown.text);

        Input.Inject(new InputSnapshot { Text = "ignored" });
        _w.Frame();
        Assert.Equal("", input.value);
        ClickAt(0f, 0f);
        Assert.True(input.isSelected);
        _w.Backend.SetInput(new InputSnapshot { Text = "Ann" });
        _w.Host.Frame();
        // Text and Return arrive in the same frame, and the submitted value is Anna, not Ann:
        // typed text goes in before the submit.
        _w.Backend.SetInput(new InputSnapshot { Text = "a", Keys = new HashSet<KeyCode> { KeyCode.Return } });
        _w.Host.Frame();
        Assert.Equal("Anna", shown.text);
        Assert.Equal(["Anna"], submitted);

        input.Enabled = false;
        _w.Backend.SetInput(new InputSnapshot { Text = "x" });
        _w.Host.Frame();
        Assert.Equal("Anna", input.value);
    }

    [Fact]
    public void The_transform_tweener_moves_scales_and_turns_between_two_places()
    {
        var from = UITools.AddChild(_w.Root, "from").Transform;
        var to = UITools.AddChild(_w.Root, "to").Transform;
        to.position = new Vector3(100f, 50f, 0f);
        to.localScale = new Vector3(3f, 3f, 3f);
        to.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var mover = UITools.AddChild(_w.Root, "mover");
        var tween = mover.AddComponent<TweenTransform>();
        tween.from = from;
        tween.to = to;

        (Vector3, Vector3, float) At(float f)
        {
            tween.Sample(f, false);
            var t = mover.Transform;
            // The turn angle comes from the quaternion's W, which is the cosine of half the angle:
            // W = cos 22.5° gives 45. Clamp keeps a W rounded just past 1 from making Acos return
            // NaN.
            return (t.position, t.localScale, 2f * MathF.Acos(Math.Clamp(t.rotation.W, -1f, 1f)) * 180f / MathF.PI);
        }

        Assert.Equal((Vector3.Zero, Vector3.One, 0f), At(0f));
        var half = At(0.5f);
        Assert.Equal(new Vector3(50f, 25f, 0f), half.Item1);
        Assert.Equal(new Vector3(2f), half.Item2);
        Assert.Equal(45f, half.Item3, 3);
        var end = At(1f);
        Assert.Equal((new Vector3(100f, 50f, 0f), new Vector3(3f)), (end.Item1, end.Item2));
        Assert.Equal(90f, end.Item3, 3);
    }

    [Fact]
    public void The_fill_tweener_fills_the_sprite_between_its_two_amounts()
    {
        var bar = _w.AddWidget<UISprite>("bar", 0f, 0f, 100, 20);
        bar.type = UISprite.Type.Filled;
        var tween = bar.GameObject.AddComponent<TweenFill>();
        tween.from = 0.2f;
        tween.to = 0.8f;

        float At(float f)
        {
            tween.Sample(f, false);
            return bar.fillAmount;
        }

        Assert.Equal(0.2f, At(0f), 5);
        Assert.Equal(0.5f, At(0.5f), 5);
        Assert.Equal(0.8f, At(1f), 5);

        // Begin starts from the sprite's amount; without a duration it lands at once and stops.
        var instant = TweenFill.Begin(bar.GameObject, 0f, 0.1f);
        // Begin returns the TweenFill already on the object instead of adding a second, and its
        // from is the 0.8 left by the last sample above.
        Assert.Same(tween, instant);
        Assert.Equal(0.8f, instant.from, 5);
        Assert.Equal(0.1f, bar.fillAmount, 5);
        Assert.False(instant.Enabled);
    }

    [Fact]
    public void A_label_shows_link_markup_as_its_text_and_finds_the_link_at_a_world_point()
    {
        var label = _w.AddWidget<UILabel>("credits", 0f, 0f, 400, 40);
        label.pivot = UIWidget.Pivot.Left;
        // The second tag has no closing bracket, so it stays in the shown text as typed.
        label.text = "[url=https://a.example]ab[/url]cd [url=unclosed";
        _w.Frame();

        Assert.Equal("abcd [url=unclosed", label.processedText);
        var line = label.screenRect;
        var world = (float x) => UIRoot.ScreenToWorld(new Vector2(line.x + x, line.center.Y));
        // With the width of one a as the unit, 0.5, 1.5 and 2.5 fall on a, b and c; c is past the
        // closing tag and has no link.
        float em = UILabel.Measure("a", label.fontSize).X;
        Assert.Equal("https://a.example", label.GetUrlAtPosition(world(em * 0.5f)));
        Assert.Equal("https://a.example", label.GetUrlAtPosition(world(em * 1.5f)));
        Assert.Null(label.GetUrlAtPosition(world(em * 2.5f)));
        // Level with the link from left to right but 30 pixels above the line: height counts too.
        Assert.Null(label.GetUrlAtPosition(UIRoot.ScreenToWorld(new Vector2(line.x + 1f, line.y - 30f))));
    }
}
