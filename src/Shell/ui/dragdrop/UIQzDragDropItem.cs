using System.Numerics;
using Engine;
using LuaBinding;

/// <summary>
/// A backpack hero icon of the formation screen. Released over a formation slot it goes into the slot
/// (the slot's "button_hero" shows its texture); released over another hero the two swap textures;
/// anywhere else it returns to where its drag started. Each completed move is reported to the scripts'
/// callback with the two parents' names; the callback is released on destruction and at the teardown.
/// </summary>
public class UIQzDragDropItem : UIDragDropItem
{
    public delegate void MoveCallback(string draggedParent, string targetParent);

    public string BackPackHeroTag = "";
    public string GridTag = "";
    public Vector3 m_dragHeroPosition;
    /// <summary>Local position of the icons a completed move places.</summary>
    public Vector3 m_movePosition = new(20f, 100f, 0f);
    [NonSerialized] public MoveCallback? m_callBack;

    static readonly LiveCallbackHolders<UIQzDragDropItem> Live = new(held => held.ReleaseCallback());

    /// <summary>Keeps the scripts' callback; <paramref name="childCount"/> is not used.</summary>
    public void InitHeroDragItem(int childCount, MoveCallback? callBack)
    {
        if (!ReferenceEquals(m_callBack, callBack)) ReleaseCallback();
        m_callBack = callBack;
    }

    protected override void Awake()
    {
        Live.Add(this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        ReleaseCallback();
        Live.Remove(this);
        base.OnDestroy();
    }

    void ReleaseCallback()
    {
        var held = m_callBack;
        m_callBack = null;
        LuaDelegates.Release(held);
    }

    protected override void OnDragDropStart()
    {
        m_dragHeroPosition = Transform.localPosition;
        base.OnDragDropStart();
    }

    protected override void OnDragDropRelease(GameObject? surface)
    {
        base.OnDragDropRelease(surface);
        // Over nothing at all the icon is treated as over an untagged surface: it goes back to its start.
        if (surface == null || (surface.Tag != GridTag && surface.Tag != BackPackHeroTag))
        {
            Transform.localPosition = m_dragHeroPosition;
            return;
        }
        string draggedParent = Transform.Parent?.GameObject.Name ?? "";
        string targetParent = surface.Transform.Parent?.GameObject.Name ?? "";
        if (surface.Tag == GridTag)
        {
            Transform.localPosition = m_movePosition;
            var slotHero = surface.Transform.Parent?.Find("button_hero");
            GameObject.SetActive(false);
            if (slotHero != null)
            {
                slotHero.localPosition = m_movePosition;
                slotHero.GameObject.SetActive(true);
                var shown = slotHero.GameObject.GetComponent<UITexture>();
                var own = GameObject.GetComponent<UITexture>();
                if (shown != null && own != null)
                {
                    HeroTextures.Copy(own, shown);
                    shown.MakePixelPerfect();
                }
            }
            Report(draggedParent, targetParent, swap: false);
            return;
        }
        var mine = GameObject.GetComponent<UITexture>();
        var theirs = surface.GetComponent<UITexture>();
        if (mine != null && theirs != null)
        {
            HeroTextures.Swap(mine, theirs);
            mine.MakePixelPerfect();
            theirs.MakePixelPerfect();
        }
        Report(draggedParent, targetParent, swap: true);
        Transform.localPosition = m_movePosition;
        surface.Transform.localPosition = m_movePosition;
    }

    void Report(string draggedParent, string targetParent, bool swap)
    {
        if (m_callBack == null)
        {
            Debug.LogWarning("m_callBack is null");
            return;
        }
        if (swap) Debug.LogWarning(" ===== " + draggedParent + "  " + targetParent);
        m_callBack(draggedParent, targetParent);
    }
}
