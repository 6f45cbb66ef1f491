/*
 * Gathers fixed names, limits and identifiers in two static classes that hold no state of their
 * own. The const members are compile-time values, copied into the code that uses them, so a
 * changed value reaches other assemblies only when they are rebuilt. The properties ask GameConfig
 * on each read, which loads its values on first use and answers from memory until its Reload.
 */
namespace Pellgrove.Game;

/// <summary>The game's shared constants: names of scenes, screens and popups, limits and identifiers.</summary>
public static class Def
{
    /// <summary>
    /// Being const, a false here makes the compiler treat a plain if on it as unreachable; it
    /// cannot be switched on at run time.
    /// </summary>
    public const bool DEBUG = false;
    public const bool MAPTOOL_MODE = false;

    /// <summary>
    /// nameof makes the property's own name the configuration key, so renaming the property also
    /// changes the key looked up. A key that neither source holds gives an empty string, not null
    /// or an exception.
    /// </summary>
    public static string PACKAGE_NAME => GameConfig.Get(nameof(PACKAGE_NAME));

    /// <summary>
    /// Equals SaveData.STAGE_COUNT, the length of a new record's _clearGrade, but the two numbers
    /// are not linked and must be changed together.
    /// </summary>
    public const int MAX_STAGE = 1000;
    public const int MAX_CHALLENGE = 80;
    public const int MAX_MINIGAME = 50;
    /// <summary>
    /// One less than MAX_CHALLENGE (80 - 1 = 79), written out rather than derived, so it does not
    /// follow a change there.
    /// </summary>
    public const int MAX_CHALLENGE_START_ROUND = 79;
    public const int MAX_CHALLENGE_GAME_ROUND = 63;
    public const float INTERSTIAL_DELAY = 0.6f;
    /// <summary>
    /// Zero is also what GameManager.videoMode holds before anything sets it.
    /// </summary>
    public const int VIDEO_REWARD_GOLD = 0;
    public const int VIDEO_REWARD_CONTINUE = 1;

    /// <summary>
    /// The text is INTRO, unlike the constant's name.
    /// </summary>
    public const string SCREEN_CI = "INTRO";
    public const string SCREEN_MAIN = "MAIN";
    public const string SCREEN_STAGE = "STAGE";
    public const string SCREEN_MULTI = "MULTI";
    public const string SCREEN_ARCADE = "ARCADE";

    /// <summary>
    /// Scene texts differ from the screen texts above: SCREEN_MAIN is MAIN, this is MainScene, so
    /// one cannot stand in for the other.
    /// </summary>
    public const string SCENE_MAIN = "MainScene";
    public const string SCENE_STAGE = "StageScene";
    public const string SCENE_GAME = "GameScene";
    public const string SCENE_MORE = "MoreScene";
    public const string SCENE_GDPR = "GdprScene";
    public const string UI_MAINMENU = "MainMenuUI";
    public const string UI_STAGESELECT = "StageSelectUI";
    public const string UI_INGAME = "IngameUI";
    public const string UI_MOREGAMES = "MoreSceneUI";
    public const string POPUP_GAMEOVER = "GameOverPopup";
    public const string POPUP_PAUSE = "PausePopup";
    public const string POPUP_SHOP = "ShopPopup";
    public const string POPUP_QUIT = "QuitPopup";
    public const string POPUP_SETTING = "SettingPopup";
    public const string POPUP_CONTINUE = "ContinuePopup";
    public const string POPUP_ALERT = "AlertPopup";
    public const string POPUP_SLIDE = "SlidePopup";
    public const string POPUP_ATTENDANCE = "AttendancePopup";
    public const string POPUP_GDPR = "GdprPopup";
    public const string POPUP_REVIEW = "ReviewPopup";
    public const string POPUP_REWARD = "RewardPopup";
    public const string POPUP_PAUSE_QUIT = "PauseQuitPopup";
    public const string POPUP_TUTORIAL = "TutorialPopup";
    public const string POPUP_GOLD_MESSAGE = "GoldMessagePopup";
    public const string POPUP_SENSORPOPUP = "SensorPopup";

