/*
 * Feeds raw platform messages to the bridge's three receive methods and checks the manager, the
 * player and the saved record. A message starts with a decimal type; receiveInt and receiveString
 * take the rest after the first bar as their value. SavedRecord stays null until something is
 * written, so a null there shows that a message saved nothing.
 */
using System.Text.Json;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests.Platform;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because the managers are
/// process-wide statics.
/// </summary>
[Collection("game")]
public sealed class BridgeReceiveTests
{
    [Fact]
    public void Sign_in_and_sign_out_set_both_states_and_save_the_record()
    {
        using var h = new BridgeHost();
        h.Bridge.receive("0");
        Assert.True(h.Manager.isSignin);
        Assert.True(h.Player.signin);
        Assert.Contains("\"signin\":true", h.SavedRecord);

        h.Bridge.receive("9");
        Assert.False(h.Manager.isSignin);
        Assert.False(h.Player.signin);
        Assert.Contains("\"signin\":false", h.SavedRecord);
    }

    /// <summary>
    /// The last row has a valid type before its bar, yet is refused: receive parses the whole
    /// string and does not split it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("zero")]
    [InlineData("0.0")]
    [InlineData("0x0")]
    [InlineData("0|")]
    public void A_receive_whose_type_is_not_a_decimal_number_changes_nothing(string payload)
    {
        using var h = new BridgeHost();
        h.Bridge.receive(payload);
        Assert.False(h.Manager.isSignin);
        Assert.Null(h.SavedRecord);
    }

    [Theory]
    [InlineData("18|5", true)]
    [InlineData("18|-5", true)]
    [InlineData("18", false)]          // no bar
    [InlineData("18|", false)]
    [InlineData("18|five", false)]     // not a number
    [InlineData("x|5", false)]
    [InlineData("18|5|6", false)]      // the integer is everything after the first bar
    [InlineData("18|2147483648", false)]
    [InlineData("17|5", false)]        // another type: nothing
    public void ReceiveInt_saves_the_record_only_for_a_well_formed_reward(string payload, bool saved)
    {
        using var h = new BridgeHost();
        // Only a save during receiveInt can bring 77 into the stored text. It also shows that
        // neither 5 nor -5 is added to the gold.
        h.Player.gold = 77; // changed but not yet written
        h.Bridge.receiveInt(payload);
        if (saved) Assert.Contains("\"Gold\":77", h.SavedRecord);
        else Assert.Null(h.SavedRecord);
    }

    /// <summary>
    /// Goes through CSaveGame's own ToString, so the text has the form a real record is saved in.
    /// </summary>
    private static string RecordText(int gold, string playerId = "from-cloud")
    {
        var data = new SaveData { Gold = gold, playerID = playerId, clearLevel = 12 };
        return new CSaveGame { data = data }.ToString();
    }

    [Fact]
    public void A_saved_game_from_the_platform_replaces_the_record_without_writing_it()
    {
        using var h = new BridgeHost();
        // bars inside the text travel on whole
        h.Bridge.receiveString("4|" + RecordText(345, "a|b|c"));
        Assert.Equal(345, h.Player.gold);
        Assert.Equal(12, h.Player.clearLevel);
        Assert.Equal("a|b|c", h.Player.mProgress.data.playerID);
        Assert.Contains("\"Gold\":345", h.Player.json);
        Assert.Null(h.SavedRecord);
    }

    [Theory]
    [InlineData("4|")]
    [InlineData("4")]
    [InlineData("4|{\"Gold\":")]
    [InlineData("4|null")]
    [InlineData("4|[1,2]")]
    [InlineData("four|{}")]
    public void A_saved_game_that_is_empty_or_unreadable_leaves_the_record_alone(string payload)
    {
        using var h = new BridgeHost();
        h.Player.gold = 50;
        // Holding the object itself lets Assert.Same catch a replacement even if the new record
        // had equal values.
        var before = h.Player.mProgress;
        h.Bridge.receiveString(payload);
        Assert.Same(before, h.Player.mProgress);
        Assert.Equal(50, h.Player.gold);
    }

    [Fact]
    public void Other_types_in_text_form_pass_their_whole_text_and_do_nothing()
    {
        using var h = new BridgeHost();
        var platform = h.RecordPlatform();
        var before = h.Player.mProgress;
        // Type 4 loads a record only through receiveString; the two calls below send the same type
        // by the other routes, without effect.
        h.Bridge.receiveString("7|a|b|c");
        h.Bridge.receiveInt("4|1");
        h.Bridge.receive("4");
        Assert.Same(before, h.Player.mProgress);
        Assert.Empty(platform.Sent);
        Assert.Null(h.SavedRecord);
    }
}
