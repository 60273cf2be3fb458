using System.Numerics;
using Engine;

/// <summary>
/// Scales a picture up on screens wider than 16:9 so it still fills the width: the factor is the screen's
/// aspect over 1920:1080, applied to the object's texture widget or sprite renderer when the component is
/// enabled, and again on a size change when <see cref="enabelAdjustAlways"/> is set (there is no editor here).
/// The per-device settings are kept for the scenes that set them; no device test here applies them.
/// </summary>
public class AdjustObjAspect : MonoBehaviour
{
    public static bool enabelAdjustAlways;

    public int mWidthDefault = 1920;
    public int mHeightDefault = 1080;
    public int mOriginWidth = Screen.width;
    public int mOriginHeight = Screen.height;

    public Vector3 ipad_scale = Vector3.One;
    public Vector3 ipad_pos;
    public Vector3 ipx_scale = Vector3.One;
    public Vector3 ipx_pos;
    public Vector3 two_k_scale;
    public Vector3 two_k_pos;
    public Vector3 android_pos;
    public Vector3 android_scale;
    public bool isEffectAdjust;
    public Vector3 effect_scale;

    /// <summary>The fit factor for a screen of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static float FitFactor(int width, int height)
    {
        float aspect = (float)width / height;
        return aspect > 1920f / 1080f ? aspect * 1080f / 1920f : 1f;
    }

    protected override void OnEnable()
    {
        ResetScale();
        base.OnEnable();
    }

    protected override void Update()
    {
        if (enabelAdjustAlways && (Screen.width != mOriginWidth || Screen.height != mOriginHeight))
        {
            ResetScale();
            mOriginWidth = Screen.width;
            mOriginHeight = Screen.height;
        }
        base.Update();
    }

    public void ResetScale()
    {
        if (GameObject.GetComponent<UITexture>() == null && GameObject.GetComponent<SpriteRenderer>() == null) return;
        float f = FitFactor(Screen.width, Screen.height);
        Transform.localScale = new Vector3(f, f, f);
    }
}
