using Pellgrove.Engine;

namespace Pellgrove.Desktop.UI;

/// <summary>Draws the interface widgets of a world over the 3D view.</summary>
internal static class UiDrawer
{
    public static void Draw(World world)
    {
        // filled in with the widget renderer
    }
}
