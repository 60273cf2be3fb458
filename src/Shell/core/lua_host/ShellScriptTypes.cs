using System.Collections;
using LuaBinding;

/// <summary>
/// The client's own types that scripts call, with the base library's; the callables and script-implemented
/// interfaces script functions and tables become; and the members of other builds and of other platforms' base
/// libraries that scripts must not reach. The executable hands these to the script binding.
/// </summary>
public static class ShellScriptTypes
{
    public static readonly Type[] LuaCallCSharp =
    [
        typeof(AssetBundleHolder), typeof(TextAssetComponent), typeof(FontAssetComponent), typeof(FuncHelperUtil),
        typeof(ReferenceCollector), typeof(SdkManager), typeof(GlobalConstant), typeof(TopBarUI), typeof(UITweener),
        typeof(UIEventListener), typeof(TweenText), typeof(PTMixing), typeof(TestEffect), typeof(Rig2DModel),
        typeof(DravelRipple), typeof(ContentPackageCache), typeof(Hash128),
        // the base library's
        typeof(object), typeof(List<int>), typeof(Action<string>), typeof(Enum),
    ];

    public static readonly Type[] CSharpCallLua =
    [
        typeof(UIEventListener.VoidDelegate), typeof(UIEventListener.BoolDelegate),
        // the base library's callables (the engine's parameterless and scene-loaded actions among them)
        typeof(Action), typeof(Func<double, double, double>), typeof(Action<string>), typeof(Action<double>),
        typeof(Action<int>), typeof(Action<string, string>), typeof(Action<int, string>), typeof(IEnumerator),
        // what scripts implement for the shell, and the shell's own callables
        typeof(AssetBundleHolder.LuaABManager), typeof(UIButtonSound.LuaSoundManager),
        typeof(WebGLNativeInputField_UI.ChatLayer), typeof(WebGLNativeInputField_UI_Comm.PopupCommonInput),
        typeof(WebGLNativeInputField_UI_DanMu.DanmuLayer), typeof(WebGLNativeInputField_UI_Friend.FriendAddLayer),
        typeof(WebGLNativeInputField_UI_HOF.HOFManifestoLayer), typeof(WebGLNativeInputField_UI_Newname.LuaCreateRoleLayer),
        typeof(WebGLNativeInputField_UI_Readonly.ChangeNameLayer), typeof(WebGLNativeInputField_UI_Rename.ChangeNameLayer),
        typeof(WebGLNativeInputField_UI_Union.UnionInput), typeof(LuaBehaviourBase.LuaFunc),
        typeof(MsgProcessHandler.MsgDelegate),
    ];

    private const string FileSecurity = "System.Security.AccessControl.FileSecurity";
    private const string DirectorySecurity = "System.Security.AccessControl.DirectorySecurity";
    private const string Sections = "System.Security.AccessControl.AccessControlSections";

    public static readonly string[][] BlackList =
    [
        // members of other builds (this one has none of them)
        ["GlobalConstant", "IS_BUILDING"],
        ["GlobalConstant", "IS_ALL_STREA_AB"],
        ["GlobalConstant", "IS_NECESSARY_AB"],
        ["GlobalConstant", "IS_BUILD_iOS_REVIEW"],
        ["GlobalConstant", "iosReviewType"],
        ["GlobalConstant", "sdk"],
        ["GlobalConstant", "envir"],
        ["GlobalConstant", "r18"],
        // the package cache's no-backup flag exists on other platforms only
        ["ContentPackageCache", "SetNoBackupFlag", "CachedContentPackage"],
        ["ContentPackageCache", "SetNoBackupFlag", "System.String", typeof(Hash128).FullName!],
        ["ContentPackageCache", "ResetNoBackupFlag", "CachedContentPackage"],
        ["ContentPackageCache", "ResetNoBackupFlag", "System.String", typeof(Hash128).FullName!],
        // base-library members without a counterpart on the device
        ["System.Xml.XmlNodeList", "ItemOf"],
        ["System.IO.FileInfo", "GetAccessControl", Sections],
        ["System.IO.FileInfo", "SetAccessControl", FileSecurity],
        ["System.IO.DirectoryInfo", "GetAccessControl", Sections],
        ["System.IO.DirectoryInfo", "SetAccessControl", DirectorySecurity],
        ["System.IO.DirectoryInfo", "CreateSubdirectory", "System.String", DirectorySecurity],
        ["System.IO.DirectoryInfo", "Create", DirectorySecurity],
    ];
}
