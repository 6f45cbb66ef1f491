using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// A bare board scene ("MapPreview"): the map root with its tools, the board camera and a light.
/// The map tool and the window use it to show a board without the rest of the game.
/// </summary>
public static class MapScenes
{
    public const string Preview = "MapPreview";

    /// <summary>Name of the map root object.</summary>
    public const string MapRootName = "Map";

    public static void Register(World world) => world.Scenes.Register(Preview, () => BuildPreview());

    /// <summary>Builds the preview scene's objects in the current world and returns the map tools.</summary>
    public static MapTools BuildPreview()
    {
        CreateBoardCamera();
        CreateBoardLight();
        return CreateMapRoot();
    }

    /// <summary>The main camera of a board scene: straight down over a size-0 board until a board moves it.</summary>
    public static Camera CreateBoardCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = BoardTemplates.CameraFieldOfView;
        cam.NearClip = 1f;
        cam.FarClip = 200f;
        cam.Background = Color.FromHex("#2B2622");
        go.Transform.Position = new Vector3(0, 51.6f, 1f);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        return cam;
    }

    public static Light CreateBoardLight()
    {
        var go = new GameObject("Directional Light");
        var light = go.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.Ambient = new Color(0.45f, 0.45f, 0.5f);
        // mostly from above, a little from the near left, so tops are bright and sides read
        go.Transform.EulerAngles = new Vector3(70, 25, 0);
        return light;
    }

    /// <summary>The map root at the world origin, wired with the board templates.</summary>
    public static MapTools CreateMapRoot(Transform? parent = null)
    {
        var go = new GameObject(MapRootName, parent);
        var tools = go.AddComponent<MapTools>();
        tools._map = BoardTemplates.Floors;
        tools._blocks = BoardTemplates.Blocks;
        return tools;
    }
}
