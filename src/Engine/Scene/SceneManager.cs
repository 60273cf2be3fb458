namespace Engine;

/// <summary>An error in a scene file; the message names the scene, the object and the type or field.</summary>
public sealed class SceneLoadException : Exception
{
    public string Scene { get; }
    public string? ObjectPath { get; }

    public SceneLoadException(string scene, string? objectPath, string message, Exception? inner = null)
        : base(Compose(scene, objectPath, message), inner)
    {
        Scene = scene;
        ObjectPath = objectPath;
    }

    private static string Compose(string scene, string? obj, string message) =>
        obj == null ? $"scene \"{scene}\": {message}" : $"scene \"{scene}\", object \"{obj}\": {message}";
}

/// <summary>Scenes by name: content/scenes/&lt;Name&gt;.json.</summary>
public static class SceneManager
{
    private static string? _pending;
    private static readonly Queue<(string Name, AsyncOperation Operation)> PendingAsync = new();

    /// <summary>The scene loaded last ("" before the first).</summary>
    public static string ActiveSceneName { get; private set; } = "";

    public static Scene GetActiveScene() => new(ActiveSceneName);

    /// <summary>Raised after a scene's objects woke (Awake, OnEnable), before their Start.</summary>
    public static event Action<string>? SceneLoaded;

    /// <summary>Replaces the scene at the end of the frame; persistent objects stay.</summary>
    public static void LoadScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckName(name);
        EngineHost.Require();
        _pending = name;
    }

    /// <summary>
    /// Loads the scene later, in the frame loop: the operation stands ready (progress 0.9) until
    /// <see cref="AsyncOperation.allowSceneActivation"/> lets the scene replace the current one at the end of a
    /// frame, then completes. A scene that fails to load is logged and still completes the operation.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckName(name);
        EngineHost.Require();
        var operation = new AsyncOperation();
        operation.SetProgress(0.9f);
        PendingAsync.Enqueue((name, operation));
        return operation;
    }

    /// <summary>The file a scene name stands for.</summary>
    public static string ScenePath(string contentDir, string name)
    {
        CheckName(name);
        return Path.Combine(contentDir, "scenes", name + ".json");
    }

    /// <summary>A scene name is a name, never a path: it cannot reach a file outside the content's scenes/.</summary>
    public static void CheckName(string name)
    {
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
            throw new SceneLoadException(name, null, "a scene name may not hold \"/\", \"\\\" or \"..\"");
    }

    internal static void RunPendingLoad(EngineHost host)
    {
        var name = _pending;
        if (name != null)
        {
            _pending = null;
            TryLoad(host, name);
            return;
        }
        if (PendingAsync.TryPeek(out var next) && next.Operation.allowSceneActivation)
        {
            PendingAsync.Dequeue();
            TryLoad(host, next.Name);
            next.Operation.Complete();
        }
    }

    private static void TryLoad(EngineHost host, string name)
    {
        try { LoadNow(host, name); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Builds the scene, then destroys the old non-persistent objects, then wakes the new ones.</summary>
    internal static void LoadNow(EngineHost host, string name)
    {
        var staged = SceneLoader.Build(host, name, ScenePath(host.ContentDir, name));
        host.DestroyNonPersistentRoots();
        ActiveSceneName = name;
        host.Commit(staged);
        var handlers = SceneLoaded;
        if (handlers != null)
        {
            try { handlers(name); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset()
    {
        _pending = null;
        PendingAsync.Clear();
        ActiveSceneName = "";
        SceneLoaded = null;
    }
}
