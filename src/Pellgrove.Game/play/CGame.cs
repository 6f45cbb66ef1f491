using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The controller of one game: board start, the ready phase, steering, counting balls, rounds,
/// stars, clear and game over, continue. One per game scene, reached through <see cref="Instance"/>.
/// The rules only Challenge and Mini games have live in <c>CGame.Modes.cs</c>.
/// </summary>
public sealed partial class CGame : Component
{
    private static CGame? _instance;

    /// <summary>The controller of the scene, found on first use; null when the scene has none.</summary>
    public static CGame? Instance
    {
        get
        {
            if (_instance is null || !_instance.IsAlive) _instance = FindObjectOfType<CGame>(includeInactive: true);
            return _instance;
        }
    }

    public MapTools? _mapTool;
    public GameObject[]? _balls;
    public Vector3 direction;
    public Vector3 putDir;
    public float frameInPower = 10f;
    public float frameExitPower = 70f;
    public Vector3 _beganTouch;
    public Vector3 _dragTouch;
    public bool isGameOver { get; set; }
    public bool isTouching { get; set; }
    public UIIngame? _ingameUI;
    public int _answerBallCount;
    public int _clearBallCount;
    public bool isNextRound { get; set; }
    public Vector3[]? tunnelPositions;
    public bool isGameClear { get; set; }
    public int clearStarCount { get; set; }
    public bool _isReady { get; set; }
    public bool _isGameOverPlaying { get; set; }
    public int starCount { get; set; }
    public float padSpeed = 0.01f;
    public int iChallengeIndex { get; set; }
    public bool isPause { get; set; }
    public AudioClip? _clipMinigame_time;
    public int iChallengeRound = 1;
    public bool bGoalFrameHole;
    public bool[]? bClearBallCheck;
    public const float MINI_GAME_END_TIME = 30.0f;

    /// <summary>The ball template's index among the board templates.</summary>
    private const int BallTemplate = (int)Block.Type.BALL;

    /// <summary>Seeds of the next round closer than this are pushed apart.</summary>
    private const float TunnelSpacing = 0.48f;
    private const float TunnelShift = 0.5f;

    /// <summary>Flying stars cover this share of the remaining way per second of frame time.</summary>
    private const float StarFlightRate = 7f;

    // Ball components of _balls, looked up once per array so the physics step allocates nothing.
    private Ball?[] _ballComps = [];
    private GameObject[]? _ballCompsFor;
    private CanvasScaler? _scaler;

    /// <summary>The in-game HUD, found in the scene on first use.</summary>
    public UIIngame? ingameUI
    {
        get
        {
            if (_ingameUI is null || !_ingameUI.IsAlive) _ingameUI = FindObjectOfType<UIIngame>(includeInactive: true);
            return _ingameUI;
        }
    }

    private static GameManager GM => GameManager.Instance ?? GameScenes.EnsureGameManager();

    // ---------------------------------------------------------------- scene start

    protected override void Awake()
    {
        if (_instance is null || !_instance.IsAlive) _instance = this;
    }

    protected override void Start()
    {
        var gm = GM;
        gm.nextContinueGold = 100;
        Adapter.Instance.send(MESSAGE.SHOW_ADMOB_BANNER);
        Adapter.Instance.send(MESSAGE.HIDE_ADMOB_MIDDLE);

        var input = InputManager.Instance;
        input.RemoveTouchEvent(onTouch);
        input.AddTouchEvent(onTouch);

        _mapTool ??= FindObjectOfType<MapTools>(includeInactive: true);
        // the board is built before the map root's own start, so it must know play is on
        if (_mapTool is not null) _mapTool.isPlaying = true;

        switch (gm.gameMode)
        {
            case GameManager.GameMode.Stage: StartStage(gm); break;
            case GameManager.GameMode.Challenge: StartChallenge(gm); break;
            case GameManager.GameMode.Mini: StartMini(gm); break;
            default: return; // authoring builds no board here
        }

        var skin = SelectedSkin();
        if (_balls is not null)
        {
            foreach (var ball in _balls)
            {
                if (ball is null) continue;
                if (skin is not null) ball.GetComponent<Ball>()?.SetSkin(skin);
                ball.SetActive(false);
            }
        }

        _isReady = false;
        StartCoroutine(ReadyRoutine());
    }

