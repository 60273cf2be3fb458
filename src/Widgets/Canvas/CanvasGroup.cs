namespace Widgets.CanvasUI;

/// <summary>
/// Fades, and switches input off for, an element and everything below it. Groups multiply down the tree
/// unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>When false, nothing of this part of the tree is hit by a raycast; what lies below gets the pointer.</summary>
    public bool blocksRaycasts = true;
    /// <summary>When false, controls of this part of the tree are shown and hit but do not act.</summary>
    public bool interactable = true;
    public bool ignoreParentGroups;

    /// <summary>Whether the groups from <paramref name="go"/> up let its controls act.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var group in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!group.enabled) continue;
                if (!group.interactable) return false;
                if (group.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
