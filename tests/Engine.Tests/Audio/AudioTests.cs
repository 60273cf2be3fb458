/*
 * Checks that audio degrades quietly: playing without a window logs its notice once, and a missing
 * sound file is reported once and then served from a cache. Each test gets a fresh engine on a
 * headless backend with its own temporary content folder, and Dispose resets the engine before
 * deleting that folder. Engine state is static, so the shared xUnit collection keeps these tests
 * from running beside others in it.
 */
using Engine;

namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioTests : IDisposable
{
    readonly string _content = Path.Combine(Path.GetTempPath(), "audio-" + Guid.NewGuid().ToString("N"));

    public AudioTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "sounds"));
        // The test asks only whether the clip's file exists, so 44 zero bytes are enough.
        File.WriteAllBytes(Path.Combine(_content, "sounds", "click.wav"), new byte[44]);
        EngineHost.Reset();
        _ = new EngineHost(new EngineOptions { ContentDir = _content, Backend = new HeadlessBackend(), LoadConfig = false, OpenSettings = false });
    }

    public void Dispose()
    {
        EngineHost.Reset();
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }

    [Fact]
    public void Without_a_window_sounds_are_silent_and_say_so_once()
    {
        using var log = Debug.Capture();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Load("sounds/click");
        source.Play();
        source.PlayOneShot(source.clip);
        source.Play();
        Assert.False(source.isPlaying);
        Assert.False(AudioDevice.IsAvailable);
        Assert.Single(log.Entries, e => e.Message.Contains("sounds are silent"));
        Assert.True(source.clip.exists);
    }

    [Fact]
    public void A_missing_file_is_reported_once_and_cached()
    {
        using var log = Debug.Capture();
        var a = AudioClip.Load("sounds/none");
        var b = AudioClip.Load("sounds/none");
        Assert.Same(a, b);
        Assert.False(a.exists);
        Assert.Single(log.Entries, e => e.Message.Contains("no sound file for \"sounds/none\""));
    }
}
