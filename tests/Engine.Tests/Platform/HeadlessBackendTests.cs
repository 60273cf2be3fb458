/*
 * Checks the graphics backend that works without a window: it records draw calls as commands and
 * can paint them into an image. Tests issue a frame between BeginFrame and EndFrame, then look
 * either at Commands or at pixels of the rasterised result or saved PNG. Others cover text
 * measurement, textures that load or fail, injected input and the fallback in Graphics. Opening a
 * backend sets the static Screen size, so Dispose resets it after each test.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Engine.Tests.Platform;

/// <summary>
/// Screen, Graphics and Debug are static, so these tests must not run beside others that use them;
/// sharing a collection prevents that.
/// </summary>
[Collection("Engine")]
public sealed class HeadlessBackendTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("headless-").FullName;

    public void Dispose()
    {
        Screen.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Records_the_calls_of_the_current_frame_with_their_clip()
    {
        using var be = new HeadlessBackend();
        Assert.True(be.Open(320, 200, "test"));
        Assert.Equal((320, 200), (Screen.width, Screen.height));

        be.BeginFrame(Color.Black);
        be.DrawRect(new RectF(1, 2, 3, 4), Color.Red);
        be.PushClip(new RectF(0, 0, 100, 100));
        // Only the overlap with the outer clip counts: x and y from 50 to 100, not to 150.
        be.PushClip(new RectF(50, 50, 100, 100));
        be.DrawText("ab你", new Vector2(10, 20), 20, Color.White);
        be.PopClip();
        // Drawn after one pop, so the outer clip applies again, as its recorded Clip shows.
        be.DrawRectLines(new RectF(5, 5, 10, 10), 2, Color.Green);
        be.PopClip();
        be.EndFrame();

        // Assert.Collection needs exactly one check per command, in order, so it also proves that
        // BeginFrame and EndFrame record nothing.
        Assert.Collection(be.Commands,
            c => Assert.Equal(new DrawRectCommand(new RectF(1, 2, 3, 4), Color.Red, null), c),
            c => Assert.IsType<PushClipCommand>(c),
            c => Assert.IsType<PushClipCommand>(c),
            c =>
            {
                var t = Assert.IsType<DrawTextCommand>(c);
                Assert.Equal(new RectF(10, 20, 40, 20), t.Box); // 2 narrow (10) + 1 wide (20)
                Assert.Equal(new RectF(50, 50, 50, 50), t.Clip); // nested clips intersect
            },
            c => Assert.IsType<PopClipCommand>(c),
            c => Assert.Equal(new RectF(0, 0, 100, 100), Assert.IsType<DrawRectLinesCommand>(c).Clip),
            c => Assert.Null(Assert.IsType<PopClipCommand>(c).Clip));

        // Commands survive EndFrame, which is why they could be read above; the next BeginFrame
        // clears them.
        be.BeginFrame(Color.Black);
        Assert.Empty(be.Commands);
    }

    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("abcd", 40, 20)]
    [InlineData("日本語", 60, 20)]
    [InlineData("ab\n中文字", 60, 40)]
    public void Measures_text_with_the_fixed_metric(string text, float w, float h)
    {
        using var be = new HeadlessBackend();
        Assert.Equal(new Vector2(w, h), be.MeasureText(text, 20));
    }

    [Fact]
    public void Screenshot_is_a_png_of_the_recorded_frame()
    {
        using var be = new HeadlessBackend();
        be.Open(64, 48, "shot");
        be.BeginFrame(new Color(10, 20, 30));
        be.DrawRect(new RectF(0, 0, 16, 16), Color.Red);
        be.PushClip(new RectF(32, 0, 8, 48));
        be.DrawRect(new RectF(24, 0, 40, 48), Color.Blue); // only x 32..39 survives the clip
        // Without this pop the white square and the text, both outside x 32..39, would be clipped
        // away.
        be.PopClip();
        be.DrawRect(new RectF(0, 32, 16, 16), new Color(255, 255, 255, 128));
        // Text is painted as blocks: at size 16 a narrow "W" is 8 wide and fills x 48..55, so the
        // pixel checked at x 52 lies inside it.
        be.DrawText("W", new Vector2(48, 0), 16, Color.Green);
        be.EndFrame();
        // The "sub" directory does not exist yet, so saving has to create it.
        var path = Path.Combine(_dir, "sub", "shot.png");

        Assert.True(be.SaveScreenshot(path));

        var bytes = File.ReadAllBytes(path);
        // The fixed eight-byte PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        // Width follows the signature (8), the chunk length (4) and the chunk type (4), so it sits
        // at 16 and height at 20, both big-endian.
        Assert.Equal(64, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(48, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        var img = PngImage.Decode(bytes);
        Assert.Equal(Color.Red, img.GetPixel(5, 5));
        Assert.Equal(new Color(10, 20, 30), img.GetPixel(20, 5));
        Assert.Equal(Color.Blue, img.GetPixel(35, 40));
        // Inside the blue rectangle, which starts at x 24, but left of the clip, so the clear
        // colour remains.
        Assert.Equal(new Color(10, 20, 30), img.GetPixel(28, 40));
        // Red works out as (255 × 128 + 10 × 127) / 255 = 132.98, cut down to 132. Rounding to
        // nearest would give 133 and fail.
        Assert.Equal(new Color(132, 137, 142), img.GetPixel(5, 40)); // half white over the clear colour
        Assert.Equal(Color.Green, img.GetPixel(52, 8));             // the character's block
    }

    [Fact]
    public void Textures_keep_their_size_and_draw_their_pixels()
    {
        var texPath = Path.Combine(_dir, "tex.png");
        var tex = new PngImage(2, 1);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.White);
        tex.Save(texPath);
        using var be = new HeadlessBackend(8, 4);

        var t = be.LoadTexture(texPath);
        be.BeginFrame(Color.Black);
        // Stretching 2×1 to 8×4 makes each texel a 4×4 block, so x 1 falls in the red one and x 6
        // in the white one. The white tint leaves the colours unchanged.
        be.DrawTexture(t, t.Bounds, new RectF(0, 0, 8, 4), new Color(255, 255, 255));
        be.EndFrame();
        var img = be.Rasterise();

        Assert.Equal((2, 1, true), (t.Width, t.Height, t.IsValid));
        Assert.Equal(Color.Red, img.GetPixel(1, 1));
        Assert.Equal(Color.White, img.GetPixel(6, 1));
    }

    [Fact]
    public void A_texture_from_PNG_bytes_draws_their_pixels_and_other_bytes_give_an_invalid_one()
    {
        var png = new PngImage(2, 1);
        png.SetPixel(0, 0, Color.Red);
        png.SetPixel(1, 0, Color.White);
        using var be = new HeadlessBackend(8, 4);
        using var log = Debug.Capture();

        // The pixels come from the bytes passed in; the address serves as a name, which the log
        // check below looks for.
        var t = be.LoadTextureFromMemory(png.Encode(), "https://img.example/a.png");
        // Bytes that are not an image give an invalid texture and a logged error, not an
        // exception, so drawing code can test IsValid.
        var bad = be.LoadTextureFromMemory("<html>"u8.ToArray(), "https://img.example/b.png");
        be.BeginFrame(Color.Black);
        be.DrawTexture(t, t.Bounds, new RectF(0, 0, 8, 4), Color.White);
        be.EndFrame();
        var img = be.Rasterise();

        Assert.Equal((2, 1, true), (t.Width, t.Height, t.IsValid));
        Assert.Equal((Color.Red, Color.White), (img.GetPixel(1, 1), img.GetPixel(6, 1)));
        Assert.False(bad.IsValid);
        Assert.True(log.Contains("b.png", LogLevel.Error));
    }

    [Fact]
    public void Missing_texture_is_invalid_and_logged()
    {
        using var be = new HeadlessBackend();
        using var log = Debug.Capture();

        var t = be.LoadTexture(Path.Combine(_dir, "nope.png"));

        Assert.False(t.IsValid);
        Assert.True(log.Contains("nope.png"));
    }

    [Fact]
    public void Injected_input_is_returned_by_polls_and_wheel_lasts_one_poll()
    {
        using var be = new HeadlessBackend();
        // The held button and position are states and persist over polls. The wheel is a movement,
        // so repeating it would scroll again on each poll.
        be.SetInput(InputSnapshot.Mouse(3, 4, 0) with { ScrollDelta = new Vector2(0, 1) });

        var first = be.PollInput();
        var second = be.PollInput();

        Assert.Equal(new Vector2(3, 4), second.MousePosition);
        Assert.True(second.IsButtonHeld(0));
        Assert.Equal(new Vector2(0, 1), first.ScrollDelta);
        Assert.Equal(Vector2.Zero, second.ScrollDelta);
    }

    [Fact]
    public void Graphics_falls_back_to_a_headless_backend()
    {
        // Drops any backend set earlier, so the next line sees what Graphics supplies by itself.
        Graphics.Reset();
        Assert.IsType<HeadlessBackend>(Graphics.Backend);
        var mine = new HeadlessBackend();
        Graphics.Backend = mine;
        Assert.Same(mine, Graphics.Backend);
        Graphics.Reset();
    }
}
