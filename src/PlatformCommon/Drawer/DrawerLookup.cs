using Engine;

namespace PlatformCommon.Drawer;

/// <summary>Finds a platform's drawer component in the running scene.</summary>
public static class DrawerLookup
{
    public const string NotFound = "'Navigation Drawer' not found in the scene";

    /// <summary>
    /// <paramref name="cached"/> while it and its object live; otherwise the first <typeparamref name="T"/> among the
    /// scene's objects, remembered in <paramref name="cached"/>. None is an invalid-operation error.
    /// </summary>
    public static T Find<T>(ref T? cached) where T : Component
    {
        if (cached != null && !cached.IsDestroyed && !cached.GameObject.IsDestroyed) return cached;
        cached = null;
        foreach (var root in EngineHost.Current?.Roots ?? [])
        {
            cached = root.GetComponentInChildren<T>();
            if (cached != null) return cached;
        }
        throw new InvalidOperationException(NotFound);
    }
}
