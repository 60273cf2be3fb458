using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>
/// Adds to a data folder the Tessil plug-in file whose API information points at a running fake platform,
/// with the fake's test account and keys, and names it under "tessil.plugin" in the folder's config.json
/// (kept with whatever else that file holds).
/// </summary>
public static class FakeTessilDataFolder
{
    public const string PluginFile = "plugins/tessil.json";

    public static void Write(string dataDir, FakeTessilPlatform platform, string environment = "sandbox")
    {
        Directory.CreateDirectory(Path.Combine(dataDir, "plugins"));
        var configPath = Path.Combine(dataDir, "config.json");
        var config = File.Exists(configPath) ? JsonNode.Parse(File.ReadAllText(configPath)) as JsonObject ?? new JsonObject() : new JsonObject();
        config["tessil.plugin"] = PluginFile;

        var plugin = new JsonObject
        {
            ["loginInfo"] = new JsonObject
            {
                ["userId"] = FakeTessilPlatform.UserId,
                ["accessToken"] = new JsonObject { ["token"] = FakeTessilPlatform.Token, ["tokenSecret"] = FakeTessilPlatform.TokenSecret },
                ["securityToken"] = new JsonObject { ["token"] = null, ["dateTime"] = "2000-01-01 00:00:00" },
                ["mobileapiAccessToken"] = FakeTessilPlatform.FirstAccessToken,
                ["mobileapiRefreshToken"] = FakeTessilPlatform.FirstRefreshToken,
            },
            ["settings"] = new JsonObject
            {
                ["appId"] = "tessil-app",
                ["gameName"] = "Landscape",
                ["environment"] = environment,
                ["isDevelopmentMode"] = true,
                ["versionCode"] = 12,
                ["canUpdate"] = false,
                ["consumerKey"] = FakeTessilPlatform.ConsumerKey,
                ["consumerSecret"] = FakeTessilPlatform.ConsumerSecret,
                ["isQuarnEditor"] = false,
                ["isAdult"] = false,
                ["quarnSdkVersion"] = "2.4.0",
            },
            ["socialApiInfo"] = new JsonObject { ["scheme"] = "http", ["host"] = platform.Server.HostText, ["endpoint"] = FakeTessilPlatform.RestPath },
            ["coreApiInfo"] = new JsonObject { ["scheme"] = "http", ["host"] = platform.CoreHost, ["endpoint"] = FakeTessilPlatform.CorePath },
            ["payments"] = new JsonObject { ["default"] = new JsonObject { ["kind"] = 1, ["message"] = "paid" } },
        };
        File.WriteAllText(configPath, config.ToJsonString());
        File.WriteAllText(Path.Combine(dataDir, PluginFile), plugin.ToJsonString());
    }
}