    private void StartStage(GameManager gm)
    {
        starCount = 0;
        gm.gameRound = 1;
        var tools = _mapTool;
        if (tools is null) return;
        tools._level = gm.gameLevel < 2 ? 1 : gm.gameLevel;
        tools._round = 1;
        tools._gametype = (int)gm.gameMode;
        LoadBoard(tools);
        _balls = tools.GetBalls();
        PlaceBallsAtStart();
        bClearBallCheck = new bool[_balls.Length];
        isNextRound = tools.nextRound;
        _answerBallCount = tools.ballCount;
        tunnelPositions = new Vector3[_answerBallCount];
        ingameUI?.SetReflashText();
    }

    /// <summary>Clears the board and builds the one the map tools are set to; a missing map is reported, and the board stays empty.</summary>
    private static void LoadBoard(MapTools tools)
    {
        tools.RemoveAll();
        tools.Load();
        if (tools.LastLoadStatus == MapLoadStatus.Missing)
            Log.Warning("no board " + MapTools.ResourcePath(tools._gametype, tools._level, tools._round));
    }

    private void PlaceBallsAtStart()
    {
        if (_balls is null || _mapTool is null) return;
        var places = _mapTool.listBallPosition;
        for (int i = 0; i < _balls.Length && i < places.Count; i++)
            if (_balls[i] is not null) _balls[i].Transform.Position = OnFloor(places[i]);
    }

    /// <summary>
    /// A start place as the ball stands there: the map lists places on the floor plane, and a
    /// ball put there as it is would sit half inside the floor and be shot out by the physics.
    /// </summary>
    private static Vector3 OnFloor(Vector3 place) => new(place.X, BoardTemplates.BallRadius, place.Z);

    private IEnumerator ReadyRoutine()
    {
        yield return new WaitForSeconds(1f);
        if (_balls is not null)
        {
            var places = _mapTool?.listBallPosition;
            for (int i = 0; i < _balls.Length; i++)
            {
                var ball = _balls[i];
                if (ball is null) continue;
                if (places is not null && i < places.Count) ball.Transform.Position = OnFloor(places[i]);
                ball.SetActive(true);
            }
        }
        yield return new WaitForSeconds(1f);
        _isReady = true;
        var gm = GM;
        if (gm.gameMode == GameManager.GameMode.Mini) StartCoroutine(MiniGameTimer());
        if (gm.gameLevel == 1)
        {
            gm.TutorialMode = 1;
            UIManager.Instance.showPopup(Def.POPUP_TUTORIAL, 0, true);
        }
    }

