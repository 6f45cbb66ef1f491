namespace Pellgrove.Engine.UI;

/// <summary>
/// The draw order of the interface, shared by drawing and hit testing so they always agree:
/// canvases by <see cref="Canvas.SortingOrder"/> (ties in scene order), and inside a canvas every
/// active graphic depth first in sibling order, a parent before its children. Later is on top.
/// </summary>
public static class UiTree
{
    /// <summary>Active root canvases of the world, back to front.</summary>
    public static void CollectCanvases(World world, List<Canvas> into)
    {
        into.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i].Transform, into);
        // Insertion sort: stable, and there are only ever a handful of canvases.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > c.SortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    private static void FindCanvases(Transform t, List<Canvas> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            if (canvas.IsActiveAndEnabled) into.Add(canvas);
            return; // canvases below belong to this one
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FindCanvases(children[i], into);
    }

    /// <summary>Active, enabled graphics of one canvas, back to front.</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        Walk(canvas.Transform, into);
    }

    /// <summary>Every drawn graphic of the world, back to front.</summary>
    public static void CollectGraphics(World world, List<Graphic> into, List<Canvas> canvasScratch)
    {
        into.Clear();
        CollectCanvases(world, canvasScratch);
        foreach (var c in canvasScratch) Walk(c.Transform, into);
    }

    private static void Walk(Transform t, List<Graphic> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], into);
    }
}
