using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Pellgrove.Engine;

/// <summary>
/// Keeps the library's set of potential pairs sized to what a board holds.
///
/// The library scans every slot of that set each step to find the pairs to test, and never lets
/// it shrink below 16384 slots: on a board with a hundred pairs the scan of the empty slots alone
/// cost more than the rest of the step (an empty world stepped in 29 µs, 2.6 µs with a set of 64
/// slots). The set is an open-addressing table whose own resize rehashes into any power of two,
/// so between steps we resize it to what its pair count needs. Its internals belong to the
/// pinned library version; if they are not found the set is left alone and only the speed differs.
/// </summary>
internal sealed class PairSetTrimmer
{
    private const int MinSlots = 64;

    private static readonly FieldInfo? s_pairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static bool s_broken;

    private readonly DynamicTree _tree;
    private readonly object? _set;

    public PairSetTrimmer(DynamicTree tree)
    {
        _tree = tree;
        _set = s_broken ? null : s_pairsField?.GetValue(tree);
    }

    /// <summary>
    /// Keeps the set between four and sixteen times its pairs (call between steps). It grows
    /// here before it is half full, because the library's own growth jumps straight back to
    /// 16384 slots: a game whose pair count swung up and down reallocated 128 kB each time.
    /// </summary>
    public void Trim()
    {
        if (_set is null || s_broken) return;
        var (slots, count) = _tree.HashSetInfo;
        int wanted = MinSlots;
        while (wanted < 4 * count) wanted *= 2;
        int size;
        if (slots < wanted) size = wanted * 2;
        else if (slots > 4 * wanted) size = wanted;
        else return;
        try
        {
            Resize(_set, size);
        }
        catch (Exception e) when (e is MissingMemberException or NotSupportedException)
        {
            s_broken = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType("Jitter2.Collision.PairHashSet, Jitter2")] object set, int size);
}
