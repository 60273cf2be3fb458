/*
 * Sets the scroll bar to index / count on a click, then chooses the visible arrows from the value
 * read back from the bar, not from index. Start must run first, since it counts the entries that
 * the later divisions use.
 */
using Engine;

/// <summary>Up and down arrows beside a scrolling list longer than six entries; each click moves the bar one entry.</summary>
public class ActivityViewCtrl : MonoBehaviour
{
    public GameObject? buttonUp;
    public GameObject? buttonBottom;
    public UIScrollBar? _UIScrollBar;
    /// <summary>The number of entries.</summary>
    public float count;
    /// <summary>The current step.</summary>
    public float index;

    protected override void Start()
    {
        // Counted once here, so entries added later do not change the steps; a missing "Grid"
        // gives 0 and hides the lower arrow.
        count = Transform.Find("Grid")?.ChildCount ?? 0;
        buttonUp?.SetActive(false);
        if (count <= 6) buttonBottom?.SetActive(false);
        base.Start();
    }

    public void buttonBottomClick() => Step(1f);

    public void buttonUpClick() => Step(-1f);

    void Step(float by)
    {
        index += by;
        if (_UIScrollBar != null) _UIScrollBar.value = index / count;
        UpdateButtons();
    }

    public void OnScrollbarValueChanged()
    {
        if (count <= 6) return;
        UpdateButtons();
        float value = _UIScrollBar?.value ?? 0f;
        Debug.Log("bar:" + value);
        Debug.Log("1f / count:" + 1f / count);
        Debug.Log("count - 1) / count:" + (count - 1f) / count);
    }

    void UpdateButtons()
    {
        float value = _UIScrollBar?.value ?? 0f;
        // With 8 entries, buttonUp hides at 0.125 or less, buttonBottom at 0.875 or more, and
        // between them both show.
        if (value <= 1f / count) buttonUp?.SetActive(false);
        else if (value >= (count - 1f) / count) buttonBottom?.SetActive(false);
        else
        {
            buttonUp?.SetActive(true);
            buttonBottom?.SetActive(true);
        }
    }
}
