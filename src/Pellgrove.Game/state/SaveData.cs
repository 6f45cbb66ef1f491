namespace Pellgrove.Game;

/// <summary>
/// The player's whole progress and options, stored as one JSON record. Field order and names
/// are the stored format: the JSON keys are these names, in this order.
/// </summary>
public sealed class SaveData
{
    public const int SKIN_COUNT = 50;
    public const int ACHIEVEMENT_COUNT = 16;
    public const int STAGE_COUNT = 1000;

    public string playerID = "playerID";
    public int skin;
    public bool[] Skin;
    public bool isReview;
    public int Gold;
    public int attendanceDay;
    public int clearLevel;
    public double TotalMilliseconds;
    public bool isFirstTime;
    public bool isAgreeInfo;
    public bool sound;
    public bool bgm;
    public bool[] unlockAchievements;
    public string uuid = "";
    public int reviewCounting;
    public int challengeBest;
    public int challengePlayCount;
    public int miniGamePlayCount;
    public int inputMode;
    public int[] _clearGrade;
    public bool signin;
    public bool isSkinChange;
    public bool isTutorial;
    public float sensor;

    public SaveData()
    {
        Skin = new bool[SKIN_COUNT];
        unlockAchievements = new bool[ACHIEVEMENT_COUNT];
        _clearGrade = new int[STAGE_COUNT];
        Clear();
    }

    /// <summary>Back to a first launch's values; the attendance stamp, the agreement flag and the device id stay.</summary>
    public void Clear()
    {
        playerID = "playerID";
        skin = 0;
        isReview = false;
        Gold = 200;
        clearLevel = 1;
        TotalMilliseconds = 0;
        isFirstTime = true;
        sound = true;
        bgm = true;
        reviewCounting = 0;
        challengeBest = 1;
        challengePlayCount = 0;
        miniGamePlayCount = 0;
        inputMode = 0;
        _clearGrade = new int[STAGE_COUNT];
        signin = false;
        isSkinChange = false;
        isTutorial = false;
        sensor = 0.5f;
        for (int i = 0; i < Skin.Length; i++) Skin[i] = i == 0;
        for (int i = 0; i < unlockAchievements.Length; i++) unlockAchievements[i] = false;
    }
}
