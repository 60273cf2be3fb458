using System.Collections;
using Engine;
using Widgets.CanvasUI;

namespace Tessil.Quarn;

/// <summary>Loads a promotion's picture into a raw image: downloaded, made a texture, set on the main thread.</summary>
internal static class PromotionImage
{
    /// <summary>Starts the load as a step of <paramref name="owner"/>; an item without an address loads nothing.</summary>
    public static void Load(MonoBehaviour owner, RawImage? target, string? url)
    {
        if (target == null)
        {
            Debug.LogWarning($"Promotion menu: \"{owner.GameObject.Name}\" has no image to show its picture in");
            return;
        }
        if (string.IsNullOrEmpty(url))
        {
            Debug.LogWarning($"Promotion menu: the item on \"{owner.GameObject.Name}\" has no image address; no picture loaded");
            return;
        }
        owner.StartCoroutine(Run(target, url));
    }

    static IEnumerator Run(RawImage target, string url)
    {
        using var request = EngineWebRequestTexture.GetTexture(url);
        request.SendWebRequest();
        yield return new WaitUntil(() => request.isDone);
        if (request.isNetworkError || request.isHttpError)
        {
            // The image stays as it was.
            Debug.Log(request.error);
            yield break;
        }
        var texture = EngineWebRequestTexture.GetContent(request);
        // A picture too large to decode has been refused, and logged, by the texture request.
        if (texture == null) yield break;
        if (!texture.IsValid)
        {
            Debug.LogWarning($"Promotion menu: the picture at {Application.LinkForLog(url)} is not a PNG; not shown");
            yield break;
        }
        if (!target.IsDestroyed) target.texture = texture;
    }
}
