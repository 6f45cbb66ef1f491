using System.Collections;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The earned star in a slot: shown, it bursts in from small past its size and settles, with a
/// flash of rays behind it that grows and fades. Unscaled time, so a star that lands as the
/// result popup stops the game still finishes its pop.
/// </summary>
public sealed class SlotStarPop : Component
{
    public const float Duration = 0.45f;
    public const float BurstDuration = 0.6f;

    /// <summary>The flash behind the star; may be absent.</summary>
    public RectTransform? Burst;

    /// <summary>Seconds since the pop began; past the durations it rests at full size.</summary>
    public float Elapsed { get; private set; }

    protected override void OnEnable()
    {
        Elapsed = 0f;
        SetScale(Transform, 0.2f);
        StartCoroutine(Pop());
    }

    private IEnumerator Pop()
    {
        var burstImage = Burst?.GameObject.GetComponent<Image>();
        Burst?.GameObject.SetActive(true);
        while (Elapsed < BurstDuration)
        {
            float k = MathX.Clamp01(Elapsed / Duration);
            SetScale(Transform, 0.2f + 0.8f * EaseOutBack(k));
            if (Burst is not null)
            {
                float b = MathX.Clamp01(Elapsed / BurstDuration);
                SetScale(Burst.Transform, 0.6f + 1.4f * b);
                if (burstImage is not null) burstImage.Color = Color.White.WithAlpha(1f - b * b);
            }
            yield return null;
            Elapsed += Time.UnscaledDeltaTime;
        }
        SetScale(Transform, 1f);
        Burst?.GameObject.SetActive(false);
    }

    /// <summary>Rises past 1 near the end and comes back: the "pop".</summary>
    public static float EaseOutBack(float t)
    {
        const float c1 = 1.9f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    private static void SetScale(Transform t, float s) => t.LocalScale = new Vector3(s, s, 1f);
}