    /// <summary>
    /// A value that is not a JSON string arrives as its raw text: 12 reads as "12", and null as the
    /// four letters "null", not as empty.
    /// </summary>
    public static string ADMOB_BANNER_UNIT_ID => GameConfig.Get(nameof(ADMOB_BANNER_UNIT_ID));
    public static string ADMOB_MIDDLE_UNIT_ID => GameConfig.Get(nameof(ADMOB_MIDDLE_UNIT_ID));
    public static string ADMOB_INTER_UNIT_ID => GameConfig.Get(nameof(ADMOB_INTER_UNIT_ID));
    public static string ADMOB_REWARD_UNIT_ID => GameConfig.Get(nameof(ADMOB_REWARD_UNIT_ID));

    /// <summary>
    /// The sixteen ACHI_ identifiers match SaveData.ACHIEVEMENT_COUNT; adding one here does not
    /// lengthen unlockAchievements.
    /// </summary>
    public static string ACHI_STAGE_CLEAR1 => GameConfig.Get(nameof(ACHI_STAGE_CLEAR1));
    public static string ACHI_CHALLENGE_PLAY1 => GameConfig.Get(nameof(ACHI_CHALLENGE_PLAY1));
    public static string ACHI_MINIGAME_PLAY1 => GameConfig.Get(nameof(ACHI_MINIGAME_PLAY1));
    public static string ACHI_SKIN_CHANGE => GameConfig.Get(nameof(ACHI_SKIN_CHANGE));
    public static string ACHI_STAGE_CLEAR50 => GameConfig.Get(nameof(ACHI_STAGE_CLEAR50));
    public static string ACHI_STAGE_CLEAR100 => GameConfig.Get(nameof(ACHI_STAGE_CLEAR100));
    public static string ACHI_STAGE_CLEAR500 => GameConfig.Get(nameof(ACHI_STAGE_CLEAR500));
    public static string ACHI_STAGE_CLEAR1000 => GameConfig.Get(nameof(ACHI_STAGE_CLEAR1000));
    public static string ACHI_CHALLENGE_ROUND5 => GameConfig.Get(nameof(ACHI_CHALLENGE_ROUND5));
    public static string ACHI_CHALLENGE_ROUND10 => GameConfig.Get(nameof(ACHI_CHALLENGE_ROUND10));
    public static string ACHI_CHALLENGE_ROUND15 => GameConfig.Get(nameof(ACHI_CHALLENGE_ROUND15));
    public static string ACHI_CHALLENGE_ROUND20 => GameConfig.Get(nameof(ACHI_CHALLENGE_ROUND20));
    public static string ACHI_MINIGAME_PLAY10 => GameConfig.Get(nameof(ACHI_MINIGAME_PLAY10));
    public static string ACHI_MINIGAME_PLAY50 => GameConfig.Get(nameof(ACHI_MINIGAME_PLAY50));
    public static string ACHI_MINIGAME_PLAY100 => GameConfig.Get(nameof(ACHI_MINIGAME_PLAY100));
    public static string ACHI_MINIGAME_PLAY500 => GameConfig.Get(nameof(ACHI_MINIGAME_PLAY500));
    public static string LEADER_STAGE => GameConfig.Get(nameof(LEADER_STAGE));
    public static string LEADER_ARCADE => GameConfig.Get(nameof(LEADER_ARCADE));
}

/// <summary>Constants of the maker's shared services.</summary>
public static class ConstantData
{
    /// <summary>
    /// Yields the same key as Def.PACKAGE_NAME, since nameof drops the class name, so both return
    /// the same value.
    /// </summary>
    public static string PACKAGE_NAME => GameConfig.Get(nameof(PACKAGE_NAME));
    public static string GAME_ID => GameConfig.Get(nameof(GAME_ID));
    public const string KEY_AGREE = "CVN_AGREE_INFO";
    public const string KEY_FIRST_OPEN = "CVN_FIRST_OPEN";
    /// <summary>
    /// Separate from the save record, which keeps its identifier in SaveData.uuid.
    /// </summary>
    public const string KEY_UUID = "CVN_UUID";
}
