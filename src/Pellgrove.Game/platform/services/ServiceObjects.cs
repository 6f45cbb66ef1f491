using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>How a service package's scene replaces or joins the current one.</summary>
public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>The one way the maker's service managers find or make their persistent object.</summary>
internal static class ServiceObjects
{
    public static T Find<T>(ref T? instance, string objectName) where T : Component, new()
    {
        if (instance is not null && instance.IsAlive) return instance;
        instance = EngineObject.FindObjectOfType<T>(includeInactive: true);
        instance ??= new GameObject(objectName).AddComponent<T>();
        EngineObject.DontDestroyOnLoad(instance.GameObject);
        return instance;
    }

    /// <summary>True when this copy may stay: the first one wins, a later one destroys itself.</summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance is not null && instance.IsAlive && !ReferenceEquals(instance, self))
        {
            EngineObject.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }

    /// <summary>Hands a callback to the main thread's next frame, as a platform SDK's answer arrives.</summary>
    public static void Deliver(Action? callback)
    {
        if (callback is not null) MainThread.Post(callback);
    }
}
