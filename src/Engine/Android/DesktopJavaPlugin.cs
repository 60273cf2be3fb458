using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The desktop side of a Java class: what an Android plug-in does, done on the desktop. Register a factory
/// with <see cref="JavaPlugins.Register"/> under the Java class name; override the calls the class offers
/// and leave everything else to the base, which answers as a missing Java member would.
/// Plug-ins answer asynchronously like the real ones: through <see cref="SendAnswer"/> (a message to a scene
/// object, delivered later on the main thread) or through a proxy the caller handed over.
/// </summary>
public abstract class DesktopJavaPlugin
{
    /// <summary>The Java class name this plug-in was created for.</summary>
    public string ClassName { get; internal set; } = "";

    public virtual object? OnCall(string method, object?[] args) => throw UnknownMethod(method);
    public virtual object? OnCallStatic(string method, object?[] args) => throw UnknownMethod(method, isStatic: true);
    public virtual object? OnGet(string field) => throw UnknownField(field);
    public virtual void OnSet(string field, object? value) => throw UnknownField(field);
    public virtual object? OnGetStatic(string field) => throw UnknownField(field, isStatic: true);
    public virtual void OnSetStatic(string field, object? value) => throw UnknownField(field, isStatic: true);

    /// <summary>The owning Java object was disposed.</summary>
    public virtual void OnDispose() { }

    /// <summary>The error a call of a method the Java class does not have raises.</summary>
    protected static AndroidJavaException UnknownMethod(string method, bool isStatic = false) =>
        AndroidJavaException.NoSuchMethod(method, isStatic);

    protected static AndroidJavaException UnknownField(string field, bool isStatic = false) =>
        AndroidJavaException.NoSuchField(field, isStatic);

    /// <summary>Argument <paramref name="index"/> of a call, converted; a missing or unfitting argument is the
    /// error a call with a wrong signature raises.</summary>
    protected T Arg<T>(object?[] args, int index, string method)
    {
        if (index >= args.Length)
            throw new AndroidJavaException(
                $"java.lang.NoSuchMethodError: no method with name='{method}' taking {args.Length} argument(s) in class {ClassName}");
        return JavaConvert.To<T>(args[index], $"{ClassName}.{method} argument {index}");
    }

    /// <summary>Answers a caller the way Android plug-ins do: a message with one text to a scene object,
    /// delivered later on the main thread (never inside the call that asked).</summary>
    protected static void SendAnswer(string objectName, string method, string text) =>
        Messaging.SendMessage(objectName, method, text);

    /// <summary>
    /// Runs plug-in work on a pool thread, as a plug-in's own worker would; a failure is logged with
    /// <paramref name="what"/>, never left to end the process.
    /// </summary>
    protected void RunInBackground(string what, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var owner = ClassName;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { work(); }
            catch (Exception e)
            {
                try { Debug.LogError($"{owner}: {what} failed: {e}"); } catch { /* logging failed; stay alive */ }
            }
        }, null);
    }

    /// <summary>
    /// Reads the plug-in's data file, whose path the configuration holds under <paramref name="configKey"/>
    /// (relative to the config file that names it). Null, with one clear log line, when the key is not set,
    /// the file is missing or it is not JSON.
    /// </summary>
    public static JsonNode? LoadJson(string configKey)
    {
        string? path;
        try { path = Config.GetPath(configKey); }
        catch (ConfigException e)
        {
            Debug.LogError($"Desktop plug-in data: config key \"{configKey}\" is invalid: {e.Message}");
            return null;
        }
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogWarning($"Desktop plug-in data: config key \"{configKey}\" is not set; the plug-in has no data");
            return null;
        }
        try
        {
            using var stream = File.OpenRead(path);
            var node = JsonNode.Parse(stream, documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (node == null) Debug.LogError($"Desktop plug-in data: {path} (config key \"{configKey}\") holds only null");
            return node;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Debug.LogError($"Desktop plug-in data: {path} (config key \"{configKey}\") not found");
        }
        catch (JsonException e)
        {
            Debug.LogError($"Desktop plug-in data: {path} (config key \"{configKey}\") is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Desktop plug-in data: {path} (config key \"{configKey}\") cannot be read: {e.Message}");
        }
        return null;
    }
}
