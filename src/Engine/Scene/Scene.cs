namespace Engine;

/// <summary>A loaded scene as scripts see it: its name and whether it is the active one.</summary>
public readonly record struct Scene(string name)
{
    public bool isLoaded => !string.IsNullOrEmpty(name) && name == SceneManager.ActiveSceneName;
    public bool IsValid() => !string.IsNullOrEmpty(name);
}
