using Engine;

/// <summary>Carries one text asset for the scripts; the scene sets it.</summary>
public class TextAssetComponent : MonoBehaviour
{
    public TextAsset? TextAsset;
}

/// <summary>Carries one font for the scripts; the scene sets it.</summary>
public class FontAssetComponent : MonoBehaviour
{
    public FontAsset? FontAsset;
}

/// <summary>Carries one render texture for the scripts; the scene sets it.</summary>
public class RenderTextureAssetComponent : MonoBehaviour
{
    public RenderTextureAsset? RenderTextureAsset;
}
