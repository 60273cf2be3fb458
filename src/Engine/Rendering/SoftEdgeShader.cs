using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The fragment shader that fades what is drawn towards the edges of a <see cref="SoftEdge"/>, point by point:
/// raylib's own texturing and colouring, with the opacity scaled by the distance to the nearest edge. Loaded on
/// first use once the window is open; where it does not compile, drawing is only clipped (one warning).
/// </summary>
internal sealed class SoftEdgeShader : IDisposable
{
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 softRect;   // window pixels, y down: x, y, width, height
        uniform vec2 softness;   // window pixels
        uniform vec3 view;       // framebuffer pixels per window pixel (x, y) and the framebuffer's height
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x / view.x, (view.z - gl_FragCoord.y) / view.y);
            float f = 1.0;
            if (softness.x > 0.0) f = min(f, min(p.x - softRect.x, softRect.x + softRect.z - p.x) / softness.x);
            if (softness.y > 0.0) f = min(f, min(p.y - softRect.y, softRect.y + softRect.w - p.y) / softness.y);
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor.a *= clamp(f, 0.0, 1.0);
        }
        """;

    private Raylib_cs.Shader _shader;
    private bool _tried, _loaded, _active;
    private int _rectAt, _softnessAt, _viewAt;

    /// <summary>Draws what follows with the fade of <paramref name="edge"/> (the caller has flushed the batch).</summary>
    public void Begin(SoftEdge edge)
    {
        if (!Load()) return;
        int screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
        float renderH = Raylib.GetRenderHeight();
        var view = new Vector3(Raylib.GetRenderWidth() / (float)screenW, renderH / screenH, renderH);
        var r = edge.Rect;
        Raylib.SetShaderValue(_shader, _rectAt, new Vector4(r.x, r.y, r.width, r.height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _softnessAt, edge.Softness, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _viewAt, view, ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_shader);
        _active = true;
    }

    /// <summary>Back to raylib's own shader; what was drawn under the fade is flushed first.</summary>
    public void End()
    {
        if (!_active) return;
        _active = false;
        Raylib.EndShaderMode();
    }

    private unsafe bool Load()
    {
        if (_tried) return _loaded;
        _tried = true;
        nint fs = Marshal.StringToCoTaskMemUTF8(Source);
        try { _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs); } // null: raylib's own vertex shader
        finally { Marshal.FreeCoTaskMem(fs); }
        _loaded = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_loaded)
        {
            Debug.LogWarning("Soft clip edges are drawn hard: the fading shader did not compile");
            return false;
        }
        _rectAt = Raylib.GetShaderLocation(_shader, "softRect");
        _softnessAt = Raylib.GetShaderLocation(_shader, "softness");
        _viewAt = Raylib.GetShaderLocation(_shader, "view");
        return true;
    }

    public void Dispose()
    {
        _active = false;
        if (_loaded) Raylib.UnloadShader(_shader);
        _loaded = false;
        _tried = false;
    }
}
