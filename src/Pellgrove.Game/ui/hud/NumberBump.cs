using System.Collections;
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// A quick swell on a HUD number when its value changes (the next round, a ball sunk), so the
/// player notices it out of the corner of the eye while watching the ball.
/// </summary>
public sealed class NumberBump : Component
{
    public const float Duration = 0.3f;
    public const float Peak = 1.3f;

    private Routine? _running;

    public void Play()
    {
        if (!GameObject.ActiveInHierarchy) return;
        _running?.Stop();
        _running = StartCoroutine(Bump());
    }

    private IEnumerator Bump()
    {
        float t = 0f;
        while (t < Duration)
        {
            float k = t / Duration;
            // up fast, down slower
            float s = k < 0.3f ? 1f + (Peak - 1f) * (k / 0.3f) : 1f + (Peak - 1f) * (1f - (k - 0.3f) / 0.7f);
            Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        Transform.LocalScale = Vector3.One;
        _running = null;
    }

    protected override void OnDisable()
    {
        _running = null;
        Transform.LocalScale = Vector3.One;
    }
}
