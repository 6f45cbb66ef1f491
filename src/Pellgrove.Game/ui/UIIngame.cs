using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The in-game HUD as the game controller drives it. This shell keeps what it is told (texts,
/// colours, the joystick's points) so play can run and be checked before the HUD's layout
/// exists; the star images are real layout rectangles so that stars can fly.
/// </summary>
public sealed class UIIngame : Component
{
    public RectTransform[] moveStars = [];
    public RectTransform[] _backStar = [];

    // what the HUD was last told
    public string StageLevelText { get; private set; } = "";
    public string ChellengeBestText { get; private set; } = "";
    public string ChellengeRoundText { get; private set; } = "";
    public string MiniGameBallToTalText { get; private set; } = "";
    public string MiniGameBallFixText { get; private set; } = "";
    public string MiniGameSecondText { get; private set; } = "";
    public string MiniGameMilliSecondText { get; private set; } = "";
    public Color MiniGameTimeColor { get; private set; } = Color.White;
    public bool MiniGameTimeActive { get; private set; } = true;
    public readonly List<int> PlayedStarAnimations = new();
    /// <summary>The clock as shown, frame by frame (a Mini game shows about 1800 times).</summary>
    public readonly List<(string Text, Color Color)> TimeLog = new();
    private const int TimeLogLimit = 4096;

    // the joystick as the controller reports it; the drawn pad arrives with the HUD
    public bool PadOn { get; private set; }
    public Vector3 PadBegan { get; private set; }
    public Vector2 PadDrag { get; private set; }

    /// <summary>How far the joystick reaches from its centre, in canvas units, for full deflection.</summary>
    public float PadRadius = 100f;

    public void SetReflashText()
    {
        var gm = GameManager.Instance;
        int level = gm?.gameLevel ?? 0, round = gm?.gameRound ?? 0;
        StageLevelText = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", level, round);
    }

    public void SetTextChellengeBest(int value) => ChellengeBestText = value.ToString(CultureInfo.InvariantCulture);
    public void SetTextChellengeRound(int value) => ChellengeRoundText = value.ToString(CultureInfo.InvariantCulture);
    public void SetMiniGameBallToTalCount(int count) => MiniGameBallToTalText = count.ToString(CultureInfo.InvariantCulture);
    public void SetMiniGameBallFixCount(int count) => MiniGameBallFixText = count.ToString(CultureInfo.InvariantCulture);
    public void SetMiniGameTimeSecond(string second) => MiniGameSecondText = second;
    public void SetMiniGameTimeMilliSecond(string milli)
    {
        MiniGameMilliSecondText = milli;
        if (TimeLog.Count < TimeLogLimit) TimeLog.Add((MiniGameSecondText + "." + milli, MiniGameTimeColor));
    }
    public void SetMiniGameTimeColor(Color color) => MiniGameTimeColor = color;
    public void SetMiniGameTimeActive(bool active) => MiniGameTimeActive = active;

    public void SetPlayStarAnimation(int index)
    {
        if (index >= 0 && index < _backStar.Length) PlayedStarAnimations.Add(index);
    }

    public Vector3 GetBackStarPosition(int index) =>
        index >= 0 && index < _backStar.Length && _backStar[index] is { } slot ? slot.Transform.Position : Vector3.Zero;

    public void SetPadBegan(Vector3 pos)
    {
        PadOn = true;
        PadBegan = pos;
        PadDrag = new Vector2(pos.X, pos.Y);
    }

    public void SetPadMoved(Vector3 pos) => PadDrag = new Vector2(pos.X, pos.Y);

    public void SetOffPad() => PadOn = false;

    /// <summary>A unit vector from the pad's centre toward the finger (x right, y up), or zero.</summary>
    public Vector3 GetPadDirection()
    {
        if (!PadOn) return Vector3.Zero;
        var d = PadDrag - new Vector2(PadBegan.X, PadBegan.Y);
        float len = d.Length();
        return len < 1e-4f ? Vector3.Zero : new Vector3(d.X / len, d.Y / len, 0);
    }

    /// <summary>The pad's deflection, 0 to 100.</summary>
    public float GetPadDist()
    {
        if (!PadOn || PadRadius <= 0) return 0f;
        var d = PadDrag - new Vector2(PadBegan.X, PadBegan.Y);
        return MathF.Min(100f, d.Length() / PadRadius * 100f);
    }
}
