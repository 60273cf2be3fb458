using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;

namespace Benchmarks.Widgets;

/// <summary>
/// Laying out one chat message of 2,000 characters of text with 200 inline images into lines of 600 units
/// (labels fitted one line at a time, image copies, line closing), including removing the elements it made
/// and one engine frame, which lets go of the removed components still waiting for their start.
/// The baseline measures the same text once with the same measurer: the least any layout must do.
/// A second group lays out one message of plain text, 10,000 characters (the baseline) against 100,000: each line
/// is fitted by measuring forward from its own start, so the ratio stays near 10.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ChatLayoutBenchmarks
{
    private PTMixing _chat = null!;
    private EngineHost _host = null!;
    private string _message = "";
    private string _text = "";
    private string _tenThousand = "";
    private string _hundredThousand = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset();
        var backend = new HeadlessBackend();
        _host = new EngineHost(new EngineOptions { Backend = backend, Clock = new ManualClock(), LoadConfig = false, OpenSettings = false });
        backend.Open(1280, 720, "bench");
        var line = new GameObject("Line").AddComponent<UISprite>();
        line.width = 600;
        var emote = new GameObject("Emote");
        emote.AddComponent<UISprite>().SetDimensions(30, 30);
        emote.SetActive(false);
        _chat = new GameObject("Chat").AddComponent<PTMixing>();
        _chat.uiSprite = line;
        _chat.Prefab = emote;
        _chat.FontSize = 24;

        // 200 runs of ten characters, mixed Latin and CJK, each followed by an image.
        var message = new StringBuilder();
        var text = new StringBuilder();
        for (int i = 0; i < 200; i++)
        {
            string run = i % 2 == 0 ? "Hello you " : "今天一起去森林吗？";
            run = run.PadRight(10, '!');
            message.Append(run).Append("{smile}");
            text.Append(run);
        }
        _message = message.ToString();
        _text = text.ToString();
        _tenThousand = LongText(10_000);
        _hundredThousand = LongText(100_000);
    }

    /// <summary>Plain text without images or breaks: Latin words and CJK runs taking turns.</summary>
    private static string LongText(int length)
    {
        var text = new StringBuilder(length + 16);
        for (int i = 0; text.Length < length; i++) text.Append(i % 2 == 0 ? "Hello you " : "今天一起去森林吗？");
        return text.ToString(0, length);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineHost.Reset();

    [Benchmark(Baseline = true), BenchmarkCategory("mixed message")]
    public float MeasureTheTextOnce() => UILabel.Measure(_text, 24).X;

    [Benchmark, BenchmarkCategory("mixed message")]
    public int LayOutTheMessage() => LayOut(_message);

    [Benchmark(Baseline = true), BenchmarkCategory("long text")]
    public int LayOutTenThousandCharacters() => LayOut(_tenThousand);

    [Benchmark, BenchmarkCategory("long text")]
    public int LayOutAHundredThousandCharacters() => LayOut(_hundredThousand);

    private int LayOut(string message)
    {
        _chat.SendChatMsg(message);
        var t = _chat.Transform;
        int made = t.ChildCount;
        for (int i = made - 1; i >= 0; i--) GameObject.DestroyImmediate(t.GetChild(i).GameObject);
        _host.Frame();
        return made;
    }
}
