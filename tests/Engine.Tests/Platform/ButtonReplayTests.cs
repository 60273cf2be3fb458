namespace Engine.Tests.Platform;

/// <summary>Button changes heard between polls come out one per frame; without any, the polled state is used.</summary>
[Collection("Engine")]
public sealed class ButtonReplayTests : IDisposable
{
    public ButtonReplayTests() => Input.Reset();
    public void Dispose() => Input.Reset();

    /// <summary>
    /// A fake window library: each frame is "changes heard before the poll : buttons held at the poll", the
    /// changes as button and + (down) or - (up), e.g. "0+ 0-:0" for a left click wholly between two polls.
    /// </summary>
    static int[] Replay(string frames)
    {
        var replay = new ButtonReplay();
        var reported = new List<int>();
        foreach (var frame in frames.Split(','))
        {
            var (changes, polled) = (frame.Split(':')[0], int.Parse(frame.Split(':')[1]));
            foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                replay.Record(change[0] - '0', change[1] == '+');
            reported.Add(replay.Next(polled));
        }
        return reported.ToArray();
    }

    [Theory]
    [InlineData("0+ 0-:0,:0,:0", new[] { 1, 0, 0 })]                       // a tap between two polls: press, then release
    [InlineData("0+ 0- 0+ 0-:0,:0,:0,:0,:0", new[] { 1, 0, 1, 0, 0 })]     // a double tap between two polls: both clicks
    [InlineData("0+:1,:1,0-:0,:0", new[] { 1, 1, 0, 0 })]                  // a press held over frames
    [InlineData("1+ 1- 0+:1,:1,:1", new[] { 3, 1, 1 })]                    // right tapped while left goes down
    [InlineData(":1,:1,:0", new[] { 1, 1, 0 })]                            // nothing heard (no callback): as polled
    [InlineData("0+ 0+ 0-:0,:0", new[] { 1, 0 })]                          // a repeated press is one press
    [InlineData("0-:0,:0", new[] { 0, 0 })]                                // a release of a button not down: nothing
    public void Changes_heard_between_polls_come_out_one_per_frame_in_order(string frames, int[] expected) =>
        Assert.Equal(expected, Replay(frames));

    [Fact]
    public void A_click_within_one_poll_is_seen_as_a_press_in_one_frame_and_its_release_in_the_next()
    {
        var replay = new ButtonReplay();
        var seen = new List<(bool down, bool held, bool up)>();
        void Frame()
        {
            // The per-frame query of the held state says "up" each time: the click fell between two polls.
            Input.BeginFrame(InputSnapshot.Mouse(640, 600) with { MouseButtons = replay.Next(0) });
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
        }
        Frame();
        replay.Record(0, true);
        replay.Record(0, false);
        Frame();
        Frame();
        Frame();
        Assert.Equal([(false, false, false), (true, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void A_long_backlog_keeps_its_latest_changes_and_ends_in_the_state_last_heard()
    {
        var replay = new ButtonReplay();
        for (int i = 0; i < 50; i++) { replay.Record(0, true); replay.Record(0, false); }
        var reported = Enumerable.Range(0, 12).Select(_ => replay.Next(0)).ToArray();
        Assert.Equal([1, 0, 1, 0, 1, 0, 1, 0, 0, 0, 0, 0], reported);
    }

    [Fact]
    public void The_window_librarys_button_callback_is_found_in_raylibs_symbol_table()
    {
        if (!OperatingSystem.IsLinux()) return;
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(library)) return; // this build carries no Linux raylib
        var found = ElfSymbols.Find(library, ["IsMouseButtonDown", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"]);
        Assert.Equal(3, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(typeof(ButtonReplayTests).Assembly.Location, ["x"]));
    }
}
