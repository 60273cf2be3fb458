namespace Shell.Tests.Net;

/// <summary>Waiting on a condition with a generous deadline, for a loaded machine.</summary>
internal static class Wait
{
    public const int DeadlineMs = 15_000;

    public static void Until(Func<bool> condition, string what, int timeoutMs = DeadlineMs)
    {
        long deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) Assert.Fail($"timed out after {timeoutMs} ms waiting for {what}");
            Thread.Sleep(1);
        }
    }
}
