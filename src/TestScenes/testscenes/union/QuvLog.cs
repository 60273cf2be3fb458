using Engine;
using Widgets.Immediate;
using static QuvSDKHelper;

namespace TestScenes.Union;

/// <summary>The union SDK's track test: two sample tracking events and the way back to the demo.</summary>
public sealed class QuvLog : Behaviour, IGuiStep
{
    public const string Title = "QuvTrackDemo";
    public const string DemoScene = "QuvUnionSDKQuarnDemo";
    // Sample addresses from the private and documentation ranges: no real server is named.
    public const string SampleServerIp = "192.168.1.20";
    public const string SampleNetspeedIp = "203.0.113.7";

    public void OnGUI()
    {
        GUI.skin.label.fontSize = 50;
        GUI.skin.button.fontSize = 40;
        int h = Screen.height / 9;
        float w = Screen.width - 100;
        GUI.Label(new RectF(50, 10, w, h - 10), Title);
        if (GUI.Button(new RectF(50, h + 10, w, h - 10), "Back")) SceneManager.LoadSceneAsync(DemoScene).allowSceneActivation = true;
        if (GUI.Button(new RectF(50, 5 * h + 10, w, h - 10), "ups log")) track("ups_delay", UpsDelay());
        if (GUI.Button(new RectF(50, 6 * h + 10, w, h - 10), "fps log")) track("ups_fps", UpsFps());
    }

    internal static Dictionary<string, string> UpsDelay() => QuvParam.Builder()
        .put("fps", "30").put("zid", "102").put("server_id", "1").put("role_id", "6").put("user_id", "0")
        .put("scene", "123").put("scene_id", "321").put("server_ip", SampleServerIp).put("server_port", "6678")
        .put("avg_ping", "200").put("min_ping", "150").put("max_ping", "300")
        .put("server_respond_avg", "250").put("server_respond_max", "300").put("server_respond_min", "200")
        .put("netspeed_state", "1").put("netspeed_ip", SampleNetspeedIp).put("netspeed_type", "1")
        .put("track_platform", "ulvaron").toDictionary();

    internal static Dictionary<string, string> UpsFps() => QuvParam.Builder()
        .put("zid", "102").put("server_id", "1").put("role_id", "6").put("user_id", "0")
        .put("scene", "123").put("scene_id", "321")
        .put("under30_cnt", "10").put("under30_fps_avg", "10").put("under30_fps_max", "10").put("under30_fps_min", "10")
        .toDictionary();
}
