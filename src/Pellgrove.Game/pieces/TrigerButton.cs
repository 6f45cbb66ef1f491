using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Trigger button: toggles its targets once per board.</summary>
public sealed class TrigerButton : Component
{
    public ObjectTemplate? _buttonOn;
    public bool isButtonOn;
    public AudioClip? _clipSound;
}
