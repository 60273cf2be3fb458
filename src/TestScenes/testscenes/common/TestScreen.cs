using System.Reactive;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Engine;
using Reactive;
using Reactive.Diagnostics;
using Widgets.CanvasUI;

namespace TestScenes.Common;

/// <summary>
/// What the platform SDKs' test screens share: a named logger whose entries go to the debug log with the
/// screen's prefix and to a log view, the loading overlay, the lock over the screen's test state, the test
/// pattern and the error dump. A screen supplies its logger name, its line texts and its colours, and sets
/// itself up in its own order from the steps here.
/// </summary>
public abstract class TestScreen : MonoBehaviour
{
    // References set in the scene.
    public Button? clearAllLogsButton;
    public ScrollRect? logViewScrollRect;
    public GameObject? logViewItemPrefab;
    public CanvasGroup? loadingView;

    protected readonly DiagnosticLogger _logger;
    readonly TestLines _lines;
    readonly LogColours _colours;
    readonly CompositeDisposable _subscriptions = new();
    LogView? _logView;
    LoadingOverlay? _overlay;

    /// <param name="fullExceptionText">Whether the screen's exception entries carry the exception's full text
    /// (type, message and stack) rather than its message alone.</param>
    protected TestScreen(string loggerName, TestLines lines, LogColours colours, bool fullExceptionText = false)
    {
        _logger = new DiagnosticLogger(loggerName, fullExceptionText);
        _lines = lines ?? throw new ArgumentNullException(nameof(lines));
        _colours = colours ?? throw new ArgumentNullException(nameof(colours));
    }

    /// <summary>Every read and write of the screen's test state holds this lock.</summary>
    protected object StateGate { get; } = new();

    public DiagnosticLogger Logger => _logger;

    public LogView LogView => _logView ??= new LogView(
        logViewScrollRect ?? throw Missing(nameof(logViewScrollRect)),
        logViewItemPrefab ?? throw Missing(nameof(logViewItemPrefab)),
        _colours);

    LoadingOverlay Overlay => _overlay ??= new LoadingOverlay((loadingView ?? throw Missing(nameof(loadingView))).GameObject);

    InvalidOperationException Missing(string field) => new($"{GetType().Name} on \"{name}\": the scene does not set {field}");

    /// <summary>Kept until the screen is destroyed.</summary>
    protected void Keep(IDisposable subscription) => _subscriptions.Add(subscription);

    /// <summary>The screen's entries to the debug log (prefixed) and to the log view, until the screen is destroyed.</summary>
    protected void RouteLog() => Keep(LogRouting.Route(_logger.Name, LogView.Add));

    protected void WireClearButton() =>
        Keep(OnClick(clearAllLogsButton ?? throw Missing(nameof(clearAllLogsButton)), LogView.Clear));

    /// <summary>Runs <paramref name="action"/> on each click of <paramref name="button"/>; the subscription ends with the screen.</summary>
    protected IDisposable OnClick(Button button, Action action) =>
        button.OnClickAsObservable().SubscribeHandled(_ => action(), e => Engine.Debug.LogException(e));

    /// <summary>Each click of <paramref name="button"/> starts its own run of <paramref name="run"/>.</summary>
    protected void RunOnClick(Button? button, IObservable<Unit> run)
    {
        if (button == null) return;
        Keep(OnClick(button, () => Run(run)));
    }

    /// <summary>Starts one run; a run never cancels another.</summary>
    protected static void Run(IObservable<Unit> run) =>
        run.SubscribeHandled(_ => { }, e => Engine.Debug.LogException(e));

    /// <summary>Sets whether <paramref name="buttons"/> can be pressed from each value, on the main thread.</summary>
    protected void Enable(IObservable<bool> canPress, params Button?[] buttons) =>
        Keep(canPress.ObserveOnMainThread().SubscribeHandled(on =>
        {
            foreach (var b in buttons)
                if (b != null) b.interactable = on;
        }, e => Engine.Debug.LogException(e)));

    public IObservable<Unit> ShowLoading(IObservable<Unit> task) => Overlay.ShowLoading(task);

    public void BeginLoading() => Overlay.BeginLoading();

    public void EndLoading() => Overlay.EndLoading();

    public void DumpError(Exception error) => ErrorDump.Dump(_logger, error, _lines.HttpStatusLabel);

    /// <summary>One test in the screen's pattern (<see cref="TestPattern"/>).</summary>
    protected IObservable<Unit> Test<T>(string label, Func<IObservable<T>> start, Action<T> success) =>
        TestPattern.Build(_logger, _lines, label, start, success, DumpError);

    protected void Log(object? message) => _logger.Log(message);

    protected override void OnDestroy() => _subscriptions.Dispose();
}
