using System.Numerics;

namespace Pellgrove.Engine;

/// <summary>Base of everything a host draws in the world.</summary>
public abstract class Renderer : Component
{
    /// <summary>Draw order among transparent things (higher later).</summary>
    public int SortingOrder { get; set; }
}

/// <summary>Draws a mesh with one or more materials (the first one is the main surface).</summary>
public sealed class MeshRenderer : Renderer
{
    private Material[] _materials = [];

    public Mesh? Mesh { get; set; }

    public Material[] Materials
    {
        get => _materials;
        set => _materials = value;
    }

    /// <summary>The first material; replacing it swaps the main surface (ball skins).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null) return;
            if (_materials.Length == 0) _materials = [value];
            else
            {
                var copy = (Material[])_materials.Clone();
                copy[0] = value;
                _materials = copy;
            }
        }
    }

    /// <summary>Casts a soft round shadow decal under it (balls).</summary>
    public bool CastShadow { get; set; }
}

/// <summary>A picture standing in the world (countdown digits, shadow decals), facing its own -z.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Size in world units; zero means from the sprite's pixels per unit.</summary>
    public Vector2 Size { get; set; }
}

/// <summary>A small burst of particles (portal sparkles, goal fizz).</summary>
public sealed class ParticleEffect : Renderer
{
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 1.5f;
    public float Size { get; set; } = 0.08f;
    public int Burst { get; set; } = 24;
    public bool Playing { get; private set; }
    public float PlayedAt { get; private set; } = -1f;
    /// <summary>Bumped by every <see cref="Play"/>, so hosts restart the burst.</summary>
    public int Plays { get; private set; }

    public void Play()
    {
        Playing = true;
        PlayedAt = Time.GameTime;
        Plays++;
    }

    public void Stop() => Playing = false;

    public void Clear()
    {
        Playing = false;
        Plays++;
    }
}

/// <summary>A fading streak behind a moving object (the portal's trail).</summary>
public sealed class TrailEffect : Renderer
{
    private readonly List<(Vector3 point, float time)> _points = new();

    public float Lifetime { get; set; } = 0.4f;
    public float Width { get; set; } = 0.12f;
    public Color Color { get; set; } = Color.White;
    public IReadOnlyList<(Vector3 point, float time)> Points => _points;

    public void Clear() => _points.Clear();

    protected internal override void LateUpdate()
    {
        float now = Time.GameTime;
        var p = Transform.Position;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].point, p) > 1e-6f) _points.Add((p, now));
        int old = 0;
        while (old < _points.Count && now - _points[old].time > Lifetime) old++;
        if (old > 0) _points.RemoveRange(0, old);
    }
}

/// <summary>The one directional light of a scene, with an ambient term.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Direction the light travels (the object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;
}
