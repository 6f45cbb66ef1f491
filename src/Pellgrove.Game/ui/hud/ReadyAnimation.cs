using System.Collections;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// "Ready?" while the balls appear, then "Go!" as steering starts, then out of the way. It runs
/// on game time so it keeps step with the two-second ready phase, pause included.
/// </summary>
public sealed class ReadyAnimation : Component
{
    public static string ReadyText => HudText.Get(HudText.READY, "Ready?");
    public static string GoText => HudText.Get(HudText.GO, "Go!");

    /// <summary>When "Go!" replaces "Ready?": as steering starts.</summary>
    public const float GoAt = 1.75f;
    public const float End = 2.5f;

    public Text? Label;
    public CanvasGroup? Group;

    public float Elapsed { get; private set; }

    protected override void OnEnable()
    {
        Elapsed = 0f;
        Show(ReadyText, 0f, 0.3f);
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        while (Elapsed < End)
        {
            float t = Elapsed;
            if (t < GoAt)
            {
                float k = MathX.Clamp01(t / 0.3f);
                Show(ReadyText, k, 0.3f + 0.7f * SlotStarPop.EaseOutBack(k));
            }
            else
            {
                float k = MathX.Clamp01((t - GoAt) / 0.25f);
                float fade = MathX.Clamp01((t - (End - 0.35f)) / 0.35f);
                Show(GoText, 1f - fade, 1.35f - 0.35f * k + 0.25f * fade);
            }
            yield return null;
            Elapsed += Time.DeltaTime;
        }
        GameObject.SetActive(false);
    }

    private void Show(string text, float alpha, float scale)
    {
        if (Label is not null && Label.Value != text) Label.Value = text;
        if (Group is not null) Group.Alpha = alpha;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
