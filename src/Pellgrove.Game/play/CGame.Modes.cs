/*
 * Runs the Challenge and Mini modes of the game controller, whose Start picks StartChallenge or
 * StartMini to load the first board and set the ball counts. A counted ball then leads through
 * CheckClear to the mode's own check, which compares _clearBallCount with _answerBallCount. A
 * cleared Challenge board gives way to the next round, while a cleared Mini board ends the game.
 * MiniGameTimer, started after the ready phase, can end a Mini game too; isGameOver stops the
 * timer after a clear, and GameOver ignores a second call.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

// What only Challenge and Mini games do: how they start, what clears a board, the chain of
// Challenge rounds and the Mini countdown.
public sealed partial class CGame
{
    /// <summary>The time text turns red and ticks below this many seconds.</summary>
    private const float MiniWarningTime = 6f;

    private static readonly Color TimeWhite = new(1, 1, 1, 1);
    private static readonly Color TimeRed = new(1, 0, 0, 1);

    /// <summary>The challenge index after it has moved past the last round map: back to 1, never 0.</summary>
    public static int WrapChallengeIndex(int index) => index >= MapTools.MAX_CHALLENGE_GAME_ROUND ? 1 : index;

    private void StartChallenge(GameManager gm)
    {
        var player = PlayerInfo.Instance;
        if (player is not null) player.challengePlayCount += 1;
        var tools = _mapTool;
        if (tools is not null)
        {
            tools._level = 1;
            tools._gametype = (int)gm.gameMode;
            tools._round = tools.arrChallengeStartRound.Length > 0 ? tools.arrChallengeStartRound[0] : 1;
            LoadBoard(tools);
            _balls = tools.GetBalls();
            PlaceBallsAtStart();
        }
        isNextRound = true;
        _answerBallCount = 1;
        // The array's length fixes the ball count of later rounds: CreateTunnelBall makes one ball
        // per seed, then a fresh array of equal length.
        tunnelPositions = new Vector3[1];
        ShowChallengeTexts();
    }

    private void ShowChallengeTexts()
    {
        var ui = ingameUI;
        if (ui is null) return;
        ui.SetTextChellengeBest(PlayerInfo.Instance?.challengeBest ?? 0);
        ui.SetTextChellengeRound(iChallengeRound);
    }

    private void CheckClearChallenge()
    {
        if (_clearBallCount < _answerBallCount) return;
        _balls = null;
        // Wrapped before use and raised afterwards: index 0 plays order[0] and leaves 1, while an
        // index at the maximum goes back to order[1] and leaves 2. iChallengeRound keeps counting
        // up.
        iChallengeIndex = WrapChallengeIndex(iChallengeIndex);
        iChallengeRound++;
        var tools = _mapTool;
        if (tools is not null)
        {
            var order = tools.arrChallengeGameRound;
            int r = iChallengeIndex < order.Length ? order[iChallengeIndex] : 1;
            GM.gameRound = r;
            tools._level = 2;
            tools._round = r;
            LoadBoard(tools);
        }
        isNextRound = true;
        iChallengeIndex++;
        // Has to follow LoadBoard, since it reads the board size from the map tools; it also sets
        // _clearBallCount back to 0 for the new board.
        CreateTunnelBall();
        ShowChallengeTexts();
    }

    private void StartMini(GameManager gm)
    {
        var player = PlayerInfo.Instance;
        if (player is not null) player.miniGamePlayCount += 1;
        starCount = 0;
        gm.gameLevel = MapTools.DrawMiniGameLevel();
        var tools = _mapTool;
        if (tools is not null)
        {
            tools._gametype = (int)gm.gameMode;
            tools._level = gm.gameLevel;
            tools._round = 1;
            gm.gameRound = 1;
            LoadBoard(tools);
            // The balls are not placed here: Start hides them, and ReadyRoutine puts them on their
            // places and shows them a second later.
            _balls = tools.GetBalls();
        }
        else
        {
            gm.gameRound = 1;
        }
        isNextRound = false;
        _answerBallCount = tools?.ballCount ?? 0;
        tunnelPositions = new Vector3[_answerBallCount];
        var ui = ingameUI;
        if (ui is not null)
        {
            ui.SetMiniGameBallToTalCount(_answerBallCount);
            ui.SetMiniGameBallFixCount(0);
            ShowTime(MINI_GAME_END_TIME);
        }
    }

    private void CheckClearMini()
    {
        if (_clearBallCount < _answerBallCount) return;
        ingameUI?.SetMiniGameBallFixCount(_answerBallCount);
        // Both flags go up before GameOver: isGameOver makes MiniGameTimer quit, and the pair
        // keeps ShowMiniCount, which InFrameHole calls after this check, from writing the count
        // again.
        isGameOver = true;
        isGameClear = true;
        GameOver(0f);
    }

    /// <summary>Shows a time as its two halves, "05" and "50" for 5.5 s.</summary>
    private void ShowTime(float seconds)
    {
        var ui = ingameUI;
        if (ui is null) return;
        var (whole, hundredths) = TimeTexts(seconds);
        ui.SetMiniGameTimeSecond(whole);
        ui.SetMiniGameTimeMilliSecond(hundredths);
    }

    // "00" to "99": the halves of the clock text come from here, so the countdown allocates nothing
    private static readonly string[] s_twoDigits = BuildTwoDigits();

    private static string[] BuildTwoDigits()
    {
        var a = new string[100];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The whole-second and hundredths texts of a remaining time ("00.00" in the invariant form, split at the point).</summary>
    public static (string seconds, string hundredths) TimeTexts(float remaining)
    {
        Span<char> buffer = stackalloc char[32];
        if (!remaining.TryFormat(buffer, out int length, "00.00", CultureInfo.InvariantCulture))
        {
            var text = Format(remaining);
            int at = text.IndexOf('.');
            return at < 0 ? (text, "") : (text[..at], text[(at + 1)..]);
        }
        var formatted = buffer[..length];
        int dot = formatted.IndexOf('.');
        return dot < 0 ? (Part(formatted), "") : (Part(formatted[..dot]), Part(formatted[(dot + 1)..]));
    }

    /// <summary>
    /// Just two ASCII digits are looked up, so '0' and '7' give entry 0 * 10 + 7 = 7; other text,
    /// such as "-00" or "123", becomes a new string.
    /// </summary>
    private static string Part(ReadOnlySpan<char> digits) =>
        digits.Length == 2 && char.IsAsciiDigit(digits[0]) && char.IsAsciiDigit(digits[1])
            ? s_twoDigits[(digits[0] - '0') * 10 + (digits[1] - '0')]
            : digits.ToString();

    private IEnumerator MiniGameTimer()
    {
        // tick starts above 1 so that the sound plays on the first frame under the warning time,
        // then again whenever more than a second has built up.
        float elapsed = 0f, warning = 0f, tick = 1.5f;
        var ui = ingameUI;
        ui?.SetMiniGameTimeSecond("30");
        ui?.SetMiniGameTimeMilliSecond("00");
        while (true)
        {
            yield return null;
            float dt = Time.DeltaTime;
            elapsed += dt;
            float remaining = MINI_GAME_END_TIME - elapsed;
            ui = ingameUI;
            ShowTime(remaining);
            if (remaining < MiniWarningTime)
            {
                tick += dt;
                if (tick > 1f)
                {
                    tick = 0f;
                    SoundManager.PlaySound(_clipMinigame_time, 1f, false);
                }
                warning += dt * 10f;
                // warning grows by 10 a second, so its whole part is a multiple of 5 for a fifth
                // of the time: white for 0.1 s, then red for 0.4 s.
                ui?.SetMiniGameTimeColor((int)warning % 5 == 0 ? TimeWhite : TimeRed);
            }
            if (elapsed > MINI_GAME_END_TIME)
            {
                isGameClear = true;
                ui?.SetMiniGameTimeColor(TimeRed);
                // ShowTime has just written the overrun, for example "-00" and "02" at 30.02 s, so
                // zeros replace it in the same frame.
                ui?.SetMiniGameTimeSecond("00");
                ui?.SetMiniGameTimeMilliSecond("00");
                GameOver(0f);
                ui?.SetMiniGameTimeActive(true);
                yield break;
            }
            if (isGameOver) yield break;
        }
    }
}
