/// <summary>
/// The page calls of the browser edition's text-input overlay. No page hosts this edition: every call does
/// nothing, and the value reads are the empty text and the flags false.
/// </summary>
public static class WebNativeDialog
{
    /// <summary>
    /// The arguments are dropped, not stored: neither the box nor maxlength takes effect, and a
    /// later GetOverlayDialogValue does not give defaultValue back.
    /// </summary>
    public static void SetUpOverlayDialog(string defaultValue, int x, int y, int width, int height, int s, int maxlength) { }
    public static void SetUpOverlayDialogCommitBtn(int x, int y, int width, int height) { }
    public static void SetUpOverlayDialogMaxLength(int l) { }
    /// <summary>
    /// WebInputField.OverlayValue returns this on a commit; JsToQuarn writes it into the label and
    /// passes the label's text to Commit, so a change here reaches the script layer of each field
    /// that keeps the default OverlayValue.
    /// </summary>
    public static string GetOverlayDialogValue() => "";
    /// <summary>
    /// Constant, so a loop that runs while the overlay is active ends at its first check, and one
    /// that waits for it to open would not end.
    /// </summary>
    public static bool IsOverlayDialogActive() => false;
    /// <summary>
    /// Independent of IsOverlayDialogActive: a caller that polls both sees neither an open overlay
    /// nor a cancelled one.
    /// </summary>
    public static bool IsOverlayDialogCanceled() => false;

    /// <summary>
    /// The suffixed calls share no state with the unsuffixed ones; this signature carries no
    /// maxlength.
    /// </summary>
    public static void SetUpOverlayDialog_Danmu(string defaultValue, int x, int y, int width, int height, int s) { }
    public static void SetUpOverlayDialog_Newname(string defaultValue, int x, int y, int width, int height, int s) { }
    public static void SetUpOverlayDialog_Readonly(string defaultValue, int x, int y, int width, int height, int s) { }
    public static void SetUpOverlayDialog_Rename(string defaultValue, int x, int y, int width, int height, int s) { }

    public static void SetUpOverlayDialogCommitBtn_Danmu(int x, int y, int width, int height) { }
    public static void SetUpOverlayDialogCommitBtn_Newname(int x, int y, int width, int height) { }
    public static void SetUpOverlayDialogCommitBtn_Readonly(int x, int y, int width, int height) { }
    public static void SetUpOverlayDialogCommitBtn_Rename(int x, int y, int width, int height) { }

    /// <summary>
    /// Reads no value given to SetUpOverlayDialog_Danmu, whose body keeps nothing.
    /// </summary>
    public static string GetOverlayDialogValue_Danmu() => "";
    public static string GetOverlayDialogValue_Newname() => "";
    public static string GetOverlayDialogValue_Readonly() => "";
    public static string GetOverlayDialogValue_Rename() => "";

    public static bool IsOverlayDialogActive_Danmu() => false;
    public static bool IsOverlayDialogActive_Newname() => false;
    public static bool IsOverlayDialogActive_Readonly() => false;
    public static bool IsOverlayDialogActive_Rename() => false;

    public static bool IsOverlayDialogCanceled_Danmu() => false;
    public static bool IsOverlayDialogCanceled_Newname() => false;
    public static bool IsOverlayDialogCanceled_Readonly() => false;
    public static bool IsOverlayDialogCanceled_Rename() => false;
}
