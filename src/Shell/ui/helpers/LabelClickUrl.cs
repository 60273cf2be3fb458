using Engine;

/// <summary>
/// Opens the link under a click on its label's text. With callbacks in <see cref="onClick"/> they get the
/// link instead, whatever it is. Label text holds chat and server text, so only an absolute http or https
/// address with a host is opened in the browser; any other link is logged and left alone.
/// </summary>
public class LabelClickUrl : MonoBehaviour
{
    public List<Action<string>?> onClick = new();

    public void OnClick()
    {
        var label = GameObject.GetComponent<UILabel>();
        if (label == null) return;
        var url = label.GetUrlAtPosition(UICamera.lastWorldPosition);
        if (string.IsNullOrEmpty(url)) return;
        if (onClick.Count == 0)
        {
            Open(url);
            return;
        }
        // Re-read at every step: a callback may add or remove entries.
        for (int i = 0; i < onClick.Count; i++) onClick[i]?.Invoke(url);
    }

    private static void Open(string url)
    {
        if (Application.IsWebAddress(url, out var uri))
        {
            Application.OpenURL(uri.AbsoluteUri);
            return;
        }
        Debug.LogWarning($"LabelClickUrl: not an absolute http or https address, not opened: {Application.LinkForLog(url)}");
    }
}
