/*
 * Loads a scene from JSON and checks that a click on its button calls the two methods the scene
 * binds to it. The constructor empties PingReceiver's static log; the test then writes the scene,
 * loads it, plays the mouse frame by frame and compares the log.
 */
using Engine;

namespace Widgets.Tests.Canvas;

[Collection("Engine")]
public sealed class CanvasSceneTests : IDisposable
{
    readonly SceneFolderWorld _world = new("canvas-scene");

    public CanvasSceneTests() => PingReceiver.Calls.Clear();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_button_runs_the_listeners_its_scene_names_by_object_and_method_when_clicked()
    {
        _world.WriteScene("Buttons", """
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
        // The pointer rests inside the 200 by 80 button; one press and one release make a single
        // click, so each listener is logged once.
        foreach (var down in new[] { false, false, true, false })
            _world.Frame(100, 40, down);
        Assert.Equal(["PingReceiver.Ping", "PingReceiver.OnBtnClick Button"], PingReceiver.Calls);
    }
}
