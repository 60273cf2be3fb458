using Engine;
using LuaBinding;

namespace App;

/// <summary>
/// What only the executable can do, because it sees every assembly: register their component types and
/// connect the subsystems that sit above the shell to the shell's hooks.
/// </summary>
internal static class AppWiring
{
    internal static void RegisterComponentTypes()
    {
        ComponentTypes.Register(typeof(EngineAssembly).Assembly);
        ComponentTypes.Register(typeof(Widgets.WidgetsAssembly).Assembly);
        ComponentTypes.Register(typeof(ShellAssembly).Assembly);
        ComponentTypes.Register(typeof(Telemetry.TelemetryAssembly).Assembly);
        ComponentTypes.Register(typeof(Zeq.ZeqAssembly).Assembly);
        ComponentTypes.Register(typeof(Tessil.TessilAssembly).Assembly);
        ComponentTypes.Register(typeof(TestScenes.TestScenesAssembly).Assembly);
    }

    /// <summary>
    /// Each assembly's script lists, registered before the Lua environment is first made (the exposure lists
    /// are built from them once).
    /// </summary>
    internal static void RegisterScriptTypes()
    {
        ScriptTypeLists.Register("engine", EngineScriptTypes.LuaCallCSharp, EngineScriptTypes.CSharpCallLua, EngineScriptTypes.BlackList);
        ScriptTypeLists.Register("widgets", Widgets.WidgetsScriptTypes.LuaCallCSharp, Widgets.WidgetsScriptTypes.CSharpCallLua);
        ScriptTypeLists.Register("shell", ShellScriptTypes.LuaCallCSharp, ShellScriptTypes.CSharpCallLua, ShellScriptTypes.BlackList);
        ScriptTypeLists.Register("telemetry", SaldriGames.Data.TelemetryScriptTypes.LuaCallCSharp, []);
    }

    /// <summary>Each subsystem's configuration keys, registered before the engine reads the files.</summary>
    internal static void RegisterConfigKeys()
    {
        ChannelDesktopPlugins.RegisterConfigKeys();
        SaldriGames.Data.TelemetryPlugins.RegisterConfigKeys();
        Zeq.Quarn.ZeqDesktopPlugin.RegisterConfigKeys();
        Tessil.Quarn.TessilDesktopPlugin.RegisterConfigKeys();
        Zeq.Quarn.Sample.ZeqTestSettings.RegisterConfigKeys();
        TessilTestSettings.RegisterConfigKeys();
    }

    /// <summary>Runs once the engine exists, before the first scene.</summary>
    internal static void ConnectSubsystems()
    {
        // The desktop stand-ins of the Android plug-ins, and the channel facade's telemetry start.
        ChannelDesktopPlugins.Install();
        SaldriGames.Data.TelemetryPlugins.Register();
        SaldriGames.Data.TelemetryScriptSource.Environment = LuaBehaviourBase.GetLuaEnv;
        Zeq.Quarn.ZeqDesktopPlugin.Register();
        Tessil.Quarn.TessilDesktopPlugin.Register();
        Application.UrlOpener = DesktopBrowser.Open;
    }
}
