using System.Globalization;
using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>
/// Writes a data folder whose config.json and Zeq plug-in file point the App at a running fake platform:
/// the core API, the gateway and the social REST API on loopback, and the fake's test account and keys.
/// </summary>
public static class FakeZeqDataFolder
{
    public const string PluginFile = "plugins/zeq.json";

    public static void Write(string dataDir, FakeZeqPlatform platform)
    {
        Directory.CreateDirectory(Path.Combine(dataDir, "plugins"));
        var config = new JsonObject
        {
            ["zeq.endpoint"] = platform.Endpoint,
            ["zeq.endpointSandbox"] = platform.EndpointSandbox,
            ["zeq.gatewayUrl"] = platform.GatewayUrl,
            ["zeq.gatewayUrlSandbox"] = platform.GatewayUrlSandbox,
            ["zeq.plugin"] = PluginFile,
        };
        var plugin = new JsonObject
        {
            ["loginInfo"] = new JsonObject
            {
                ["userId"] = FakeZeqPlatform.UserId,
                ["exploitId"] = FakeZeqPlatform.ExploitId,
                ["accessToken"] = new JsonObject { ["token"] = FakeZeqPlatform.Token, ["tokenSecret"] = FakeZeqPlatform.TokenSecret },
                ["securityToken"] = new JsonObject
                {
                    ["token"] = FakeZeqPlatform.FirstSecurityToken,
                    ["dateTime"] = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                },
            },
            ["settings"] = new JsonObject
            {
                ["appId"] = FakeZeqPlatform.AppId,
                ["gameName"] = "Landscape",
                ["developmentMode"] = "sandbox",
                ["consumerKey"] = FakeZeqPlatform.ConsumerKey,
                ["consumerSecret"] = FakeZeqPlatform.ConsumerSecret,
                ["environment"] = "dev",
            },
            ["socialApiInfo"] = new JsonObject
            {
                ["adult"] = false,
                ["scheme"] = "http",
                ["host"] = platform.Server.HostText,
                ["endpoint"] = FakeZeqPlatform.RestPath,
            },
            ["communityInfo"] = new JsonObject { ["available"] = true, ["title"] = "Community" },
            ["webView"] = new JsonObject
            {
                ["Invite"] = new JsonObject { ["kind"] = 1, ["values"] = new JsonArray("20001", "20003"), ["message"] = "invited" },
                ["Payment"] = new JsonObject { ["kind"] = 1, ["value"] = "paid", ["message"] = "ok" },
            },
        };
        File.WriteAllText(Path.Combine(dataDir, "config.json"), config.ToJsonString());
        File.WriteAllText(Path.Combine(dataDir, PluginFile), plugin.ToJsonString());
    }
}
