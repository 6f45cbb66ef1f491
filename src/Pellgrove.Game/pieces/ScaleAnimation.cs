using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Decoration that breathes its x scale between two sizes.</summary>
public sealed class ScaleAnimation : Component
{
    public float minScale = 1f;
    public float maxScale = 2f;
    public float targetScale;
}
