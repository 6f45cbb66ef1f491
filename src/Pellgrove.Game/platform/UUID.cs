namespace Pellgrove.Game;

/// <summary>
/// Time-based device identifiers (the RFC 4122 version-1 layout): the timestamp in 100 ns steps
/// since the Gregorian reform, a clock sequence from a small seeded generator, and random node bytes.
/// </summary>
public static class UUID
{
    public static ulong g_nSeed;

    /// <summary>A new identifier: 36 characters, upper-case hexadecimal, 8-4-4-4-12.</summary>
    public static string M_Create_UUID()
    {
        ulong t = get_system_time();
        byte[] seed = [];
        get_random(ref seed);
        seed[0] |= 0x01;
        g_nSeed = time();
        ushort clockSeq = _rand();

        uint timeLow = (uint)(t & 0xFFFFFFFF);
        ushort timeMid = (ushort)((t >> 32) & 0xFFFF);
        ushort timeHiAndVersion = (ushort)((t >> 48) | 0x1000);
        byte clockSeqHi = (byte)(((clockSeq >> 8) & 0x3F) | 0x80);
        byte clockSeqLow = (byte)(clockSeq & 0xFF);

        var s = string.Format("{0,8:X8}-{1,4:X4}-{2,4:X4}-{3,2:X2}{4,2:X2}-", timeLow, timeMid, timeHiAndVersion, clockSeqHi, clockSeqLow);
        for (int i = 0; i < 6; i++) s = string.Format("{0}{1,2:X2}", s, seed[i]);
        return s;
    }

    /// <summary>Whole seconds since 1970-01-01 on the device clock.</summary>
    public static ulong time() => (ulong)Math.Max(0, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>100 ns intervals since 1582-10-15.</summary>
    public static ulong get_system_time() =>
        (ulong)(DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) + 0x01B21DD213814000UL;

    public static ushort _rand()
    {
        g_nSeed = unchecked(g_nSeed * 214013UL + 2531011UL);
        return (ushort)(((uint)g_nSeed >> 16) & 0x7FFF);
    }

    public static void get_random(ref byte[] p_seed)
    {
        p_seed = new byte[16];
        for (int i = 0; i < 7; i++)
        {
            int r = Random.Shared.Next(0, 65535);
            p_seed[i * 2] = (byte)(r & 0xFF);
            p_seed[i * 2 + 1] = (byte)((r >> 8) & 0xFF);
        }
    }
}
