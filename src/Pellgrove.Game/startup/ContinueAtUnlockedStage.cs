using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Starts a Stage game at the highest unlocked stage (what a plain launch does for now).</summary>
public sealed class ContinueAtUnlockedStage : Component
{
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        // what the start-up sequence will do: the texts follow the device's language
        gm.myLanguage = gm.myLanguage;
        gm.gameMode = GameManager.GameMode.Stage;
        gm.gameLevel = Math.Clamp(PlayerInfo.Instance?.clearLevel ?? 1, 1, Def.MAX_STAGE);
        UIManager.Instance.changeScene(Def.SCENE_GAME);
    }
}
