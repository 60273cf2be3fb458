using Engine;

namespace Widgets.Tests.Canvas;

[Collection("Engine")]
public sealed class CanvasSceneTests : IDisposable
{
    readonly string _content = Path.Combine(Path.GetTempPath(), "canvas-scene-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessBackend _backend = new(1280, 720);
    readonly EngineHost _host;

    public CanvasSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        ComponentTypes.Register(typeof(CanvasSceneTests).Assembly);
        ComponentTypes.Register(typeof(UIWidget).Assembly);
        _host = new EngineHost(new EngineOptions
        {
            Clock = new ManualClock(),
            Backend = _backend,
            LoadConfig = false,
            OpenSettings = false,
            ContentDir = _content,
            DataDir = Path.Combine(_content, "data"),
        });
        _backend.Open(1280, 720, "scene");
        PingReceiver.Calls.Clear();
    }

    public void Dispose()
    {
        EngineHost.Reset();
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }

    [Fact]
    public void A_button_runs_the_listeners_its_scene_names_by_object_and_method_when_clicked()
    {
        File.WriteAllText(Path.Combine(_content, "scenes", "Buttons.json"), """
            { "objects": [
                { "name": "Target", "components": [ { "type": "PingReceiver" } ] },
                { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
                  "children": [
                    { "name": "Button", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [200, 80] },
                        { "type": "Image", "color": "#3A4760" },
                        { "type": "Widgets.CanvasUI.Button", "onClick": { "persistentCalls": [
                            { "target": { "ref": "Target" }, "methodName": "Ping" },
                            { "target": { "ref": "Target" }, "methodName": "OnBtnClick" } ] } } ] } ] } ] }
            """);
        SceneManager.LoadScene("Buttons");
        foreach (var down in new[] { false, false, true, false })
        {
            _backend.SetInput(down ? InputSnapshot.Mouse(100, 40, 0) : InputSnapshot.Mouse(100, 40));
            _host.Frame();
        }
        Assert.Equal(["PingReceiver.Ping", "PingReceiver.OnBtnClick Button"], PingReceiver.Calls);
    }
}
