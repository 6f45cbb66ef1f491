using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// A look at every popup over a real board: the game scene of stage 2 with a director that opens
/// the popups one after another (every few seconds of real time), each with the state that shows
/// it best. Setting PELLGROVE_DEMO_POPUP to a step's name ("clear", "fail", "challenge", "mini",
/// "continue", "continue-video", "gold", "pause", "joystick", "tilt", "sensor") holds that one;
/// PELLGROVE_DEMO_LANG ("ko", "ja" …) shows them as a player of that language sees them.
/// </summary>
public static class PopupDemoScene
{
    public const string SceneName = "DemoPopups";

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    private static void Build()
    {
        var gm = GameScenes.EnsureGameManager();
        gm.gameMode = GameManager.GameMode.Stage;
        gm.gameLevel = 2;
        if (Environment.GetEnvironmentVariable("PELLGROVE_DEMO_LANG") is { Length: > 0 } lang) gm.myLanguage = lang;
        GameScenes.BuildGame();
        new GameObject("PopupDemo").AddComponent<PopupDemoDirector>();
    }
}

/// <summary>Opens the demo's popups in turn.</summary>
public sealed class PopupDemoDirector : Component
{
    public static readonly string[] Steps =
        ["clear", "fail", "challenge", "mini", "continue", "continue-video", "gold", "pause", "joystick", "tilt", "sensor"];

    public const float FirstAt = 2.5f;
    public const float StepSeconds = 3f;

    private int _step = -1;
    private string? _hold;

    protected override void Start() => _hold = Environment.GetEnvironmentVariable("PELLGROVE_DEMO_POPUP");

    protected override void Update()
    {
        float t = Time.UnscaledTime - FirstAt;
        if (t < 0) return;
        int step = _hold is { Length: > 0 } ? Array.IndexOf(Steps, _hold) : (int)(t / StepSeconds) % Steps.Length;
        if (step < 0 || step == _step) return;
        _step = step;
        Show(Steps[step]);
    }

    private static void Show(string step)
    {
        var ui = UIManager.Instance;
        while (ui._popupStack.Count > 0) ui.closePopup();
        Time.TimeScale = 1f;
        var gm = GameManager.Instance!;
        var game = CGame.Instance!;
        var player = PlayerInfo.Instance!;
        gm.gameMode = GameManager.GameMode.Stage;
        gm.gameLevel = 12;
        game.isGameClear = false;
        game.isPause = false;
        switch (step)
        {
            case "clear":
                game.isGameClear = true;
                game.starCount = 3;
                ui.showPopup(Def.POPUP_GAMEOVER, 0, true);
                break;
            case "fail":
                ui.showPopup(Def.POPUP_GAMEOVER, 0, true);
                break;
            case "challenge":
                gm.gameMode = GameManager.GameMode.Challenge;
                game.iChallengeRound = player.challengeBest + 1;
                ui.showPopup(Def.POPUP_GAMEOVER, 0, true);
                break;
            case "mini":
                gm.gameMode = GameManager.GameMode.Mini;
                game._answerBallCount = 10;
                game._clearBallCount = 7;
                ui.showPopup(Def.POPUP_GAMEOVER, 0, true);
                break;
            case "continue":
            case "continue-video":
                GameManager.RewardReady = step == "continue-video" ? static () => true : static () => false;
                player.gold = 1250;
                ui.showPopup(Def.POPUP_CONTINUE, 0, true);
                break;
            case "gold":
                ui.showPopup(Def.POPUP_CONTINUE, 0, true);
                ui.showPopup(Def.POPUP_GOLD_MESSAGE, 0, true);
                break;
            case "pause":
                ui.showPopup(Def.POPUP_PAUSE, 0, true);
                break;
            case "joystick":
                gm.TutorialMode = 0;
                ui.showPopup(Def.POPUP_TUTORIAL, 0, true);
                break;
            case "tilt":
                gm.TutorialMode = 1;
                ui.showPopup(Def.POPUP_TUTORIAL, 0, true);
                break;
            case "sensor":
                ui.showPopup(Def.POPUP_SENSORPOPUP, 0, true);
                break;
        }
    }
}
