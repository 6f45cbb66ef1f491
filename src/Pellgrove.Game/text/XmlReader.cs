using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Base of the game's XML-backed tables; nothing of its own yet.</summary>
public abstract class XmlReader : Component
{
}
