using Reactive;
using Reactive.Diagnostics;

namespace PlatformCommon.Diagnostics;

/// <summary>
/// The sink both SDKs start: their logger's entries go to the engine's debug log with the SDK's prefix.
/// Plain entries appear only while the SDK says so; warnings, errors and exceptions always.
/// </summary>
public static class SdkLogSink
{
    /// <summary>Forwards <paramref name="entries"/> until disposed. <paramref name="plainMessagesShown"/> is
    /// asked for each plain entry; settings it cannot read yet (it throws an invalid-operation or
    /// null-reference error) drop the entry and keep the sink alive for the next one.</summary>
    public static IDisposable Start(IObservable<DiagnosticEntry> entries, string prefix, Func<bool> plainMessagesShown) =>
        entries.SubscribeHandled(entry =>
        {
            if (entry.Level == DiagnosticLevel.Log && !Shown(plainMessagesShown)) return;
            DebugLogSink.Write(entry with { Message = prefix + entry.Message });
        }, e => Engine.Debug.LogException(e));

    static bool Shown(Func<bool> plainMessagesShown)
    {
        try { return plainMessagesShown(); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            return false;
        }
    }
}
