/*
 * Checks how the Adapter bridge passes messages on to the platform side plugged into its _manager,
 * and how sign-in answers come back to the game. A RecordingPlatform shows the exact form of what
 * was sent, the desktop side shows sign-in and sharing at work, and EditorManager only logs.
 * Sign-in answers arrive with the next frame, so those tests run one before looking.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests.Platform;

[Collection("game")]
public sealed class BridgePlatformTests
{
    /// <summary>
    /// The recorder joins the parts with colons, so message 5 with the number 1 and three bytes
    /// becomes "5:1:bytes3". The list is compared in order, one entry for each send after the
    /// analytics calls.
    /// </summary>
    [Fact]
    public void Each_send_form_reaches_its_platform_form_and_analytics_reach_nothing()
    {
        using var h = new BridgeHost();
        var platform = h.RecordPlatform();
        h.Bridge.send(MESSAGE.ANALYTICS_SCREEN, "MainScene");
        h.Bridge.send(MESSAGE.ANALYTICS_CUSTOM_EVENT, "TiltMoveEnter");
        h.Bridge.send(MESSAGE.ANALYTICS_CUSTOM_EVENT, "TiltMoveEnter", "Tilt", 1);
        h.Bridge.send(MESSAGE.ANALYTICS_CUSTOM_EVENT, "e", "p", "v");
        h.Bridge.send(MESSAGE.ANALYTICS_CUSTOM_EVENT, "e", "p1", 1, "p2", 2);
        Assert.Empty(platform.Sent);

        h.Bridge.send(MESSAGE.SHARE);
        h.Bridge.send(33); // by number: no ad routing, straight to the platform side
        h.Bridge.send(MESSAGE.REWARD, 5);
        h.Bridge.send(MESSAGE.ACHI_UNLOCK, "a");
        h.Bridge.send((int)MESSAGE.SAVE_SAVEDGAME, "{}");
        h.Bridge.send(MESSAGE.ACHI_STEP, "b", 3);
        h.Bridge.send(MESSAGE.SAVE_SAVEDGAME, new byte[2]);
        h.Bridge.send(MESSAGE.SAVE_SAVEDGAME, 1, new byte[3]);
        Assert.Equal(["19", "33", "18:5", "21:a", "5:{}", "22:b:3", "5:bytes2", "5:1:bytes3"], platform.Sent);
    }

    [Fact]
    public void An_interactive_sign_in_that_fails_is_reported_as_signed_out()
    {
        using var h = new BridgeHost();
        // Signs in first, so the false flags below come from the failed attempt and not from the
        // starting state.
        h.Bridge.receive((int)MESSAGE.SIGNIN);
        GPGSManager.Instance.accountAvailable = false;
        h.Bridge.send(MESSAGE.SIGNIN_LEADER);
        h.Host.Frame();
        Assert.False(h.Manager.isSignin);
        Assert.False(h.Player.signin);
        Assert.Empty(GPGSManager.Instance.ScreensShown);
        Assert.Equal(GPGSManager.SignInState.SignedOut, GPGSManager.Instance.State);
    }

    [Fact]
    public void A_silent_sign_in_succeeds_quietly_or_changes_nothing_and_sign_out_signs_out()
    {
        using var h = new BridgeHost();
        GPGSManager.Instance.accountAvailable = false;
        h.Bridge.send(MESSAGE.SIGNIN_SILENTLY);
        h.Host.Frame();
        Assert.False(h.Manager.isSignin);
        // SavedRecord is null only while nothing was ever written, so this also shows that the
        // failure did not save.
        Assert.Null(h.SavedRecord); // a failed silent attempt reports nothing at all

        GPGSManager.Instance.accountAvailable = true;
        h.Bridge.send(MESSAGE.SIGNIN_SILENTLY);
        h.Host.Frame();
        Assert.True(h.Manager.isSignin);
        Assert.Empty(GPGSManager.Instance.ScreensShown);

        h.Bridge.send(MESSAGE.SIGNOUT);
        // No frame is needed here: signing out takes effect within the call and is saved at once.
        Assert.False(h.Manager.isSignin);
        Assert.Contains("\"signin\":false", h.SavedRecord);
    }

    [Fact]
    public void Sharing_on_the_desktop_hands_over_the_store_address()
    {
        using var h = new BridgeHost();
        var shared = new List<string>();
        DesktopManager.ShareText = shared.Add;
        h.Bridge.send(MESSAGE.SHARE);
        // The address is STORE_PAGE, then "?id=" and PACKAGE_NAME, both from the configuration
        // BridgeHost sets up.
        Assert.Equal(["Pellgrove https://store.test.invalid/details?id=games.test.marble"], shared);
        Assert.True(Log.Contains("share : Pellgrove https://store.test.invalid/details?id=games.test.marble"));
    }

    [Fact]
    public void The_logging_platform_side_writes_the_lines_it_is_known_by()
    {
        using var h = new BridgeHost();
        h.Bridge._manager = new EditorManager();
        h.Bridge.send(MESSAGE.SIGNIN);
        h.Bridge.send(MESSAGE.ACHI_UNLOCK, "a");
        h.Bridge.send(MESSAGE.ACHI_STEP, "b", 4);
        Assert.True(Log.Contains("EditorManager Type : 0"));
        Assert.True(Log.Contains("send : 21 : a"));
        Assert.True(Log.Contains("send : 22 : b : 4"));
        // This platform side answers nothing, so the logged sign-in leaves the game signed out.
        Assert.False(h.Manager.isSignin);
    }
}
