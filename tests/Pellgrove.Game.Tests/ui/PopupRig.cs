using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Pellgrove.Game.Tests.Play;
using static Pellgrove.Game.Tests.Play.Boards;

namespace Pellgrove.Game.Tests;

/// <summary>
/// The real game scene with a small board of a few balls, ready to play, and the popups as the
/// game makes them from their templates. Records every message the popups send.
/// </summary>
internal sealed class PopupRig : IDisposable
{
    public readonly PlayHost P;
    public readonly List<MESSAGE> Sent = new();
    private readonly Func<bool> _rewardReadyBefore = GameManager.RewardReady;

    public PopupRig(GameManager.GameMode mode = GameManager.GameMode.Stage, int level = 12, int balls = 1, bool rewardReady = false)
    {
        P = new PlayHost(GameManager.GameMode.Stage, level);
        var records = new List<string>();
        for (int i = 0; i < balls; i++) records.Add(Rec("BALL", -2f + i * 0.6f, -2.5f));
        records.Add(Rec("GOLE_HOLE", 0, 2.5f));
        P.AddMap(MapTools.STAGE, level, 1, Text(0, records.ToArray()));
        GameManager.RewardReady = rewardReady ? static () => true : static () => false;
        PopupKit.MessageSent += Record;
        P.StartAndWaitReady();
        Manager.gameMode = mode;
    }

    private void Record(MESSAGE m) => Sent.Add(m);

    public GameManager Manager => P.Manager;
    public PlayerInfo Player => P.Player;
    public CGame Game => P.Game;
    public UIManager Ui => P.Ui;
    public HeadlessHost Host => P.Host;

    public T Popup<T>() where T : UIScreen => EngineObject.FindObjectOfType<T>(includeInactive: true)!;

    public UIScreen? Top => Ui._popupStack.Count > 0 ? Ui._popupStack.Peek() : null;

    public int Count(MESSAGE m) => Sent.Count(x => x == m);

    public void Open(string name)
    {
        Ui.showPopup(name, 0, true);
        Host.Frame(); // the popup's start hook
    }

    /// <summary>Loses the board the way a trap does and waits for the controller's popup.</summary>
    public void LoseBall(int index = 0)
    {
        var ball = Game._balls![index];
        ball.SetActive(false);
        Game.isGameOver = true;
        Game.GameOver(0);
        Host.Frames(2);
    }

    /// <summary>Clears the board through the controller and waits for the result.</summary>
    public void ClearBoard(int stars = 0)
    {
        for (int i = 0; i < stars; i++) Game.AddStar(System.Numerics.Vector3.Zero);
        foreach (var ball in Game._balls!) Game.AddClearBallCount(System.Numerics.Vector3.Zero, ball);
        Host.RunUntil(() => Ui.WasRequested(Def.POPUP_GAMEOVER), 2);
    }

    /// <summary>Presses and releases the mouse over the centre of a widget: the path a player's click takes.</summary>
    public void Click(Component widget)
    {
        var centre = widget.GetRectTransform().ScreenRect.Center;
        P.Input.NextMousePosition = centre;
        Host.Frame();
        P.Input.SetMouseButton(0, true);
        Host.Frame();
        P.Input.SetMouseButton(0, false);
        Host.Frame();
    }

    public string SceneName => Host.World.Scenes.ActiveScene;

    public void Dispose()
    {
        PopupKit.MessageSent -= Record;
        GameManager.RewardReady = _rewardReadyBefore;
        Time.TimeScale = 1f;
        P.Dispose();
    }
}
