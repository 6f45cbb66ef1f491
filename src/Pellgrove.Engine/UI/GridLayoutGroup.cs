using System.Numerics;

namespace Pellgrove.Engine.UI;

/// <summary>
/// Places the active children in a grid of equal cells, row by row from the top left, centred
/// across the rectangle (a shop page of skins; one column makes a list). Children are placed
/// every frame before drawing, so adding, hiding or reordering entries needs no call.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    /// <summary>Room kept free inside the rectangle: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>The size the children need (for a scrolling content rectangle to take).</summary>
    public Vector2 PreferredSize { get; private set; }

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var rt = this.GetRectTransform();
        var rect = rt.Rect;
        float innerW = rect.Width - Padding.X - Padding.Z;
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)MathF.Floor((innerW + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
        int count = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) count++;
        int rows = (count + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, count));
        float gridW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        PreferredSize = new Vector2(gridW + Padding.X + Padding.Z, rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y + Padding.Y + Padding.W);

        // Offsets from the parent's upper left corner, centred across the inner width.
        float left = Padding.X + (innerW - gridW) * 0.5f;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf) continue;
            var crt = child.GameObject.GetRectTransform();
            int r = n / cols, c = n % cols;
            var centre = new Vector2(left + c * (CellSize.X + Spacing.X) + CellSize.X * 0.5f,
                -(Padding.W + r * (CellSize.Y + Spacing.Y) + CellSize.Y * 0.5f));
            if (crt.AnchorMin != new Vector2(0, 1) || crt.AnchorMax != new Vector2(0, 1) || crt.Pivot != new Vector2(0.5f) ||
                crt.SizeDelta != CellSize || crt.AnchoredPosition != centre)
                crt.Set(new Vector2(0, 1), new Vector2(0, 1), centre, CellSize, new Vector2(0.5f));
            n++;
        }
    }
}
