using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Star pickup: spins in place and flies to the HUD when a ball rolls through it.</summary>
public sealed class Star : Component
{
    public AudioClip? _clipStar;

    private static readonly Vector3 Turn = new(0, 0, -2f);

    protected override void Awake() => _clipStar ??= GameSounds.Star;

    protected override void Update() => Transform.Rotate(Turn, Space.Self);

    protected override void OnTriggerEnter(Collider other)
    {
        if (Traps.BallOf(other) is null) return;
        SoundManager.PlaySound(_clipStar, 1f, false);
        var cam = Camera.Main;
        var screen = cam is not null ? cam.WorldToScreenPoint(Transform.Position) : Vector3.Zero;
        CGame.Instance?.AddStar(screen);
        // the whole pickup goes, not just its spinning part
        var piece = GetComponentInParent<Block>()?.GameObject ?? GameObject;
        piece.SetActive(false);
    }
}