    protected override void OnDestroy()
    {
        try
        {
            if (InputManager.Exists) InputManager.Instance.RemoveTouchEvent(onTouch);
        }
        catch (Exception)
        {
            // the dispatcher may already be gone with the world
        }
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Takes the balls of a new board; the previous ones go (at frame end during play).</summary>
    public void SetBalls(GameObject[] balls)
    {
        if (_balls is not null)
            foreach (var b in _balls)
                if (b is not null && b.IsAlive && !ContainsRef(balls, b)) Destroy(b);
        _balls = balls;
    }

    private static bool ContainsRef(GameObject[] list, GameObject o)
    {
        foreach (var x in list)
            if (ReferenceEquals(x, o)) return true;
        return false;
    }

    // ---------------------------------------------------------------- steering

    /// <summary>Joystick touches from the dispatcher (screen fractions, y up).</summary>
    public void onTouch(TouchPhase phase, int id, float x, float y, float dx, float dy)
    {
        if (GM.inputMode != GameManager.InputMode.Pad) return;
        if (Input.TouchCount > 1) return;
        var ui = ingameUI;
        switch (phase)
        {
            case TouchPhase.Began:
                putDir = Vector3.Zero;
                _beganTouch = FixUiPosition(x, y);
                ui?.SetPadBegan(_beganTouch);
                isTouching = true;
                break;
            case TouchPhase.Moved:
                _dragTouch = FixUiPosition(x, y);
                ui?.SetPadMoved(_dragTouch);
                putDir = ui?.GetPadDirection() ?? Vector3.Zero;
                isTouching = true;
                break;
            case TouchPhase.Ended:
                ui?.SetOffPad();
                isTouching = false;
                break;
        }
    }

    /// <summary>Screen fractions to canvas units centred on the screen.</summary>
    public Vector3 FixUiPosition(float x, float y)
    {
        var size = ScaledResolution();
        return new Vector3(size.X * x - size.X * 0.5f, size.Y * y - size.Y * 0.5f, 0);
    }

    private Vector2 ScaledResolution()
    {
        if (_scaler is null || !_scaler.IsAlive)
        {
            var ui = ingameUI;
            _scaler = ui is not null ? ui.GetComponentInParent<CanvasScaler>() ?? ui.GetComponentInChildren<CanvasScaler>(true) : null;
        }
        return _scaler is not null ? _scaler.ScaledResolution : new Vector2(Screen.Width, Screen.Height);
    }

    /// <summary>The joystick's deflection from the HUD, 0 to 100.</summary>
    public float GetUIPadDist() => ingameUI?.GetPadDist() ?? 0f;

    /// <summary>G of the steering rule: how hard full steering pushes on this board at this sensitivity.</summary>
    public float SteeringGain()
    {
        float sensor = PlayerInfo.Instance?.sensor ?? 0.5f;
        return 2f * padSpeed * sensor + 0.009f;
    }

    protected override void FixedUpdate()
    {
        if (isPause || !_isReady || isGameClear || isGameOver || _balls is null || _balls.Length == 0) return;
        float g = SteeringGain();
        if (GM.inputMode == GameManager.InputMode.Pad)
        {
            if (!isTouching)
            {
                direction = Vector3.Zero;
                return;
            }
            float dist = GetUIPadDist();
            direction = Clamp(new Vector3(putDir.X * dist * g, 0, putDir.Y * dist * g));
            if (Etc.SameVector3Comparison(direction, Vector3.Zero)) return;
        }
        else
        {
            var a = Input.Acceleration;
            float k = 40f / (0.15f / g);
            direction = Clamp(new Vector3(a.X * k, 0, a.Y * k));
        }
        PushBalls(direction);
    }

    private static Vector3 Clamp(Vector3 v) =>
        new(Math.Clamp(v.X, -100f, 100f), 0, Math.Clamp(v.Z, -100f, 100f));

    private void PushBalls(Vector3 force)
    {
        var comps = BallComponents();
        for (int i = 0; i < comps.Length; i++)
        {
            var b = comps[i];
            if (b is null || !b.IsAlive) continue;
            if (b.state is Ball.State.LIVE or Ball.State.INVINCIBILLTY) b.AddForce(force);
        }
    }

    private Ball?[] BallComponents()
    {
        if (!ReferenceEquals(_ballCompsFor, _balls))
        {
            var balls = _balls ?? [];
            _ballComps = new Ball?[balls.Length];
            for (int i = 0; i < balls.Length; i++) _ballComps[i] = balls[i] is null ? null : balls[i].GetComponent<Ball>();
            _ballCompsFor = _balls;
        }
        return _ballComps;
    }

    // ---------------------------------------------------------------- counting

    public void AddClearBallCount(Vector3 ballPosition, GameObject ball)
    {
        if (_clearBallCount < 0) _clearBallCount = 0;
        if (_mapTool is not null && _mapTool.nextRound && tunnelPositions is not null && _clearBallCount < tunnelPositions.Length)
            tunnelPositions[_clearBallCount] = ballPosition;
        _clearBallCount++;
        if (GM.gameMode == GameManager.GameMode.Stage && _balls is not null && bClearBallCheck is not null)
        {
            for (int i = 0; i < _balls.Length && i < bClearBallCheck.Length; i++)
            {
                if (ReferenceEquals(_balls[i], ball))
                {
                    bClearBallCheck[i] = true;
                    break;
                }
            }
        }
        CheckClear();
    }

    public void InFrameHole()
    {
        _clearBallCount++;
        CheckClear();
        ShowMiniCount();
    }

    public void OutFrameHole()
    {
        _clearBallCount--;
        ShowMiniCount();
    }

    private void ShowMiniCount()
    {
        if (GM.gameMode != GameManager.GameMode.Mini) return;
        if (isGameOver && isGameClear) return;
        ingameUI?.SetMiniGameBallFixCount(_clearBallCount);
    }

    public void CheckClear()
    {
        switch (GM.gameMode)
        {
            case GameManager.GameMode.Challenge: CheckClearChallenge(); return;
            case GameManager.GameMode.Mini: CheckClearMini(); return;
        }
        if (_clearBallCount < _answerBallCount) return;
        if (isNextRound)
        {
            var gm = GM;
            _balls = null;
            gm.gameRound++;
            var tools = _mapTool;
            if (tools is null) return;
            tools._round = gm.gameRound;
            LoadBoard(tools);
            isNextRound = tools.nextRound;
            CreateTunnelBall();
            ingameUI?.SetReflashText();
            int n = _balls?.Length ?? 0;
            if (bClearBallCheck is null || bClearBallCheck.Length != n) bClearBallCheck = new bool[n];
            else Array.Clear(bClearBallCheck);
            return;
        }
        isGameClear = true;
        GameOver(1f);
    }

    // ---------------------------------------------------------------- next rounds

    /// <summary>The far edge of a board where the next round's balls come in, by board size.</summary>
    public static float TunnelEntryZ(int size) => size switch
    {
        MapTools.MAP_540 => 3.7f,
        MapTools.MAP_720 => 5.0f,
        _ => 6.3f,
    };

    /// <summary>
    /// Moves the seeds onto the new board's far edge, keeping their x but pushing balls that would
    /// overlap half a unit aside (toward the middle when the first seed is on the left).
    /// </summary>
    public static void SettleTunnelSeeds(Vector3[] seeds, int boardSize)
    {
        int n = seeds.Length;
        float z = TunnelEntryZ(boardSize);
        // Every push restarts the scan; pathological seeds could shove each other for ever, so
        // the scan gives up after far more restarts than any real board needs.
        int restarts = 0, maxRestarts = 16 * n * n + 16;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                seeds[j].Y = 0.25f;
                seeds[j].Z = z;
                if (i != j && Vector3.Distance(seeds[i], seeds[j]) < TunnelSpacing && restarts < maxRestarts)
                {
                    seeds[j].X = seeds[i].X + (seeds[0].X < 0 ? TunnelShift : -TunnelShift);
                    restarts++;
                    i = 0;
                    j = 0; // the loop moves on to j = 1
                }
            }
        }
    }

    public void CreateTunnelBall()
    {
        var seeds = tunnelPositions ?? [];
        int n = seeds.Length;
        var tools = _mapTool;
        SettleTunnelSeeds(seeds, tools?._maptype ?? 0);
        var template = tools?._blocks[BallTemplate];
        var skin = SelectedSkin();
        var balls = new List<GameObject>(n);
        if (template is not null && tools is not null)
        {
            for (int k = 0; k < n; k++)
            {
                var go = template.Instantiate(tools.Transform);
                if (skin is not null) go.GetComponent<Ball>()?.SetSkin(skin);
                go.Transform.Position = seeds[k];
                balls.Add(go);
            }
        }
        _balls = balls.ToArray();
        tunnelPositions = new Vector3[n];
        _clearBallCount = 0;
    }

    private Material? SelectedSkin() => GM.GetBallSkin(PlayerInfo.Instance?.skinIdx ?? 0);

    // ---------------------------------------------------------------- stars

    public void AddStar(Vector3 screenPosition)
    {
        starCount++;
        if (clearStarCount >= 3) clearStarCount = 2;
        int slot = clearStarCount;
        var ui = ingameUI;
        if (ui is not null && slot < ui.moveStars.Length && ui.moveStars[slot] is { } star && star.IsAlive)
        {
            star.Transform.Position = screenPosition;
            StartCoroutine(StarFlight(ui, star, slot));
        }
        clearStarCount++;
    }

    private IEnumerator StarFlight(UIIngame ui, RectTransform star, int slot)
    {
        var target = ui.GetBackStarPosition(slot);
        target.Z = 0;
        star.GameObject.SetActive(true);
        while (star.IsAlive)
        {
            var before = star.Transform.Position;
            star.Transform.Position = Vector3.Lerp(before, target, MathF.Min(1f, StarFlightRate * Time.DeltaTime));
            if (new Vector2(before.X - target.X, before.Y - target.Y).Length() < 1f)
            {
                star.GameObject.SetActive(false);
                ui.SetPlayStarAnimation(slot);
                yield break;
            }
            yield return null;
        }
    }

    // ---------------------------------------------------------------- the end

    public void GameOver(float delay)
    {
        if (_isGameOverPlaying) return;
        _isGameOverPlaying = true;
        StartCoroutine(EndRoutine(delay));
    }

    private IEnumerator EndRoutine(float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var gm = GM;
        var player = PlayerInfo.Instance;
        var ui = UIManager.Instance;
        if (gm.gameMode != GameManager.GameMode.Stage)
        {
            ui.showPopup(Def.POPUP_GAMEOVER, 0, true);
            if (player is not null && !player.isReview && IsReviewMoment(gm.gameMode, player))
            {
                player.reviweCounting += 1;
                if (player.reviweCounting >= 2) player.isReview = true;
                player.SaveProgress();
                ui.showPopup(Def.POPUP_REVIEW, 0, true);
            }
        }
        else if (isGameClear)
        {
            if (player is not null)
            {
                if (gm.gameLevel >= player.clearLevel) player.clearLevel = Math.Min(player.clearLevel + 1, Def.MAX_STAGE);
                int index = gm.gameLevel < 1 ? 0 : gm.gameLevel - 1;
                var grades = player.clearGradle;
                if (index < grades.Length && starCount > grades[index])
                {
                    grades[index] = starCount;
                    // through the setter, so the record knows it changed and the save writes it
                    player.clearGradle = grades;
                }
            }
            ui.showPopup(Def.POPUP_GAMEOVER, 0, true);
            if (player is not null && !player.isReview && gm.gameLevel is 5 or 10)
            {
                player.reviweCounting += 1;
                if (player.reviweCounting >= 2) player.isReview = true;
                ui.showPopup(Def.POPUP_REVIEW, 0, true);
            }
            player?.SaveProgress();
        }
        else if (isGameOver)
        {
            ui.showPopup(Def.POPUP_CONTINUE, 0, true);
        }
        gm.CheckUnlockAchievements();
    }

    private static bool IsReviewMoment(GameManager.GameMode mode, PlayerInfo player) => mode switch
    {
        GameManager.GameMode.Challenge => player.challengePlayCount is 5 or 10,
        GameManager.GameMode.Mini => player.miniGamePlayCount is 10 or 20,
        _ => false,
    };

    // ---------------------------------------------------------------- after a game

    public void StageContinue()
    {
        _isGameOverPlaying = false;
        isGameOver = false;
        isGameClear = false;
        if (bGoalFrameHole) _clearBallCount = 0;
        if (_balls is null) return;
        for (int i = 0; i < _balls.Length; i++)
        {
            var ball = _balls[i];
            if (ball is null) continue;
            if (bClearBallCheck is not null && i < bClearBallCheck.Length && bClearBallCheck[i]) continue;
            ball.SetActive(true);
            ball.GetComponent<Ball>()?.OnInvinclbilltyMode();
        }
    }

    public void NextStage()
    {
        var gm = GM;
        gm.gameLevel = gm.gameLevel >= Def.MAX_STAGE - 1 ? Def.MAX_STAGE : gm.gameLevel + 1;
    }

    public void Retry() => UIManager.Instance.changeScene(Def.SCENE_GAME);

    public void GotoMain() => UIManager.Instance.changeScene(Def.SCENE_MAIN);

    public void StopBall()
    {
        direction = Vector3.Zero;
        if (_balls is null) return;
        foreach (var ball in _balls)
        {
            if (ball is null) continue;
            var rb = ball.GetComponent<Rigidbody>();
            if (rb is null) continue;
            rb.Velocity = Vector3.Zero;
            // a rolling ball keeps its spin, and friction would turn it straight back into speed
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    public void ReflashBallSkin()
    {
        if (_balls is null || _balls.Length == 0) return;
        var skin = SelectedSkin();
        if (skin is null) return;
        foreach (var ball in _balls)
            if (ball is not null) ball.GetComponent<Ball>()?.SetSkin(skin);
    }

    /// <summary>The map root's transform (pieces parent new objects to it).</summary>
    public Transform? parentObject() => _mapTool?.Transform;

    private static string Format(float seconds) => seconds.ToString("00.00", CultureInfo.InvariantCulture);
}
