namespace Pellgrove.Engine;

/// <summary>
/// Uniform random numbers for the game (xoshiro128**): the same seed gives the same sequence
/// on every machine and runtime. Ranges are half-open for integers.
/// </summary>
public static class GameRandom
{
    private static uint s0, s1, s2, s3;

    static GameRandom() => InitState(Environment.TickCount);

    public static void InitState(int seed)
    {
        // splitmix32 spreads the seed over the four words of state
        uint x = (uint)seed;
        s0 = Mix(ref x); s1 = Mix(ref x); s2 = Mix(ref x); s3 = Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static uint Mix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    /// <summary>How many numbers have been drawn since start (tests count draws with it).</summary>
    public static long Draws { get; private set; }

    public static uint NextUInt()
    {
        Draws++;
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public static float Value => NextUInt() / (float)uint.MaxValue;
}
