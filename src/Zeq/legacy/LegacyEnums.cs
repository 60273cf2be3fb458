namespace Zeq.Quarn;

public enum DevelopmentMode
{
    Sandbox = 1,
    Release = 2,
    GuestSandbox = 3,
    GuestRelease = 4,
}

/// <summary>The platform pages of the older plug-in; the number is what it receives.</summary>
public enum WebViewPage
{
    Profile = 1,
    Support = 2,
    Inquiry = 3,
    Setting = 4,
    Invite = 5,
    Payment = 6,
    Point = 7,
}

/// <summary>Which platform dialog a task event is about.</summary>
public enum TaskEventClassType
{
    ProfileDialog = 257,
    InviteDialog = 258,
    PaymentDialog = 259,
    SettingDialog = 260,
    SupportDialog = 261,
    InquiryDialog = 262,
    PointDialog = 263,
    Splash = 272,
    MainMenu = 273,
}

public enum TaskEventType
{
    Open = 257,
    Close = 258,
    Cancel = 259,
    Error = 260,
    Destroy = 261,
}
