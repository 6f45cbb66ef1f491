/*
 * Steps the x scale toward targetScale on each fixed update and swaps the target on reaching
 * either limit, leaving y and z alone.
 */
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Decoration that breathes its x scale between two sizes at one unit per second.</summary>
public sealed class ScaleAnimation : Component
{
    public float minScale = 1f;
    public float maxScale = 2f;
    public float targetScale;

    protected override void Start() => targetScale = maxScale;

    protected override void FixedUpdate()
    {
        float d = Time.DeltaTime;
        var s = Transform.LocalScale;
        if (s.X < targetScale)
        {
            s.X += d;
            // The scale may pass the limit by less than one step; the new target then turns the
            // next update downward.
            if (s.X >= maxScale) targetScale = minScale;
        }
        else if (s.X > targetScale)
        {
            s.X -= d;
            if (s.X <= minScale) targetScale = maxScale;
        }
        else return;
        Transform.LocalScale = s;
    }
}
