namespace Pellgrove.Engine;

/// <summary>The lookup every process-wide manager's <c>Instance</c> uses.</summary>
public static class Singleton
{
    /// <summary>
    /// The remembered instance while it lives; else one already in the loaded scenes; else a new
    /// one on an object of its own with the given name. A root object is kept across scene
    /// loads (one placed inside a scene's tree stays with that scene, so the tree is not kept).
    /// </summary>
    public static T Resolve<T>(ref T? cache, string objectName) where T : Component, new()
    {
        if (cache is not null && cache.IsAlive) return cache;
        cache = World.Current.FindObjectOfType<T>(includeInactive: true);
        if (cache is null)
        {
            var go = new GameObject(objectName);
            cache = go.AddComponent<T>();
        }
        if (cache.Transform.Parent is null) EngineObject.DontDestroyOnLoad(cache.GameObject);
        return cache;
    }

    /// <summary>
    /// For a manager's creation hook: the first of its kind becomes the instance and a root object
    /// is kept across scene loads; a later copy removes its own object. True for the instance.
    /// </summary>
    public static bool Claim<T>(ref T? cache, T self) where T : Component
    {
        if (cache is not null && cache.IsAlive && !ReferenceEquals(cache, self))
        {
            EngineObject.Destroy(self.GameObject);
            return false;
        }
        cache = self;
        if (self.Transform.Parent is null) EngineObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
