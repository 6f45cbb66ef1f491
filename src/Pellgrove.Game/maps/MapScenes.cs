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
        // warm sun, cool-neutral fill: the honey floor keeps its colour instead of washing out
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.95f;
        light.Ambient = new Color(0.44f, 0.41f, 0.42f);
        // from high up at the far right, so the bevelled wall tops shine on one side, darken on
        // the other, and walls throw a short shadow toward the near left
        go.Transform.EulerAngles = new Vector3(56f, 145f, 0f);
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
