using Engine;

/// <summary>
/// One after-image ghost: it fades its material's "_Color" towards transparent black and, once its
/// <see cref="duration"/> is up, lists its object in the pool again (it stays shown until taken or cleared).
/// </summary>
public class MeshGhostItem : MonoBehaviour
{
    public float duration = 0.5f;
    internal float time;
    internal ColorF mColor;
    internal Material? mMat;
    /// <summary>The pool key the ghost returns under.</summary>
    internal string poolKey = "";
    /// <summary>The material is the ghost's own copy, released with it.</summary>
    internal bool ownsMaterial;

    public void Init(float duration, Material? mat, ColorF color)
    {
        this.duration = duration;
        mMat = mat;
        if (mat != null && mat.HasProperty(Shader.TintProperty)) mat.SetColor(Shader.TintProperty, color);
        mColor = color;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        time += dt;
        if (time > duration)
        {
            MeshGhostPool.Instance.Enqueue(poolKey.Length > 0 ? poolKey : name, GameObject);
            time = 0f;
        }
        else if (mMat != null)
        {
            mColor = ColorF.Lerp(mColor, ColorF.Clear, dt * duration);
            if (mMat.HasProperty(Shader.TintProperty)) mMat.SetColor(Shader.TintProperty, mColor);
        }
        base.Update();
    }

    protected override void OnDestroy()
    {
        var filter = GameObject.GetComponent<MeshFilter>();
        filter?.sharedMesh?.Dispose();
        if (ownsMaterial) mMat?.Dispose();
        base.OnDestroy();
    }
}
