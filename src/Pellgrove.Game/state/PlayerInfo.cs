using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The one owner of the save record for the whole run. Every property reads the record; every
/// setter stores and marks the record dirty; callers decide when to <see cref="SaveProgress"/>.
/// </summary>
public sealed class PlayerInfo : Component
{
    private static PlayerInfo? _instance;

    public static PlayerInfo? Instance
    {
        get
        {
            if (_instance is null || !_instance.IsAlive) _instance = FindObjectOfType<PlayerInfo>(includeInactive: true);
            return _instance;
        }
    }

    public CSaveGame mProgress = new();
    public string playerID = "playerID";
    public bool _isDirty;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
        mProgress = CSaveGame.LoadFromDisk();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private SaveData D => mProgress.data;

    private void Dirty() => _isDirty = true;

    public int gold { get => D.Gold; set { D.Gold = value; Dirty(); } }
    public int clearLevel { get => D.clearLevel; set { D.clearLevel = value; Dirty(); } }
    public int[] clearGradle { get => D._clearGrade; set { D._clearGrade = value; Dirty(); } }
    public int skinIdx { get => D.skin; set { D.skin = value; Dirty(); } }
    public bool[] skins { get => D.Skin; set { D.Skin = value; Dirty(); } }
    public bool isSkinChange { get => D.isSkinChange; set { D.isSkinChange = value; Dirty(); } }
    public bool sound { get => D.sound; set { D.sound = value; Dirty(); } }
    public int inputMode { get => D.inputMode; set { D.inputMode = value; Dirty(); } }
    public bool isTutorial { get => D.isTutorial; set { D.isTutorial = value; Dirty(); } }
    public float sensor { get => D.sensor; set { D.sensor = value; Dirty(); } }
    public int challengeBest { get => D.challengeBest; set { D.challengeBest = value; Dirty(); } }
    public int challengePlayCount { get => D.challengePlayCount; set { D.challengePlayCount = value; Dirty(); } }
    public int miniGamePlayCount { get => D.miniGamePlayCount; set { D.miniGamePlayCount = value; Dirty(); } }
    public bool isReview { get => D.isReview; set { D.isReview = value; Dirty(); } }
    public int attendanceDay { get => D.attendanceDay; set { D.attendanceDay = value; Dirty(); } }
    public bool signin { get => D.signin; set { D.signin = value; Dirty(); } }
    public bool[] unlockAchievement { get => D.unlockAchievements; set { D.unlockAchievements = value; Dirty(); } }
    public bool isAgreeInfo { get => D.isAgreeInfo; set { D.isAgreeInfo = value; Dirty(); } }
    public bool isFirstTime { get => D.isFirstTime; set { D.isFirstTime = value; Dirty(); } }

    /// <summary>Review prompts shown so far; from the second one on the review is done and saved.</summary>
    public int reviweCounting
    {
        get => D.reviewCounting;
        set
        {
            D.reviewCounting = value;
            Dirty();
            if (value > 1)
            {
                isReview = true;
                SaveProgress();
            }
        }
    }

    /// <summary>The device identifier, made on first read (that alone does not mark the record dirty).</summary>
    public string UUID
    {
        get
        {
            if (string.IsNullOrEmpty(D.uuid)) D.uuid = Pellgrove.Game.UUID.M_Create_UUID();
            return D.uuid;
        }
        set
        {
            if (D.uuid != value)
            {
                D.uuid = value;
                Dirty();
            }
            SaveProgress();
        }
    }

    public string UUID_SHORT
    {
        get
        {
            var id = UUID;
            return id.Length <= 12 ? id : id[^12..];
        }
    }

    public string json
    {
        get
        {
            mProgress.LoadToJson();
            return mProgress.json;
        }
    }

    public TimeSpan _totalPlayingTime => mProgress.TotalPlayingTime;

    /// <summary>Writes the record when anything was ever set this run, and hands it to the game service when signed in.</summary>
    public void SaveProgress()
    {
        if (!_isDirty) return;
        mProgress.SaveToDisk();
        if (GameManager.Instance is { isSignin: true })
            Adapter.Instance.send(MESSAGE.SAVE_SAVEDGAME, mProgress.json);
    }

    public byte[] ToBytes() => System.Text.Encoding.UTF8.GetBytes(mProgress.json);

    public void loadGameData(CSaveGame data)
    {
        mProgress = data;
        mProgress.LoadToJson();
    }
}
