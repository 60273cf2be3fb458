/*
 * Checks small engine types against fixed answers: maths, layers, rays, culture mapping,
 * asynchronous operations and sprite drawing. Most tests call a function and compare the result.
 * The operation and sprite tests need a stepped world, because coroutines resume and renderers
 * draw during a frame; drawing is then read back from the command list of a headless backend.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Engine.Tests.StandIns;

/// <summary>The small engine types scripts use: maths, layer masks, rays, languages, operations, sprites.</summary>
[Collection("Engine")]
public sealed class StandInTests
{
    [Theory]
    [InlineData("Clamp01", 1.5f, 1f)]
    [InlineData("Repeat", 7.5f, 2.5f)]
    [InlineData("PingPong", 7f, 3f)]
    [InlineData("Sign", 0f, 1f)]
    [InlineData("RoundToInt", 2.5f, 2f)]
    [InlineData("InverseLerp", 15f, 0.5f)]
    public void Maths_functions_answer_as_the_engine_spells_them(string function, float x, float expected)
    {
        // Attribute arguments must be constants, so a row names its function and this switch calls
        // it. The second arguments are fixed here: a length of 5, and a range from 10 to 20.
        float got = function switch
        {
            "Clamp01" => Mathf.Clamp01(x),
            "Repeat" => Mathf.Repeat(x, 5f),
            "PingPong" => Mathf.PingPong(x, 5f),
            "Sign" => Mathf.Sign(x),
            "RoundToInt" => Mathf.RoundToInt(x),
            "InverseLerp" => Mathf.InverseLerp(10f, 20f, x),
            _ => throw new ArgumentException(function),
        };
        // Worked rows: 7.5 repeated over 5 leaves 2.5; 7 going back and forth over 5 has turned
        // round and is at 3; 2.5 rounds to the even 2; and the sign of 0 is 1.
        Assert.Equal(expected, got, 5);
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        Assert.Equal(4f, Mathf.MoveTowards(3f, 10f, 1f));
    }

    [Fact]
    public void Layer_masks_name_the_built_in_layers_and_rays_keep_a_unit_direction()
    {
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // An unknown name adds no bit, although NameToLayer gives -1 for it; the result is 1 + 32
        // = 33.
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask("Default", "UI", "Nowhere"));
        Assert.Equal("", LayerMask.LayerToName(20));
        LayerMask mask = 34;
        Assert.Equal(34, (int)mask);

        var ray = new Ray(Vector3.Zero, new Vector3(0f, 0f, 5f));
        // The direction (0, 0, 5) is cut to length 1, so distance 2 gives Z = 2 and not 10.
        Assert.Equal(new Vector3(0f, 0f, 2f), ray.GetPoint(2f));
        Assert.Equal(new Vector2(3f, 0f), new Ray2D(Vector2.Zero, new Vector2(9f, 0f)).GetPoint(3f));
    }

    [Theory]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("hu-HU", SystemLanguage.Hugarian)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void A_culture_maps_to_the_engine_language(string culture, SystemLanguage language) =>
        Assert.Equal(language, SystemInfo.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    private sealed class Waiter : MonoBehaviour
    {
        public readonly List<string> Seen = new();
        public IEnumerator WaitFor(AsyncOperation op)
        {
            // Yielding the operation holds the routine until the operation is done, so the
            // progress noted next is the final one.
            yield return op;
            Seen.Add("resumed " + op.progress);
        }
    }

    [Fact]
    public void An_operation_resumes_its_routine_and_runs_its_callbacks_once_done()
    {
        using var world = new TestWorld();
        var op = new AsyncOperation();
        var waiter = new GameObject("w").AddComponent<Waiter>();
        var calls = new List<string>();
        op.completed += o => calls.Add("early");
        waiter.StartCoroutine(waiter.WaitFor(op));
        op.SetProgress(0.5f);
        world.Step(3);
        Assert.Empty(waiter.Seen);

        op.Complete();
        // The second call must change nothing: "early" is expected once. A callback added after
        // completion still runs, which gives "late".
        op.Complete();
        op.completed += o => calls.Add("late");
        world.Step(2);
        Assert.Equal(["resumed 1"], waiter.Seen);
        Assert.Equal(["early", "late"], calls);
        Assert.True(op.isDone);
    }

    [Fact]
    public void A_sprite_renderer_draws_its_part_of_the_texture_at_its_place_scaled()
    {
        var backend = new HeadlessBackend(800, 600);
        using var world = new TestWorld(backend: backend);
        // The backend is opened before the texture is loaded and the frame is drawn.
        backend.Open(800, 600, "sprites");
        var png = Path.Combine(world.ContentDir, "sheet.png");
        // Just the start of a PNG: an 8-byte signature, the header chunk's length and type, then
        // width at byte 16 and height at byte 20, both big-endian. There is no pixel data; the
        // test needs only the size, 64 by 32.
        var head = new byte[24];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(head, 0);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(16), 64);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(20), 32);
        File.WriteAllBytes(png, head);
        var sprite = Sprite.Create(backend.LoadTexture(png), new RectF(32, 0, 32, 32), new Vector2(0.5f, 0.5f));

        var go = new GameObject("hero");
        go.Transform.position = new Vector3(1f, 0.5f, 0f);
        go.Transform.localScale = new Vector3(2f, 1f, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        world.Step();

        var draw = backend.Commands.OfType<DrawTextureCommand>().Single();
        // The source is the right half of the sheet. Its 32 pixels become 64 wide under the X
        // scale of 2, centred on (500, 250), so the drawn area starts at (468, 234).
        Assert.Equal(new RectF(32, 0, 32, 32), draw.Source);
        // One unit is 100 pixels from the screen's centre, y up; the pivot sits at the object's place.
        Assert.Equal(new RectF(400f + 100f - 32f, 300f - 50f - 16f, 64f, 32f), draw.Dest);
        // A fourth argument of zero is refused when the sprite is created.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(sprite.texture, sprite.rect, Vector2.Zero, 0f));
    }
}
