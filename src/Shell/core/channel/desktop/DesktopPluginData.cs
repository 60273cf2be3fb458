using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// A desktop plug-in's data file, read on first use and kept. A file that holds something other than a JSON
/// object is logged once, under <c>owner</c>, and counts as no data.
/// </summary>
internal sealed class DesktopPluginData(string owner, string configKey)
{
    private readonly object _gate = new();
    private JsonObject? _data;
    private bool _loaded;

    public JsonObject? Value
    {
        get
        {
            lock (_gate)
            {
                if (_loaded) return _data;
                _loaded = true;
                var node = DesktopJavaPlugin.LoadJson(configKey);
                if (node is JsonObject obj) _data = obj;
                else if (node != null) Debug.LogError($"{owner}: \"{configKey}\" is not a JSON object");
                return _data;
            }
        }
    }
}
