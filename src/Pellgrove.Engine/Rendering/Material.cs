namespace Pellgrove.Engine;

/// <summary>How a surface is drawn: base colour, optional texture, shine, glow and transparency.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? Texture { get; set; }
    /// <summary>Texture repeats per world unit (0: stretch once over the mesh's own coordinates).</summary>
    public float TextureTiling { get; set; }
    /// <summary>Specular strength 0..1 (glossy balls high, wood low).</summary>
    public float Gloss { get; set; } = 0.2f;
    /// <summary>Light the surface gives off on its own (goal rims, lasers).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Drawn after opaque surfaces, blended by alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores the light (shadows, beams, glows).</summary>
    public bool Unlit { get; set; }

    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name is not null) m.Name = name;
        return m;
    }

    public override string ToString() => $"Material({Name})";
}
