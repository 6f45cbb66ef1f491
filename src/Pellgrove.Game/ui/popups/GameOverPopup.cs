/*
 * Shows the result of a finished board and leads away from it. Each enabling runs ResultSetUp,
 * which picks the panel for the game mode, fills it from CGame and PlayerInfo, and also pays the
 * Mini gold or stores a new challenge best, so one enabling counts as one result. Coroutines then
 * reveal the stars or fill the gauge, while Update pulses the next button and tracks whether a
 * video is ready. The leaving buttons change scene directly, or through gotoNextWithAdmob, which
 * asks for an interstitial and leaves after a fixed wait.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The result of a board: stars of a cleared stage, the round of a challenge run with its best,
/// the Mini game's gauge and gold. It leads on to the next stage, a retry or the menu, with an
/// interstitial at its intervals once the player is past the review prompt.
/// </summary>
public sealed class GameOverPopup : UIScreen
{
    public const float StarDelay = 0.2f;
    public const float StarSoundDelay = 0.2f;
    /// <summary>
    /// With BounceSpeed this sets the hop's timing: 20 units at 100 per second is 0.2 seconds up
    /// and 0.2 down.
    /// </summary>
    public const float BounceHeight = 20f;
    public const float BounceSpeed = 100f;

    /// <summary>Gold of the Mini game's tiers, highest first: share of balls home → gold.</summary>
    public static readonly (float share, int gold)[] MiniGoldTiers = [(1.0f, 10), (0.5f, 5), (0.3f, 2)];

    /// <summary>Where the gold icons light up along the gauge.</summary>
    public static readonly float[] MiniGaugeTiers = [0.3f, 0.5f, 1.0f];

    public GameObject? _stage, _challenge, _minigame;
    public Text? _textStageLevel;
    public Text? _textChallengeBest, _textChallengeRound;
    public GameObject? _stageClearButtons, _stageFailButtons, _stageRegameButtons;
    public RectTransform? _rtNextBtn;
    public GameObject? _btnStageReset;
    public Image? _imgMiniGauge;
    public Text? _textMiniFixBallCount;
    /// <summary>The board's ball count beside the sunk count ("/ 10").</summary>
    public Text? _textMiniTotal;
    /// <summary>The gold the Mini game paid ("+5"), shown once the gauge settles.</summary>
    public Text? _textMiniGold;
    /// <summary>
    /// Index i belongs to MiniGaugeTiers[i], lowest share first, which is the reverse of the order
    /// in MiniGoldTiers.
    /// </summary>
    public Image[] _imgMiniGolds = [];
    public Sprite? _sprMiniGold, _sprMiniNoneGold;
    public GameObject? _animNew;
    public GameObject[] _animStars = [];
    public GameObject? _objParticles;
    /// <summary>The clear or fail title over the stage panel.</summary>
    public Text? _textStageTitle;
    public AudioClip? _clipStarSound, _clipStageClearSound, _clipChallengeBestSound, _clipFailedSound, _clipMinigameFixSound, _clipMinigamePickSound;

    /// <summary>The gold-video buttons of the challenge and Mini results: live only while a video is ready.</summary>
    public Button[] _videoButtons = [];

    /// <summary>
    /// Turned on by the stage result and off in OnDisable; Update scales the next button only while
    /// it is set.
    /// </summary>
    private bool _isPulse;
    /// <summary>
    /// Kept so that a new showing can stop the previous star or gauge run before starting its own.
    /// </summary>
    private Routine? _starRoutine, _gaugeRoutine;
    /// <summary>
    /// Resting place of each gold icon by index, stored at its first bounce. Later bounces and
    /// OnDisable return to it, so a position caught in mid-air is not taken for the resting one.
    /// </summary>
    private readonly Dictionary<int, Vector2> _iconRest = new();

    /// <summary>Gold the Mini game granted at this showing.</summary>
    public int MiniGoldGranted { get; private set; }

    private static GameManager? GM => GameManager.Instance;

    protected override void OnEnable() => ResultSetUp();

    protected override void OnDisable()
    {
        // Puts back what a running animation or a pending departure may have left half done, so
        // the next showing starts from rest and its buttons can leave again.
        _isPulse = false;
        IsLeaving = false;
        if (_rtNextBtn is not null && _rtNextBtn.IsAlive) _rtNextBtn.Transform.LocalScale = Vector3.One;
        // icons caught mid-bounce go back to their places for the next showing
        foreach (var (i, rest) in _iconRest)
            if (i < _imgMiniGolds.Length && _imgMiniGolds[i] is { } icon && icon.IsAlive) icon.RectTransform.AnchoredPosition = rest;
    }

    protected override void Start()
    {
        var gm = GM;
        var player = PlayerInfo.Instance;
        // The review prompt is for stage mode only, and only while isReview is unset. It opens
        // when the board just played and the player's clearLevel are both 5 or both 10, so
        // replaying stage 5 with clearLevel 8 does not bring it up.
        if (gm is null || player is null || gm.gameMode != GameManager.GameMode.Stage || player.isReview) return;
        if (player.clearLevel == 5 && gm.gameLevel == 5) UIManager.Instance.showPopup(Def.POPUP_REVIEW, 0, true);
        else if (player.clearLevel == 10 && gm.gameLevel == 10) UIManager.Instance.showPopup(Def.POPUP_REVIEW, 0, true);
    }

    protected override void Update()
    {
        RefreshVideoButtons();
        if (!_isPulse || _rtNextBtn is null || !_rtNextBtn.IsAlive) return;
        // A triangle wave with a period of one second of game time: p is 0 at 0 s, 0.05 at 0.5 s
        // and 0 again at 1 s, so the button swells from 1 to 1.05 and back.
        float p = 0.05f - MathF.Abs(((0.1f * Time.GameTime) % 0.1f) - 0.05f);
        _rtNextBtn.Transform.LocalScale = new Vector3(1 + p, 1 + p, 1 + p);
    }

    /// <summary>
    /// Called at set-up and every frame, because an ad can become ready or be used up while the
    /// result is open. Interactable is written only when it differs.
    /// </summary>
    private void RefreshVideoButtons()
    {
        if (_videoButtons.Length == 0) return;
        bool ready = GM?.isRewardAdReady ?? false;
        foreach (var b in _videoButtons)
            if (b is not null && b.Interactable != ready) b.Interactable = ready;
    }

    // ---------------------------------------------------------------- set-up

    private void ResultSetUp()
    {
        var gm = GM;
        if (gm is null) return;
        // A finished board ends the run of continues, so the next offer starts at the first price,
        // the same 100 as ContinuePopup.FirstPrice.
        gm.nextContinueGold = 100;
        PopupKit.Send(MESSAGE.HIDE_ADMOB_BANNER);
        PopupKit.Send(MESSAGE.HIDE_ADMOB_MIDDLE);
        // Extras that only some results need are hidden first; the stage branch turns them back on
        // where they apply.
        SetActive(_btnStageReset, false);
        SetActive(_objParticles, false);
        MiniGoldGranted = 0;
        RefreshVideoButtons();
        var game = CGame.Instance;
        var player = PlayerInfo.Instance;
        switch (gm.gameMode)
        {
            case GameManager.GameMode.Mini:
            {
                Play(_clipStageClearSound);
                ShowPanel(_minigame);
                // The icons go back to the unearned picture before the gauge starts, since
                // SetMiniGamePickGold ignores an icon that already shows the earned one.
                foreach (var icon in _imgMiniGolds)
                    if (icon is not null) icon.Sprite = _sprMiniNoneGold;
                int max = game?._answerBallCount ?? 0, count = game?._clearBallCount ?? 0;
                if (_textMiniTotal is not null) _textMiniTotal.Value = "/ " + max.ToString(CultureInfo.InvariantCulture);
                if (_textMiniGold is not null) _textMiniGold.GameObject.SetActive(false);
                StopRoutine(ref _gaugeRoutine);
                _gaugeRoutine = StartCoroutine(GaugeAnimation(max, count));
                // The gold is credited and saved here, not when the gauge settles, so leaving
                // during the animation loses nothing. MiniGoldGranted keeps the amount for the
                // caption GaugeAnimation shows at the end.
                int gold = MiniGold(count, max);
                if (gold > 0 && player is not null)
                {
                    player.gold += gold;
                    player.SaveProgress();
                }
                MiniGoldGranted = gold;
                break;
            }
            case GameManager.GameMode.Stage:
            {
                ShowPanel(_stage);
                // Without a running game the stage counts as failed.
                bool clear = game?.isGameClear ?? false;
                if (clear)
                {
                    Play(_clipStageClearSound);
                    SetActive(_stageClearButtons, true);
                    SetActive(_stageFailButtons, false);
                    StartStarAnimation(game?.starCount ?? 0);
                    SetActive(_objParticles, true);
                }
                else
                {
                    Play(_clipFailedSound);
                    SetActive(_stageFailButtons, true);
                    SetActive(_stageClearButtons, false);
                    foreach (var s in _animStars) SetActive(s, false);
                }
                if (_textStageTitle is not null) _textStageTitle.Value = clear ? LanguagePictures.WordForPlayer("stage_clear") : FailTitle(gm);
                if (_textStageLevel is not null) _textStageLevel.Value = gm.gameLevel.ToString(CultureInfo.InvariantCulture);
                _isPulse = true;
                // At the last stage there is nothing to go on to, so the next and regame buttons
                // give way to the reset button.
                bool last = gm.gameLevel >= Def.MAX_STAGE;
                SetActive(_stageRegameButtons, !last);
                if (_rtNextBtn is not null) SetActive(_rtNextBtn.GameObject, !last);
                if (last) SetActive(_btnStageReset, true);
                break;
            }
            case GameManager.GameMode.Challenge:
            {
                ShowPanel(_challenge);
                int round = game?.iChallengeRound ?? 0;
                // Read before a new record is stored, so the best label shows the mark that was
                // beaten: with a best of 7 and a round of 9 it reads 7, while 9 is saved.
                int best = player?.challengeBest ?? 0;
                if (_textChallengeRound is not null) _textChallengeRound.Value = round.ToString(CultureInfo.InvariantCulture);
                if (_textChallengeBest is not null) _textChallengeBest.Value = best.ToString(CultureInfo.InvariantCulture);
                Play(_clipStageClearSound);
                // Equalling the best is not a record; only a higher round shows the "new" mark,
                // plays the second sound and saves.
                if (best >= round) SetActive(_animNew, false);
                else
                {
                    Play(_clipChallengeBestSound);
                    if (player is not null) player.challengeBest = round;
                    SetActive(_animNew, true);
                    player?.SaveProgress();
                }
                break;
            }
        }
    }

    /// <summary>The title of a lost stage: English says so; the other languages name the stage.</summary>
    private static string FailTitle(GameManager gm) =>
        LanguagePictures.PictureLanguage(gm.myLanguage) == "en"
            ? "Stage Failed"
            : LanguagePictures.Word("stage", gm.myLanguage) + " " + gm.gameLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gold for bringing <paramref name="count"/> of <paramref name="max"/> balls home: the highest tier reached.</summary>
    public static int MiniGold(int count, int max)
    {
        // Returns before the division when there are no balls or none came home.
        if (max <= 0 || count <= 0) return 0;
        float r = count / (float)max;
        // The tiers run from highest to lowest and the first match wins, so their order matters. 7
        // of 10 balls gives 0.7, which misses 1.0 but reaches 0.5 and pays 5; 2 of 10 reaches no
        // tier and pays 0.
        foreach (var (share, gold) in MiniGoldTiers)
            if (r >= share) return gold;
        return 0;
    }

    /// <summary>
    /// Turns on the panel that is the same object as the argument and turns off the other two, so
    /// results of different modes do not overlap.
    /// </summary>
    private void ShowPanel(GameObject? panel)
    {
        SetActive(_stage, ReferenceEquals(panel, _stage));
        SetActive(_challenge, ReferenceEquals(panel, _challenge));
        SetActive(_minigame, ReferenceEquals(panel, _minigame));
    }

    /// <summary>
    /// Passes over missing or destroyed objects, which lets a layout leave out optional parts.
    /// </summary>
    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.IsAlive) go.SetActive(on);
    }

    private void Play(AudioClip? clip) => SoundManager.PlaySound(clip, 1f, false);

    /// <summary>
    /// Takes the field by reference so that the handle is cleared together with the stop.
    /// </summary>
    private void StopRoutine(ref Routine? r)
    {
        StopCoroutine(r);
        r = null;
    }

    // ---------------------------------------------------------------- stars

    private void StartStarAnimation(int len)
    {
        foreach (var s in _animStars) SetActive(s, false);
        StopRoutine(ref _starRoutine);
        // StarAnimation shows a star before it compares with len, so a count of zero has to be
        // turned away here.
        if (len <= 0) return;
        _starRoutine = StartCoroutine(StarAnimation(len));
    }

    /// <summary>
    /// Shows the stars one at a time, each once more than StarDelay of game time has built up, so
    /// three stars come at a little over 0.2, 0.4 and 0.6 seconds. The timer restarts from zero
    /// after each star and the routine ends with the last.
    /// </summary>
    private IEnumerator StarAnimation(int len)
    {
        float timer = 0;
        int index = 0;
        while (true)
        {
            timer += Time.DeltaTime;
            if (timer > StarDelay)
            {
                SetActiveAnimStar(index);
                timer = 0;
                index++;
                if (index >= len) yield break;
                yield return null; // the frame after a star is skipped
            }
            yield return null;
        }
    }

    public void SetActiveAnimStar(int index)
    {
        // A star count larger than the number of star objects is ignored instead of running off
        // the array.
        if (index < 0 || index >= _animStars.Length) return;
        SetActive(_animStars[index], true);
        StartCoroutine(StarSound());
    }

    /// <summary>
    /// Sounds StarSoundDelay after its star appears. Each star starts its own routine, so the
    /// sounds keep the spacing of the stars.
    /// </summary>
    private IEnumerator StarSound()
    {
        yield return new WaitForSeconds(StarSoundDelay);
        Play(_clipStarSound);
    }

    // ---------------------------------------------------------------- the Mini game's gauge

    private IEnumerator GaugeAnimation(int max, int count)
    {
        // Nothing to fill, and a max of zero would make the share below meaningless.
        if (count == 0 || max == 0) yield break;
        float percent = count / (float)max;
        float amount = 0, c = 0;
        int k = 0;
        if (_imgMiniGauge is not null) _imgMiniGauge.FillAmount = 0;
        if (_textMiniFixBallCount is not null) _textMiniFixBallCount.Value = "0";
        while (true)
        {
            // Each frame covers a part of the remaining distance, so the gauge starts fast and
            // slows down. At 60 frames a second t is about 0.033; the clamp keeps a long frame
            // from overshooting.
            float t = MathX.Clamp01(2f * Time.DeltaTime);
            amount += (percent - amount) * t;
            c += (count - c) * t;
            // Icons light as the moving gauge passes their shares. The gauge slows towards its
            // goal, so a tier that equals the final share is normally left to the closing loop.
            if (amount >= 0.3f) SetMiniGamePickGold(0);
            if (amount >= 0.5f) SetMiniGamePickGold(1);
            if (amount >= 1.0f) SetMiniGamePickGold(2);
            int n = (int)c;
            if (n != k)
            {
                // Tests the number being left, not the new one, so in single steps the sound comes
                // at 0 to 1, 3 to 4 and 6 to 7 rather than on each ball.
                if (k % 3 == 0) SoundManager.PlaySound(_clipMinigameFixSound, 1f, true);
                k = n;
            }
            if (_textMiniFixBallCount is not null) _textMiniFixBallCount.Value = k.ToString(CultureInfo.InvariantCulture);
            if (_imgMiniGauge is not null) _imgMiniGauge.FillAmount = amount;
            // The easing only creeps towards its goal, so within 0.01 it is called done and the
            // exact values are written. With 10 of 10 balls the running figure is still 9 at that
            // point, and the call below makes it 10.
            if (percent - amount < 0.01f)
            {
                SetMiniGameTextBall(count);
                SetMiniGameGauge(percent);
                for (int i = 0; i < MiniGaugeTiers.Length; i++)
                {
                    // Uses the exact share, so the icons agree with the gold paid: 0.5 lights the
                    // first two. The pick sound plays for each tier reached, including those lit
                    // on the way.
                    if (percent < MiniGaugeTiers[i]) continue;
                    Play(_clipMinigamePickSound);
                    SetMiniGamePickGold(i);
                }
                if (_textMiniGold is not null && MiniGoldGranted > 0)
                {
                    _textMiniGold.Value = "+" + MiniGoldGranted.ToString(CultureInfo.InvariantCulture);
                    _textMiniGold.GameObject.SetActive(true);
                }
                yield break;
            }
            yield return null;
        }
    }

    public void SetMiniGameTextBall(int count)
    {
        if (_textMiniFixBallCount is not null) _textMiniFixBallCount.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    public void SetMiniGameGauge(float gauge)
    {
        if (_imgMiniGauge is not null) _imgMiniGauge.FillAmount = gauge;
    }

    public void SetActiveChallengeNew(bool isActive) => SetActive(_animNew, isActive);

    /// <summary>Whether gold icon <paramref name="index"/> shows the earned picture.</summary>
    public bool IsGoldLit(int index) =>
        index >= 0 && index < _imgMiniGolds.Length && _imgMiniGolds[index] is { } icon && _sprMiniGold is not null && ReferenceEquals(icon.Sprite, _sprMiniGold);

    public void SetMiniGamePickGold(int index)
    {
        if (_imgMiniGolds is null || index < 0 || index >= _imgMiniGolds.Length) return;
        var icon = _imgMiniGolds[index];
        // GaugeAnimation calls this every frame once a tier is passed; the picture check keeps a
        // lit icon from starting its bounce again.
        if (icon is null || (_sprMiniGold is not null && ReferenceEquals(icon.Sprite, _sprMiniGold))) return;
        icon.Sprite = _sprMiniGold;
        StartCoroutine(GoldBounce(index, icon.RectTransform));
    }

    private IEnumerator GoldBounce(int index, RectTransform rt)
    {
        if (!_iconRest.TryGetValue(index, out var start)) _iconRest[index] = start = rt.AnchoredPosition;
        // Starts from the stored place even if an earlier bounce left the icon in the air.
        rt.AnchoredPosition = start;
        var target = start + new Vector2(0, BounceHeight);
        int arrivals = 0;
        // The first arrival is at the top and the second back at rest. The third follows a frame
        // later, as the icon is already on its target, so the eye sees a single hop.
        while (arrivals < 3)
        {
            var pos = rt.AnchoredPosition;
            float step = BounceSpeed * Time.DeltaTime;
            var d = target - pos;
            float len = d.Length();
            // Snaps to the target when the step would reach or pass it, which prevents
            // overshooting and also avoids dividing by a zero length once the icon is there.
            rt.AnchoredPosition = len <= step || len < 1e-6f ? target : pos + d / len * step;
            if (Vector2.Distance(rt.AnchoredPosition, target) < 0.1f)
            {
                arrivals++;
                target = start;
            }
            yield return null;
        }
        rt.AnchoredPosition = start;
    }

    // ---------------------------------------------------------------- leaving

    public void ButtonNext()
    {
        PlayButtonSound();
        var gm = GM;
        var game = CGame.Instance;
        // The running game moves on to the next stage itself; without one the level is raised here
        // and capped at MAX_STAGE.
        if (game is not null) game.NextStage();
        else if (gm is not null) gm.gameLevel = Math.Min(gm.gameLevel + 1, Def.MAX_STAGE);
        // Until isReview is set, no interstitial is counted or shown.
        if (PlayerInfo.Instance?.isReview != true || gm is null)
        {
            changeScene(Def.SCENE_GAME);
            return;
        }
        gm.iInterstialCounting += 1;
        // Every second counted press brings an interstitial: the first takes the count to 1 and
        // leaves directly, the second reaches 2, resets it and shows the ad. Retry and exit also
        // zero the count when they show one.
        if (gm.iInterstialCounting >= 2)
        {
            gm.iInterstialCounting = 0;
            gotoNextWithAdmob(Def.SCENE_GAME);
        }
        else changeScene(Def.SCENE_GAME);
    }

    public void ButtonRegame() => LeaveAgain();

    public void ButtonRetey() => LeaveAgain();

    /// <summary>
    /// Shared by both replay buttons. A player with isReview set gets an interstitial each time and
    /// the scene is loaded anew; otherwise the running game restarts the board, and the plain scene
    /// change serves only when there is no game.
    /// </summary>
    private void LeaveAgain()
    {
        PlayButtonSound();
        if (PlayerInfo.Instance?.isReview == true && GM is { } gm)
        {
            gm.iInterstialCounting = 0;
            gotoNextWithAdmob(Def.SCENE_GAME);
        }
        else if (CGame.Instance is { } game) game.Retry();
        else changeScene(Def.SCENE_GAME);
    }

    public void ButtonExit()
    {
        PlayButtonSound();
        // The same three-way choice as LeaveAgain, with the main scene as the goal.
        if (PlayerInfo.Instance?.isReview == true && GM is { } gm)
        {
            gm.iInterstialCounting = 0;
            gotoNextWithAdmob(Def.SCENE_MAIN);
        }
        else if (CGame.Instance is { } game) game.GotoMain();
        else changeScene(Def.SCENE_MAIN);
    }

    /// <summary>Whether a scene change is already on its way behind an interstitial.</summary>
    public bool IsLeaving { get; private set; }

    public void gotoNextWithAdmob(string scenename)
    {
        // a second press while the ad is coming must not ask for a second one
        if (IsLeaving) return;
        IsLeaving = true;
        PopupKit.Send(MESSAGE.SHOW_ADMOB_INTER);
        StartCoroutine(LeaveAfterAd(scenename));
    }

    /// <summary>
    /// Waits a fixed time, not for word from the ad, so the scene changes whether or not one
    /// appeared. The flag is cleared before leaving.
    /// </summary>
    private IEnumerator LeaveAfterAd(string scenename)
    {
        yield return new WaitForSeconds(Def.INTERSTIAL_DELAY);
        IsLeaving = false;
        changeScene(scenename);
    }

    public void ButtonShare()
    {
        PlayButtonSound();
        PopupKit.Send(MESSAGE.SHARE);
    }

    public void ButtonVideo()
    {
        PlayButtonSound();
        // Set before the request so that the reward is known to be gold, not a continue, when the
        // message is handled.
        if (GM is { } gm) gm.videoMode = Def.VIDEO_REWARD_GOLD;
        PopupKit.Send(MESSAGE.SHOW_ADMOB_REWARD);
    }

    /// <summary>
    /// The back key leaves for the main scene exactly as the exit button does, interstitial
    /// included.
    /// </summary>
    public override bool backkey()
    {
        PlayButtonSound();
        ButtonExit();
        return true;
    }
}
