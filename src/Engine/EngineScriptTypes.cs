using System.Numerics;

namespace Engine;

/// <summary>
/// The engine types scripts call, the engine callables script functions become, and the engine members of
/// editor-only or other-platform builds that scripts must not reach (type full name, member, and parameter types
/// where one overload is meant). The executable hands these to the script binding.
/// </summary>
public static class EngineScriptTypes
{
    public static readonly Type[] LuaCallCSharp =
    [
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Camera),
        typeof(LayerMask), typeof(Ray), typeof(Ray2D), typeof(RectF), typeof(Time), typeof(GameObject),
        typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(Transform), typeof(Assets),
        typeof(TextAsset), typeof(AudioSource), typeof(AudioClip), typeof(AudioSettings), typeof(Animator),
        typeof(MeshRenderer), typeof(SpriteRenderer), typeof(Renderer), typeof(Sprite), typeof(Texture),
        typeof(EngineWebRequest), typeof(Mathf), typeof(Debug), typeof(SystemInfo), typeof(Screen),
        typeof(Application), typeof(SystemLanguage), typeof(SettingsStore), typeof(SceneManager), typeof(Scene),
        typeof(AsyncOperation),
    ];

    public static readonly Type[] CSharpCallLua =
    [
        typeof(Action<int, string, Transform>), typeof(Action<GameObject, object>),
    ];

    public static readonly string[][] BlackList =
    [
        ["Engine.EngineWebRequest", "movie"],
        ["Engine.EngineWebRequest", "MovieTexture"],
        ["Engine.EngineWebRequest", "GetMovieTexture"],
        ["Engine.Texture", "alphaIsTransparency"],
        ["Engine.Security", "GetChainOfTrustValue"],
        ["Engine.CanvasRenderer", "onRequestRebuild"],
        ["Engine.Light", "areaSize"],
        ["Engine.Light", "lightmapBakeType"],
        ["Engine.Light", "shadowAngle"],
        ["Engine.Light", "shadowRadius"],
        ["Engine.Light", "SetLightDirty"],
        ["Engine.MeshRenderer", "receiveGI"],
        ["Engine.AudioSettings", "GetSpatializerPluginNames"],
        ["Engine.AudioSettings", "GetSpatializerPluginName"],
        ["Engine.AudioSettings", "SetSpatializerPluginName", "System.String"],
        ["Engine.AnimatorOverrideController", "PerformOverrideClipListCleanup"],
        ["Engine.Application", "ExternalEval"],
        ["Engine.GameObject", "networkView"],
        ["Engine.Component", "networkView"],
        ["Engine.MonoBehaviour", "runInEditMode"],
    ];
}
