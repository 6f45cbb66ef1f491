/*
 * Boots from the first scene with a stored clearLevel of 2 and expects stage 2 to be running one
 * frame later; the save is stored before the scene loads, because the launch reads it.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

[Collection("game")]
public sealed class FirstSceneTests
{
    [Fact]
    public void A_plain_launch_continues_at_the_highest_unlocked_stage()
    {
        using var host = new HeadlessHost();
        Preferences.SetString("gamestate", "{\"clearLevel\":2}");
        GameScenes.Register(host.World);
        host.LoadScene(GameScenes.First);
        host.Frame();
        Assert.Equal(Def.SCENE_GAME, Scenes.ActiveScene);
        Assert.Equal(GameManager.GameMode.Stage, GameManager.Instance!.gameMode);
        Assert.Equal(2, GameManager.Instance.gameLevel);
        Assert.NotNull(CGame.Instance);
    }
}
