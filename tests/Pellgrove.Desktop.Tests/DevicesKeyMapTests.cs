/*
 * Guards the table that ties engine key codes to Raylib keys, first as a whole for gaps and
 * duplicates, then by sample pairs.
 */
using Pellgrove.Desktop.Devices;
using Pellgrove.Engine;
using Raylib_cs;
using Xunit;

namespace Pellgrove.Desktop.Tests;

public class DevicesKeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_keyboard_key_and_no_two_share_one()
    {
        var map = DesktopInput.KeyMap;
        var codes = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToList();
        // Sorted lists are compared, not sets, so a missing code, an extra one and a code listed
        // twice each fail. None is filtered out above, so an entry for it would fail as well.
        Assert.Equal(codes.OrderBy(c => c), map.Select(m => m.code).OrderBy(c => c));
        Assert.Equal(map.Count, map.Select(m => m.key).Distinct().Count());
    }

    [Theory]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]        // the back key
    [InlineData(KeyCode.LeftArrow, KeyboardKey.Left)]
    [InlineData(KeyCode.UpArrow, KeyboardKey.Up)]
    [InlineData(KeyCode.W, KeyboardKey.W)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.F11, KeyboardKey.F11)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    public void Keys_map_to_the_key_of_the_same_name(KeyCode code, KeyboardKey key)
    {
        Assert.Contains((code, key), DesktopInput.KeyMap);
    }
}
