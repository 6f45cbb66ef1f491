using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>The game's scenes by name, registered with the engine before the first load.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain launch starts at.</summary>
    public const string First = "FirstScene";

    public static void Register(World world)
    {
        world.Scenes.Register(First, BuildFirst);
    }

    private static void BuildFirst()
    {
        // The start-up sequence (managers, then the menu) arrives with its own work; until then
        // the first scene is an empty stage with a camera and a light so hosts have a view.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0, 51.6f, 1f);
        cam.Transform.EulerAngles = new System.Numerics.Vector3(90, 0, 0);
        var light = new GameObject("Directional Light");
        light.AddComponent<Light>();
        light.Transform.EulerAngles = new System.Numerics.Vector3(60, -30, 0);
    }
}
