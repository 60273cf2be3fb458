using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>How a rigged model is drawn: deferred (queued with the frame) or immediate (at once, per call).</summary>
public enum RigDrawMode { Deferred, Immediate }

/// <summary>
/// A rigged 2D character of the rig runtime: a canvas with textured parts that named parameters move and
/// squash. The model file is JSON:
/// <code>
/// { "canvasWidth": 512, "canvasHeight": 640, "mode": "deferred",
///   "parameters": { "ANGLE_X": 0, "EYE_OPEN": 1 },
///   "parts": [ { "name": "eyes", "texture": 0, "rect": [x, y, w, h], "uv": [u, v, w, h],
///                "move": { "ANGLE_X": [dx, dy] }, "squashY": "EYE_OPEN" } ] }
/// </code>
/// "rect" is in canvas pixels (y down), "uv" in fractions of the part's texture (whole texture when left out);
/// each "move" parameter shifts the part by its value times the vector, "squashY" scales its height about its
/// centre by that parameter's value. Parts draw in file order.
/// </summary>
public sealed class RigModel
{
    private sealed record Part(string Name, int Texture, RectF Rect, RectF Uv, (string param, Vector2 per)[] Moves, string? SquashY);

    private readonly Part[] _parts;
    private readonly Dictionary<string, float> _params = new(StringComparer.Ordinal);
    private readonly List<TextureAsset?> _textures = new();
    private readonly RectF[] _placed;
    private Matrix4x4 _matrix = Matrix4x4.Identity;

    private RigModel(float width, float height, RigDrawMode mode, Part[] parts, Dictionary<string, float> defaults)
    {
        CanvasWidth = width;
        CanvasHeight = height;
        DrawMode = mode;
        _parts = parts;
        _placed = new RectF[parts.Length];
        foreach (var (k, v) in defaults) _params[k] = v;
    }

    public float CanvasWidth { get; }
    public float CanvasHeight { get; }
    public RigDrawMode DrawMode { get; }
    public int PartCount => _parts.Length;

    /// <summary>Reads a model file; bad JSON or a missing field is an <see cref="InvalidDataException"/>.</summary>
    public static RigModel Load(byte[] bytes)
    {
        RigRuntime.RequireStarted();
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            float w = root.GetProperty("canvasWidth").GetSingle(), h = root.GetProperty("canvasHeight").GetSingle();
            if (!(w > 0) || !(h > 0)) throw new InvalidDataException("the canvas needs a positive width and height");
            var mode = root.TryGetProperty("mode", out var m) && m.GetString() == "immediate" ? RigDrawMode.Immediate : RigDrawMode.Deferred;
            var defaults = new Dictionary<string, float>(StringComparer.Ordinal);
            if (root.TryGetProperty("parameters", out var ps))
                foreach (var p in ps.EnumerateObject()) defaults[p.Name] = p.Value.GetSingle();
            var parts = new List<Part>();
            foreach (var p in root.GetProperty("parts").EnumerateArray())
            {
                var moves = new List<(string, Vector2)>();
                if (p.TryGetProperty("move", out var mv))
                    foreach (var e in mv.EnumerateObject()) moves.Add((e.Name, new Vector2(e.Value[0].GetSingle(), e.Value[1].GetSingle())));
                parts.Add(new Part(
                    p.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                    p.TryGetProperty("texture", out var t) ? t.GetInt32() : 0,
                    Rect(p.GetProperty("rect")),
                    p.TryGetProperty("uv", out var uv) ? Rect(uv) : new RectF(0, 0, 1, 1),
                    moves.ToArray(),
                    p.TryGetProperty("squashY", out var sq) ? sq.GetString() : null));
            }
            return new RigModel(w, h, mode, parts.ToArray(), defaults);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException($"not a rig model: {e.Message}", e);
        }

        static RectF Rect(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
    }

    public void SetTexture(int number, TextureAsset? texture)
    {
        if (number < 0) throw new ArgumentOutOfRangeException(nameof(number));
        while (_textures.Count <= number) _textures.Add(null);
        _textures[number] = texture;
    }

    public float GetParam(string name) => _params.TryGetValue(name, out var v) ? v : 0f;
    public void SetParam(string name, float value) => _params[name] = value;

    /// <summary>From canvas pixels to world space (row vectors).</summary>
    public void SetMatrix(Matrix4x4 matrix) => _matrix = matrix;
    public Matrix4x4 Matrix => _matrix;

    /// <summary>Places every part on the canvas from the current parameter values.</summary>
    public void Update()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            var r = p.Rect;
            foreach (var (param, per) in p.Moves)
            {
                float v = GetParam(param);
                r = new RectF(r.x + per.X * v, r.y + per.Y * v, r.width, r.height);
            }
            if (p.SquashY != null)
            {
                float k = Math.Clamp(GetParam(p.SquashY), 0f, 1f), h = r.height * k;
                r = new RectF(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
            }
            _placed[i] = r;
        }
    }

    /// <summary>The part's place on the canvas after the last <see cref="Update"/>.</summary>
    public RectF PartRect(int index) => _placed[index];

    /// <summary>Draws the placed parts as <paramref name="camera"/> sees them (parts without a texture are skipped).</summary>
    public void Draw(Camera camera, IRenderBackend backend)
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            var r = _placed[i];
            if (r.height <= 0 || p.Texture >= _textures.Count || _textures[p.Texture] is not { } asset) continue;
            var tex = asset.GetTexture(backend);
            var a = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(r.x, r.y, 0), _matrix));
            var b = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), _matrix));
            var dst = RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            var src = new RectF(p.Uv.x * tex.Width, p.Uv.y * tex.Height, p.Uv.width * tex.Width, p.Uv.height * tex.Height);
            backend.DrawTexture(tex, src, dst, Color.White);
        }
    }
}
