/*
 * Tests how RepeatedErrors thins out an error that keeps recurring. The first report at a place is
 * logged in full, later ones are added up into count lines, and a different message or place is
 * logged in full again. The state is static, so the constructor and Dispose both reset it, and
 * Dispose also puts back the interval that one test shortens.
 */
namespace Engine.Tests;

/// <summary>An error that repeats at one place is written once in full, then counted at most once per interval.</summary>
[Collection("Engine")]
public sealed class RepeatedErrorsTests : IDisposable
{
    private readonly LogCapture _log = Debug.Capture();

    public RepeatedErrorsTests()
    {
        Debug.WriteToStandardError = false;
        RepeatedErrors.Reset();
    }

    public void Dispose()
    {
        RepeatedErrors.CountInterval = TimeSpan.FromSeconds(1);
        RepeatedErrors.Reset();
        _log.Dispose();
    }

    private sealed class Failing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("broken every frame");
    }

    [Fact]
    public void A_component_failing_600_times_is_logged_in_full_once()
    {
        using var w = new TestWorld();
        new GameObject("Broken").AddComponent<Failing>();
        w.Step(600);

        var lines = _log.Entries.Where(e => e.Message.Contains("broken every frame", StringComparison.Ordinal)).ToList();
        Assert.Single(lines, e => e.Level == LogLevel.Exception && e.Message.Contains("   at ", StringComparison.Ordinal));
        // The 600 frames take an unknown amount of real time, and each elapsed interval may add a
        // count line, so the test accepts a range instead of an exact number.
        Assert.InRange(lines.Count, 1, 12);
    }

    [Fact]
    public void Repeats_are_counted_per_place_and_a_new_message_is_written_in_full()
    {
        RepeatedErrors.CountInterval = TimeSpan.FromMilliseconds(20);
        var error = new InvalidOperationException("disk full");
        int reported = 0;
        long deadline = Environment.TickCount64 + 5000;
        // Reports until two count lines have appeared, so the number of reports depends on timing
        // and is kept in reported. The deadline turns a missing count line into a failure instead
        // of an endless loop.
        while (_log.Entries.Count(e => e.Message.Contains("the same error", StringComparison.Ordinal)) < 2)
        {
            Assert.True(Environment.TickCount64 < deadline, "no count line was written");
            RepeatedErrors.Report("Saver.Update", error);
            reported++;
            Thread.Sleep(1);
        }
        RepeatedErrors.Report("Loader.Update", error);               // another place: in full
        // A new message at the same place also flushes the "disk full" repeats still pending,
        // without which the sum below would fall short.
        RepeatedErrors.Report("Saver.Update", new InvalidOperationException("disk gone"));

        var entries = _log.Entries;
        // One entry from Saver.Update and one from Loader.Update.
        Assert.Equal(2, entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("disk full", StringComparison.Ordinal)));
        Assert.Single(entries, e => e.Level == LogLevel.Exception && e.Message.Contains("disk gone", StringComparison.Ordinal));
        // Split at spaces, "Saver.Update: the same error 7 ..." has its number at index 4, so
        // rewording the log line breaks this parse.
        var counted = entries.Where(e => e.Message.StartsWith("Saver.Update: the same error ", StringComparison.Ordinal))
            .Select(e => int.Parse(e.Message.Split(' ')[4])).ToList();
        // Every report after the first is in some count line; the last lines flush what was pending at the change.
        Assert.Equal(reported - 1, counted.Sum());
        Assert.All(entries.Where(e => e.Message.Contains("the same error", StringComparison.Ordinal)),
            e => Assert.EndsWith(": disk full", e.Message));
    }

    [Fact]
    public void An_expected_condition_is_written_as_one_line_without_a_stack()
    {
        RepeatedErrors.Report("Net.pump", new InvalidDataException("frame too short"), withStack: false);
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("Net.pump: frame too short", line.Message);
    }
}
