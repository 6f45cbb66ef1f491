/*
 * Covers the static helpers of Etc: tolerant float and vector comparison, vector parsing, the
 * partial shuffle and the search for a named object in a tree. Comparison and parsing need no
 * world, while the shuffle and search tests open a HeadlessHost first. The shuffle tests read
 * GameRandom.Draws or reseed with InitState, so they depend on the exact number and order of
 * draws.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

public class EtcTests
{
    [Fact]
    public void Epsilon_is_the_float_thousandth_widened()
    {
        // Widening keeps the float's rounding error, so a constant written as the double 0.001
        // would not be equal.
        Assert.Equal(0.0010000000474974513, Etc.EPSILON);
    }

    /// <summary>
    /// The tolerance is absolute, not relative: 100 and 100.01 differ by one part in ten thousand,
    /// yet 0.01 is over the limit.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0005f, true)]
    [InlineData(1.0f, 1.002f, false)]
    [InlineData(0f, -0f, true)]
    [InlineData(5f, 5f, true)]
    [InlineData(-3f, -3.0009f, true)]
    [InlineData(100f, 100.01f, false)]
    public void SameFloatComparison_follows_the_float_difference(float a, float b, bool same)
    {
        Assert.Equal(same, Etc.SameFloatComparison(a, b));
        // Swapped arguments catch a missing absolute value, which would let 1 - 1.002 pass as a
        // small number.
        Assert.Equal(same, Etc.SameFloatComparison(b, a));
    }

    [Fact]
    public void A_difference_of_exactly_epsilon_is_not_the_same()
    {
        // 0.001f - 0 is exactly the float tolerance: the comparison is strict
        Assert.False(Etc.SameFloatComparison(0.001f, 0f));
        Assert.True(Etc.SameFloatComparison(0.00099999f, 0f));
    }

    [Fact]
    public void Vectors_compare_per_component()
    {
        // Here x and z are each off by 0.0004, within the limit; in the next case y alone is off
        // by 0.01 and that is enough to fail.
        Assert.True(Etc.SameVector3Comparison(new Vector3(1, 2, 3), new Vector3(1.0004f, 2, 2.9996f)));
        Assert.False(Etc.SameVector3Comparison(new Vector3(1, 2, 3), new Vector3(1, 2.01f, 3)));
        Assert.True(Etc.SameVector3Comparison(Vector3.Zero, new Vector3(-0f, 0, 0)));
    }

    /// <summary>
    /// The outer characters are dropped whatever they are, as "x1,2,3y" shows, and parts after the
    /// third are ignored. "(1,000.5,2,3)" splits into 1, 000.5, 2 and 3, which gives (1, 0.5, 2).
    /// </summary>
    [Theory]
    [InlineData("(0.5,-1,2)", 0.5f, -1f, 2f)]
    [InlineData("[0.5,-1,2]", 0.5f, -1f, 2f)]
    [InlineData("(1,2,3,4)", 1f, 2f, 3f)]
    [InlineData("x1,2,3y", 1f, 2f, 3f)]
    [InlineData("( 1 , +2 ,-3 )", 1f, 2f, -3f)]
    [InlineData("(1E-05,2.5e2,-0)", 1e-5f, 250f, 0f)]
    [InlineData("(.5,5.,0)", 0.5f, 5f, 0f)]
    [InlineData("(1,000.5,2,3)", 1f, 0.5f, 2f)] // no digit grouping: the comma always splits
    public void Vector3Parsing_reads_the_three_first_parts(string token, float x, float y, float z)
    {
        // German uses the comma as decimal sign and the dot for grouping, so a parser that
        // followed the current culture would misread 0.5.
        Maps.UnderCulture("de-DE", () =>
            Assert.Equal(new Vector3(x, y, z), Etc.Vector3Parsing(token)));
    }

    /// <summary>
    /// 1e39 is above the float maximum of about 3.4e38, and .NET parses it to infinity without
    /// throwing, so the parser has to check for finite values itself.
    /// </summary>
    [Theory]
    [InlineData("(1,2)")]
    [InlineData("()")]
    [InlineData("(")]
    [InlineData("")]
    [InlineData("(1,2,)")]
    [InlineData("(1,,3)")]
    [InlineData("(1;2;3)")]
    [InlineData("(1,a,3)")]
    [InlineData("(1,2,NaN)")]
    [InlineData("(1,Infinity,3)")]
    [InlineData("(1,2,1e39)")]
    public void Vector3Parsing_rejects_what_is_not_three_numbers(string token)
    {
        // Throws wants exactly FormatException, so a token too short to strip, such as "(", must
        // not surface as an index or range error.
        Assert.Throws<FormatException>(() => Etc.Vector3Parsing(token));
    }

    [Fact]
    public void Vector3Parsing_ignores_a_comma_decimal_culture()
    {
        Maps.UnderCulture("de-DE", () =>
        {
            Assert.Equal(new Vector3(1.5f, 0, -2.25f), Etc.Vector3Parsing("(1.5,0,-2.25)"));
            // "1,5" is two parts, never one and a half
            Assert.Equal(new Vector3(1, 5, 0), Etc.Vector3Parsing("(1,5,0)"));
        });
    }

    [Fact]
    public void ShuffleArray_from_the_end_draws_nothing_and_moves_nothing()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        int[] a = [1, 2, 3];
        long before = GameRandom.Draws;
        // Begin 3 equals the length and 7 lies past it; both must mean zero rounds, not an
        // exception.
        Etc.ShuffleArray(a, 3);
        Etc.ShuffleArray(a, 7);
        Etc.ShuffleArray(Array.Empty<int>(), 0);
        Assert.Equal(before, GameRandom.Draws);
        Assert.Equal([1, 2, 3], a);
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(10, 4)]
    [InlineData(1, 0)]
    public void ShuffleArray_draws_two_per_round_and_keeps_the_head(int length, int begin)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore(), Seed = 7 });
        var a = Enumerable.Range(0, length).ToArray();
        long before = GameRandom.Draws;
        Etc.ShuffleArray(a, begin);
        // One round per element from begin on: length 10 from 4 gives 6 rounds and 12 draws.
        // Length 1 still costs two draws although its swap changes nothing.
        Assert.Equal(2L * (length - begin), GameRandom.Draws - before);
        Assert.Equal(Enumerable.Range(0, begin), a.Take(begin));
        Assert.Equal(Enumerable.Range(0, length), a.OrderBy(x => x));
    }

    [Fact]
    public void ShuffleArray_swaps_the_pairs_in_draw_order()
    {
        // Replay the draws by hand from the same seed: a then b, per round, swap.
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore(), Seed = 99 });
        var expected = Enumerable.Range(1, 8).ToArray();
        GameRandom.InitState(5);
        // Length 8 from index 2 gives 6 rounds. The upper bound 8 is exclusive, so both indexes
        // fall in 2 to 7 and the first two elements stay put.
        for (int r = 0; r < 6; r++)
        {
            int x = GameRandom.Range(2, 8), y = GameRandom.Range(2, 8);
            (expected[x], expected[y]) = (expected[y], expected[x]);
        }
        var actual = Enumerable.Range(1, 8).ToArray();
        // Seeding again rewinds the stream, so the shuffle sees the same draws as the loop above.
        GameRandom.InitState(5);
        Etc.ShuffleArray(actual, 2);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void GetChildObject_searches_depth_first_including_inactive()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform);
        var a1 = new GameObject("Target", a.Transform);
        var b = new GameObject("Target", root.Transform);
        // Switching A off also takes its subtree out of the active hierarchy, so the search must
        // walk through inactive parents to reach Target and Deep.
        a.SetActive(false);
        var deep = new GameObject("Deep", a1.Transform);
        deep.SetActive(false);

        Assert.Same(a1, Etc.getChildObject(root, "Target"));    // first child's subtree before the second child
        Assert.Same(deep, Etc.getChildObject(root, "Deep"));     // inactive grandchild found
        Assert.Same(root, Etc.getChildObject(root, "Root"));     // itself first
        Assert.Null(Etc.getChildObject(root, "target"));         // exact case
        Assert.Null(Etc.getChildObject(null, "Root"));
        Assert.Same(b, Etc.getChildObject(b, "Target"));
    }
}
