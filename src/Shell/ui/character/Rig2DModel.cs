using System.Numerics;
using Engine;

/// <summary>
/// Shows one rigged 2D character on its object: loads the model, its textures and its motions, loops motion 0,
/// blinks, plays one-shot motions for the scripts, draws only for the cameras meant for it ("camere_1600_..."),
/// and tells whether a tap hit the character's body.
/// </summary>
public class Rig2DModel : MonoBehaviour, IRenderObject
{
    /// <summary>Cameras whose names begin with this draw the character.</summary>
    public const string CameraPrefix = "camere_1600_";
    private const int MotionsNeeded = 7;

    public TextAsset? modleFile;
    /// <summary>Kept for the scripts; no effect on the view.</summary>
    public TextAsset? physicsFile;
    internal RigModel? rig2DModel;
    public TextureAsset[] tex = [];
    public TextAsset[] motionFiles = [];
    internal RigMotion[] motions = [];
    internal Matrix4x4 rig2DCanvasPos = Matrix4x4.Identity;
    internal RigMotionQueue motionQueueManager = new();
    /// <summary>Kept for the scripts; no effect on the view.</summary>
    public int motionsIndex;
    internal RigEyeBlink eyeBlink = new();
    internal Camera? textureCamera;
    public UITexture? texture;

    protected override void OnEnable()
    {
        Camera.AddRenderObject(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Camera.RemoveRenderObject(this);
        base.OnDisable();
    }

    protected override void Start()
    {
        Load();
        base.Start();
    }

    private void Load()
    {
        RigRuntime.Init();
        // Without a model or the seven motions there is nothing sound to show: say what is missing and draw nothing.
        if (modleFile == null || motionFiles.Length < MotionsNeeded)
        {
            var missing = modleFile == null ? "no model file" : $"{motionFiles.Length} motion files of the {MotionsNeeded} needed";
            Debug.LogError($"Rig2DModel on \"{name}\": {missing}; the character is not shown");
            return;
        }
        try
        {
            var model = RigModel.Load(modleFile.bytes);
            for (int i = 0; i < tex.Length; i++) model.SetTexture(i, tex[i]);
            float w = model.CanvasWidth;
            rig2DCanvasPos = Matrix4x4.CreateOrthographicOffCenter(0f, w, w, 0f, 50f, -50f);
            var loaded = new RigMotion[motionFiles.Length];
            for (int i = 0; i < motionFiles.Length; i++)
            {
                var file = motionFiles[i] ?? throw new InvalidDataException($"motion file {i} is not set");
                loaded[i] = RigMotion.Load(file.bytes);
            }
            for (int i = 1; i <= 6; i++)
            {
                loaded[i].FadeOutMs = 1;
                loaded[i].Loop = false;
            }
            loaded[0].Loop = true;
            motions = loaded;
            rig2DModel = model;
            motionQueueManager.StartMotion(motions[0], false);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"Rig2DModel on \"{name}\": {e.Message}; the character is not shown");
        }
    }

    protected override void Update()
    {
        var model = rig2DModel;
        if (model != null)
        {
            model.SetMatrix(rig2DCanvasPos * Transform.localToWorldMatrix);
            model.Update();
            motionQueueManager.UpdateParam(model);
            if (motionQueueManager.IsFinished()) motionQueueManager.StartMotion(motions[0], false);
            eyeBlink.SetParam(model);
            model.Update();
        }
        base.Update();
    }

    /// <summary>Starts motion <paramref name="motionIndex"/>; the idle motion comes back by itself after it.</summary>
    public void StartOneMotion(int motionIndex)
    {
        if (rig2DModel == null) return;
        motionQueueManager.StartMotion(motions[motionIndex], false);
    }

    /// <summary>Takes the widget for the hit test and the UI camera at "uiroot_scene/camera_ui".</summary>
    public void SetTextureAndCamera(UITexture texture)
    {
        this.texture = texture;
        textureCamera = GameObject.Find("uiroot_scene/camera_ui")?.GetComponent<Camera>();
    }

    /// <summary>
    /// Whether the pointer is on the body: a box from 0.6 s left to 0.6 s right of the widget's position and
    /// from s below to 0.9 s above it (s the widget's x scale in the world, so the box keeps its size against the
    /// character when the widget's UI root scales to the window), all edges outside. Without a widget, true.
    /// The box's outline stays 2 s in the debug view.
    /// </summary>
    public bool CheckIsClickOnBody()
    {
        if (texture == null) return true;
        var mouse = Input.mousePosition;
        var p = textureCamera?.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, 0f)) ?? Vector3.Zero;
        var a = texture.Transform.position;
        float s = texture.Transform.lossyScale.X;
        var blue = Color.Blue;
        Vector3 Corner(float x, float y) => a + s * new Vector3(x, y, 0f);
        DebugLines.Draw(Corner(-0.6f, 0.9f), Corner(0.6f, 0.9f), blue, 2f);
        DebugLines.Draw(Corner(0.6f, 0.9f), Corner(0.6f, -1f), blue, 2f);
        DebugLines.Draw(Corner(0.6f, -1f), Corner(-0.6f, -1f), blue, 2f);
        DebugLines.Draw(Corner(-0.6f, -1f), Corner(-0.6f, 0.9f), blue, 2f);
        float dy = p.Y - a.Y;
        return MathF.Abs(a.X - p.X) < 0.6f * s && -s < dy && dy < 0.9f * s;
    }

    public void OnRenderObject(Camera camera, IRenderBackend backend)
    {
        var model = rig2DModel;
        if (model == null || !camera.name.StartsWith(CameraPrefix, StringComparison.Ordinal)) return;
        model.Draw(camera, backend);
        if (model.DrawMode == RigDrawMode.Immediate) model.Draw(camera, backend);
    }
}
