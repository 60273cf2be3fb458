namespace Zeq.Quarn;

public sealed partial class Zeq
{
    /// <summary>The older layer's view of the SDK settings and the signed-in user.</summary>
    public class ZeqSdkSettings
    {
        public ZeqSdkSettings() { }

        public ZeqSdkSettings(SdkSettings settings, LoginInfo loginInfo, SocialApiInfo socialApiInfo)
        {
            AppId = settings.appId;
            GameName = settings.gameName;
            DevelopmentMode = ModeOf(settings.developmentMode);
            IsAdult = socialApiInfo.adult;
            UserId = loginInfo.userId;
            ExploitId = loginInfo.exploitId;
        }

        public string? AppId { get; set; }
        public string? GameName { get; set; }
        public DevelopmentMode DevelopmentMode { get; set; }
        public bool IsAdult { get; set; }
        public string? UserId { get; set; }
        public string? ExploitId { get; set; }

        /// <summary>Compared exactly; any other text, or none, is the sandbox.</summary>
        static DevelopmentMode ModeOf(string? mode) => mode switch
        {
            "release" => DevelopmentMode.Release,
            "guest_sandbox" => DevelopmentMode.GuestSandbox,
            "guest_release" => DevelopmentMode.GuestRelease,
            _ => DevelopmentMode.Sandbox,
        };
    }

    /// <summary>Where the social API lives, as the older layer named it.</summary>
    public class SocialApiEndpointConfig
    {
        public string? Host { get; set; }
        public string? Endpoint { get; set; }
        public string? Scheme { get; set; }
    }
}
