namespace Pellgrove.Engine;

public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Surface properties of a collider. Where two meet, the combine modes decide the pair's value.</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "Material") => Name = name;

    public string Name { get; set; }
    public float Friction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>The default surface of colliders that have none.</summary>
    public static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // the stronger rule wins, in the order Average < Minimum < Multiply < Maximum
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
