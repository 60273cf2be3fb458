using System.Numerics;
using Engine;

/// <summary>
/// A click ripple the scripts trigger: a copy of the template grows from nothing, then fades with the
/// template's alpha tween and is destroyed. A new click replaces the ripple at once.
/// </summary>
public class DravelRipple : MonoBehaviour
{
    public GameObject? Prefabdravel;
    public GameObject? parent;
    public GameObject? color;

    /// <summary>Shows one ripple (the scripts call it on a tap).</summary>
    public void isTureClick()
    {
        Debug.Log("+++++++++++++++++++" + Prefabdravel!.Transform.position);
        if (color != null && !color.IsDestroyed) GameObject.DestroyImmediate(color);
        var ripple = GameObject.Instantiate(Prefabdravel);
        color = ripple;
        ripple.Transform.SetParent(parent!.Transform, true);
        ripple.Transform.localPosition = Vector3.Zero;
        ripple.Transform.localScale = Vector3.Zero;
        // The tween lives on the copy, so a copy replaced first takes its tween (and the fade) with it.
        ScaleTween.To(ripple, new Vector3(2f, 2f, 1f), 0.8f).OnComplete(StartFade);
    }

    private void StartFade()
    {
        var fade = color?.GetComponent<TweenAlpha>();
        Debug.Log("55555555555555555555555" + fade);
        if (fade == null) return;
        fade.ResetToBeginning();
        fade.PlayForward();
        fade.SetOnFinished(OnFadeOut);
    }

    /// <summary>The fade's finish handler: the ripple goes at once.</summary>
    public void OnFadeOut()
    {
        Debug.Log("sssssssssssssssssssssssssss");
        if (color != null && !color.IsDestroyed) GameObject.DestroyImmediate(color);
    }
}
