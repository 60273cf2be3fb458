using Engine;

/// <summary>The build's language, channel and content rating as scene fields; it does nothing itself.</summary>
public class LanguageTypeSet : Behaviour
{
    public GlobalConstant.LanguageType Language = GlobalConstant.LanguageType.CN;
    public GlobalConstant.SDKType SDK = GlobalConstant.SDKType.PELLAM_INLAND;
    public GlobalConstant.R18Type R18 = GlobalConstant.R18Type.General;
}
