/// <summary>Moves the image of one textured widget to another: the image file when it names one, else the loaded texture.</summary>
internal static class HeroTextures
{
    public static void Copy(UITexture from, UITexture to) => Set(to, from.texturePath, from.mainTexture);

    public static void Swap(UITexture a, UITexture b)
    {
        var (pathA, texA) = (a.texturePath, a.mainTexture);
        Set(a, b.texturePath, b.mainTexture);
        Set(b, pathA, texA);
    }

    static void Set(UITexture to, string? path, Engine.Texture? texture)
    {
        if (path != null) to.texturePath = path;
        else to.mainTexture = texture;
    }
}
