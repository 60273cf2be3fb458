using Engine;

/// <summary>
/// Highlights, drop colliders and the panel depth of the formation screen, on backpack hero icons and on
/// formation slots alike (told apart by their tags). The highlight is the sibling "img_select_bg_2",
/// the drop collider the sibling "img_select_bg_1".
/// </summary>
public class UIQzDragEvent : MonoBehaviour
{
    const string Highlight = "img_select_bg_2";
    const string DropBox = "img_select_bg_1";

    public string BackPackHeroTag = "";
    public string GridTag = "";
    /// <summary>The parent (slot) of the backpack icon last pressed or dragged.</summary>
    public Transform? m_lastParent;
    public int panelDepth = 50;
    public int panelSortOrder = 50;

    bool IsSlot => GameObject.Tag == GridTag;
    bool IsHero => GameObject.Tag == BackPackHeroTag;

    static void Show(Transform? parent, string child, bool on)
    {
        var t = parent?.Find(child);
        if (t != null) t.GameObject.SetActive(on);
    }

    static void SetBox(Transform? parent, string child, bool on)
    {
        var box = parent?.Find(child)?.GameObject.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = on;
    }

    /// <summary>Called by the scripts: on a hero icon its sibling drop box, on a slot its own box collider.</summary>
    public void OnActiveBgBoxCollider(bool isActive)
    {
        if (IsHero) SetBox(Transform.Parent, DropBox, isActive);
        else if (IsSlot)
        {
            var box = GameObject.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = isActive;
        }
    }

    void OnPress(bool pressed)
    {
        var parent = Transform.Parent;
        if (parent?.Find(Highlight) == null) return;
        if (IsSlot) Show(parent, Highlight, false);
        else if (IsHero)
        {
            if (pressed) m_lastParent = parent;
            Show(parent, Highlight, pressed);
        }
    }

    void OnDragStart()
    {
        if (!IsHero) return;
        m_lastParent = Transform.Parent;
        var panel = m_lastParent?.GameObject.GetComponent<UIPanel>();
        if (panel != null)
        {
            panelDepth = panel.depth;
            panelSortOrder = panel.sortingOrder;
            // The dragged icon draws above the list.
            panel.depth = 50;
            panel.sortingOrder = 50;
        }
        Show(m_lastParent, Highlight, false);
    }

    void OnDragOver(GameObject dragged)
    {
        Debug.LogWarning("OnDragOver : " + name + "  " + dragged.Name);
        if (!Counts(dragged)) return;
        Show(Transform.Parent, Highlight, true);
        if (IsSlot)
        {
            if (dragged.Transform.Find(Highlight) != null) Show(dragged.Transform, Highlight, false);
            else Show(m_lastParent, Highlight, false);
        }
        else if (IsHero) Show(dragged.Transform, Highlight, false);
    }

    void OnDragOut(GameObject dragged)
    {
        if (!Counts(dragged)) return;
        Show(Transform.Parent, Highlight, false);
        if (IsSlot) Show(m_lastParent, Highlight, false);
        else if (IsHero) Show(dragged.Transform, Highlight, false);
    }

    bool Counts(GameObject dragged) => dragged != GameObject && dragged.Tag == BackPackHeroTag;

    void OnDrop(GameObject dropped)
    {
        if (dropped.Tag != BackPackHeroTag) return;
        var parent = Transform.Parent;
        if (dropped != GameObject)
        {
            Show(parent, Highlight, false);
            if (IsSlot)
            {
                // The slot is taken; the dropped hero's old place accepts drops again.
                SetBox(parent, DropBox, false);
                SetBox(dropped.GetComponent<UIQzDragEvent>()?.m_lastParent, DropBox, true);
            }
        }
        if (parent != null)
        {
            // Rebuilds the toolkit's widgets under the parent.
            parent.GameObject.SetActive(false);
            parent.GameObject.SetActive(true);
        }
    }

    void OnDragEnd()
    {
        if (!IsHero) return;
        Show(Transform, Highlight, false);
        if (m_lastParent == null) return;
        var panel = m_lastParent.GameObject.GetComponent<UIPanel>();
        if (panel != null)
        {
            panel.depth = panelDepth;
            panel.sortingOrder = panelSortOrder;
        }
        var highlight = m_lastParent.Find(Highlight);
        if (highlight != null) highlight.localPosition = System.Numerics.Vector3.Zero;
    }
}
