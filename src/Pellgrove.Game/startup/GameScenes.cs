using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>The game's scenes by name, registered with the engine before the first load.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain launch starts at.</summary>
    public const string First = "FirstScene";

    public const string Game = Def.SCENE_GAME;
    public const string Main = Def.SCENE_MAIN;

    public static void Register(World world)
    {
        BallSkins.Register();
        PopupTemplates.Register();
        world.Scenes.Register(First, BuildFirst);
        world.Scenes.Register(Game, () => BuildGame());
        world.Scenes.Register(Main, BuildMain);
        MapScenes.Register(world);
    }

    private static void BuildFirst()
    {
        // Until the start-up sequence and the menu exist, a plain launch goes straight to play:
        // the managers are made here, and the player continues at the highest unlocked stage.
        EnsureManagers();
        var cam = MapScenes.CreateBoardCamera();
        cam.GameObject.Name = "Main Camera";
        MapScenes.CreateBoardLight();
        // the record is read when the managers wake, so the stage is chosen once they have
        cam.GameObject.AddComponent<ContinueAtUnlockedStage>();
        // build every sound now, so the first clear's fanfare does not cost a frame
        GameSounds.Preload();
    }

    /// <summary>The menu until the stage-select screen arrives: a camera over an empty table.</summary>
    private static void BuildMain()
    {
        EnsureManagers();
        var cam = MapScenes.CreateBoardCamera();
        cam.GameObject.Name = "Main Camera";
        MapScenes.CreateBoardLight();
    }

    /// <summary>
    /// The play scene: the game controller, the map root with its tools and templates, the board
    /// camera and light, and the HUD. The controller comes first so that it builds the board
    /// before the map root's start reads the board size.
    /// </summary>
    public static CGame BuildGame()
    {
        EnsureManagers();
        var game = new GameObject("CGame").AddComponent<CGame>();
        game._clipMinigame_time = GameSounds.TimerTick;
        MapScenes.CreateBoardCamera();
        MapScenes.CreateBoardLight();
        game._mapTool = MapScenes.CreateMapRoot();
        game._ingameUI = CreateHud();
        return game;
    }

    private static UIIngame CreateHud() => HudLayout.Build();

    // ---------------------------------------------------------------- process-wide managers

    /// <summary>
    /// Makes sure the managers that outlive scenes exist: the game manager and the player record
    /// on one persistent object, the sound manager, the touch dispatcher and the screen manager.
    /// Normally the first scene makes them; a game started straight into a board needs them too.
    /// </summary>
    public static void EnsureManagers()
    {
        BallSkins.Register();
        EnsureGameManager();
        _ = SoundManager.Instance;
        _ = InputManager.Instance;
        _ = UIManager.Instance;
        _ = Adapter.Instance;
    }

    public static GameManager EnsureGameManager()
    {
        var gm = GameManager.Instance;
        if (gm is not null) return gm;
        var go = new GameObject("GameManager");
        if (PlayerInfo.Instance is null) go.AddComponent<PlayerInfo>();
        gm = go.AddComponent<GameManager>();
        EngineObject.DontDestroyOnLoad(go);
        return gm;
    }

    /// <summary>Starts a game of a mode straight away (the desktop's --mode option): sets the mode and stage, then loads the play scene.</summary>
    public static void StartGame(World world, GameManager.GameMode mode, int stage)
    {
        var gm = world.Build(() => EnsureGameManager());
        EnsureManagers();
        gm.gameMode = mode;
        gm.gameLevel = stage;
        gm.myLanguage = gm.myLanguage; // as start-up will: texts follow the device's language
        world.Scenes.LoadImmediate(Game);
    }
}
