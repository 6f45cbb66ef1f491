/*
 * Builds a playable board from a map file and turns a standing board back into one. Load takes its
 * map from _gametype, _level and _round, has MapText decode and parse it, places the records in
 * file order, and then turns link numbers into object references. Save goes the other way: it
 * collects the blocks, renumbers them, and writes text whose field order must match what MapText
 * reads. Both directions share objs, where an object's index is its record number. Load does not
 * clear an earlier board, so call RemoveAll first, as the Challenge converter does.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>How the last <see cref="MapTools.Load"/> ended.</summary>
public enum MapLoadStatus
{
    /// <summary>No load has run yet.</summary>
    None,
    /// <summary>Built and linked; "Load Complete" was logged.</summary>
    Complete,
    /// <summary>The map is not in the resource store (<see cref="MapTools.isNotLoad"/> is set).</summary>
    Missing,
    /// <summary>The map text is empty: no board.</summary>
    Empty,
    /// <summary>A record (or the header, or the stored form) did not read; the objects before it stay.</summary>
    ParseFailed,
    /// <summary>Every record was built but a link did not resolve.</summary>
    LinkFailed,
}

/// <summary>
/// The map root: reads map files and builds boards under itself, keeps the shuffled challenge
/// orders, and writes boards back as map files for the authoring tools.
/// </summary>
public sealed class MapTools : Component
{
    /// <summary>
    /// Game types choose the folder a map is read from and written to, and CHALLENGE also changes
    /// which pieces are hidden during play.
    /// </summary>
    public const int STAGE = 0;
    public const int CHALLENGE = 1;
    public const int MINIGAME = 2;

    /// <summary>
    /// Board sizes are the first token of a map text and the index into _map, so the values must
    /// stay 0 to 2 in step with that array.
    /// </summary>
    public const int MAP_540 = 0;
    public const int MAP_720 = 1;
    public const int MAP_900 = 2;

    /// <summary>
    /// The first two are the lengths of the shuffled challenge orders. The start count is also the
    /// number of levels the converter walks through.
    /// </summary>
    public const int MAX_CHALLENGE_START_ROUND = 79;
    public const int MAX_CHALLENGE_GAME_ROUND = 63;
    public const int MAX_MINIGAME = 50;

    /// <summary>The game type the converter reads from ("Map/CC/").</summary>
    public const int CONVERT = 10;

    /// <summary>
    /// Floor templates indexed by board size. An empty slot makes CreateMap throw, which Load
    /// reports as a header error.
    /// </summary>
    public ObjectTemplate?[] _map = new ObjectTemplate?[3];
    /// <summary>
    /// Piece templates indexed by the numeric value of Block.Type, so the array has to follow the
    /// enum's order.
    /// </summary>
    public ObjectTemplate?[] _blocks = new ObjectTemplate?[Block.TypeCount];
    public int _maptype;
    public int _level;
    public int _round;
    public GameObject? mMap;
    public int _gametype;
    /// <summary>
    /// The board's pieces without the floor, indexed by record number. Load assigns it once all
    /// records are built, and BuildMapText replaces it with the order it is about to write. Portal
    /// and trigger numbers in a map text are positions in this array.
    /// </summary>
    public GameObject[]? objs;
    /// <summary>
    /// Parent of the pieces that never move. Load creates it before placing any record, because
    /// ToWall depends on it.
    /// </summary>
    public GameObject? _parentWall;
    public int ballCount;
    /// <summary>
    /// Set while records are placed: ROUND_NEXT makes it true, GOLE_HOLE and GOLE_FRAME make it
    /// false. If a board has several of these, the last one in the file decides.
    /// </summary>
    public bool nextRound { get; set; }
    /// <summary>
    /// Start turns this on in a playing world. It makes removal wait for the end of the frame and
    /// allows pieces to be hidden on load.
    /// </summary>
    public bool isPlaying { get; set; }
    /// <summary>
    /// Ball positions from the map file with the height set to 0, in record order. Balls that are
    /// placed but hidden are included.
    /// </summary>
    public List<Vector3> listBallPosition = new();
    /// <summary>
    /// Load sets this for a missing map and does not clear it on a later success, so a caller that
    /// tests it must reset it, as the converter does.
    /// </summary>
    public bool isNotLoad;

    /// <summary>
    /// Shuffled map numbers counted from 1, not array indices. Both orders are empty until OnEnable
    /// fills them.
    /// </summary>
    public int[] arrChallengeStartRound = [];
    public int[] arrChallengeGameRound = [];

    /// <summary>How the last load ended, for tools and tests.</summary>
    public MapLoadStatus LastLoadStatus { get; private set; }

    /// <summary>Where and why the last load stopped (null when it did not stop early).</summary>
    public MapParseError? LastLoadError { get; private set; }

    /// <summary>The wall group of the current board was combined for drawing (the last step of a good load).</summary>
    public bool IsWallCombined { get; private set; }

    /// <summary>
    /// Where the writer puts map files: the game's source assets when run from a checkout (so the
    /// map tool authors the shipped boards), else the "Resources" folder of the player's data.
    /// </summary>
    public static string ResourceFolder
    {
        // The folder is worked out on first use and then kept. Assigning a value beforehand skips
        // the search.
        get => s_resourceFolder ??= DefaultResourceFolder();
        set => s_resourceFolder = value;
    }
    private static string? s_resourceFolder;

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        // Scenes that do not wire templates of their own get the game's.
        if (_map is null || Array.TrueForAll(_map, t => t is null)) _map = BoardTemplates.Floors;
        // Floors and blocks are checked separately, so a scene may supply one set and get the
        // game's other set. A single non-null entry is enough to keep the scene's whole array,
        // gaps included.
        if (_blocks is null || Array.TrueForAll(_blocks, t => t is null)) _blocks = BoardTemplates.Blocks;
    }

    /// <summary>
    /// Each enable draws new challenge orders and discards the previous ones.
    /// </summary>
    protected override void OnEnable() => ShuffleChallengeMap();

    protected override void Start()
    {
        // Outside play isPlaying stays false here, so the authoring tools get immediate removal
        // and see pieces that play would hide.
        if (!World.Current.IsPlaying) return;
        isPlaying = true;
        var game = CGame.Instance;
        if (game is null) return;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // The floor is a direct child of the map root, so one level of children is enough to
            // find it. Its kind sets the pad speed, which rises with the board size.
            var block = children[i].GameObject.GetComponent<Block>();
            if (block is null) continue;
            switch (block.type)
            {
                case Block.Type.MAP_540: game.padSpeed = 0.06f; break;
                case Block.Type.MAP_720: game.padSpeed = 0.075f; break;
                case Block.Type.MAP_900: game.padSpeed = 0.09f; break;
            }
        }
    }

    // ---------------------------------------------------------------- paths

    /// <summary>The folder of a game type, as the loader reads it.</summary>
    public static string FolderOf(int gametype) => gametype switch
    {
        STAGE => "Map/Stage/",
        CHALLENGE => "Map/Challenge/",
        MINIGAME => "Map/MiniGame/",
        _ => "Map/CC/",
    };

    /// <summary>The extension-less resource path of a map ("Map/Stage/37-2").</summary>
    public static string ResourcePath(int gametype, int level, int round) =>
        FolderOf(gametype) + level.ToString(CultureInfo.InvariantCulture) + "-" + round.ToString(CultureInfo.InvariantCulture);

    /// <summary>The file name the writer uses: its folder (none for other game types), level-round and ".bytes".</summary>
    public static string SaveName(int gametype, int level, int round)
    {
        // Reading and writing differ for CONVERT: 3-1 is read from "Map/CC/3-1" but would be
        // written as "3-1.bytes" with no folder. The converter therefore switches _gametype before
        // it saves.
        string folder = gametype switch
        {
            STAGE => "Map/Stage/",
            CHALLENGE => "Map/Challenge/",
            MINIGAME => "Map/MiniGame/",
            _ => "",
        };
        return folder + level.ToString(CultureInfo.InvariantCulture) + "-" + round.ToString(CultureInfo.InvariantCulture) + ".bytes";
    }

    /// <summary>
    /// Trailing separators are trimmed first, so a folder given as "data/" or "data" yields the
    /// same "data/" plus file name.
    /// </summary>
    public void getFilePath(string filename, out string path) => path = ResourceFolder.TrimEnd('/', '\\') + "/" + filename;

    private static string DefaultResourceFolder()
    {
        // Climbs from the program's own folder towards the drive root and takes the nearest folder
        // holding both the solution file and the assets. Requiring both keeps an unrelated folder
        // with a similar layout from matching.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "src", "Pellgrove.Game", "assets");
            if (File.Exists(Path.Combine(dir.FullName, "Pellgrove.sln")) && Directory.Exists(assets)) return assets;
        }
        return Path.Combine(DataPaths.DataFolder, "Resources");
    }

    // ---------------------------------------------------------------- challenge and mini picks

    public void ShuffleChallengeMap()
    {
        // Filled with 1 to 79 because map files are numbered from 1. The converter stores start
        // maps as level 1 and round maps as level 2, each with its rounds counted from 1.
        arrChallengeStartRound = new int[MAX_CHALLENGE_START_ROUND];
        for (int i = 0; i < arrChallengeStartRound.Length; i++) arrChallengeStartRound[i] = i + 1;
        arrChallengeGameRound = new int[MAX_CHALLENGE_GAME_ROUND];
        for (int i = 0; i < arrChallengeGameRound.Length; i++) arrChallengeGameRound[i] = i + 1;
        Etc.ShuffleArray(arrChallengeStartRound, 0);
        Etc.ShuffleArray(arrChallengeGameRound, 0);
    }

    /// <summary>The board of a Mini game: 1..50, drawn uniformly.</summary>
    public static int DrawMiniGameLevel() => GameRandom.Range(1, MAX_MINIGAME + 1);

    // ---------------------------------------------------------------- building

    public void RemoveAll()
    {
        try
        {
            // Removing the direct children takes the floor, the loose pieces and the wall group.
            // This comes first because objs is null before the first board, and the loop below
            // then throws and ends the method through the catch.
            DestroyChildren();
            foreach (var o in objs!) Kill(o);
            Kill(_parentWall);
            DestroyChildren();
        }
        catch (Exception)
        {
            // Nothing built yet (or already gone): there is nothing more to remove.
        }
    }

    private void DestroyChildren()
    {
        // Works on a copy, since immediate destruction would change the child list while it is
        // being walked.
        var children = Transform.Children.ToArray();
        foreach (var c in children) Kill(c.GameObject);
    }

    /// <summary>During play removal waits for the end of the frame; the authoring tools need it at once.</summary>
    private void Kill(GameObject? go)
    {
        if (go is null) return;
        if (isPlaying) Destroy(go); else DestroyImmediate(go);
    }

    /// <summary>
    /// Replaces the floor and leaves other pieces alone. The size must be 0 to 2, which Load checks
    /// beforehand, because it indexes _map directly.
    /// </summary>
    public void CreateMap(int size)
    {
        var children = Transform.Children.ToArray();
        foreach (var c in children)
        {
            var b = c.GameObject.GetComponent<Block>();
            if (b is not null && Block.IsBoardKind(b.type)) Kill(c.GameObject);
        }
        var template = _map[size] ?? throw new InvalidOperationException($"no board floor template for size {size}");
        mMap = template.Instantiate(Transform);
        var cam = Camera.Main;
        if (cam is not null)
        {
            // A larger board needs a higher camera to fit in view. Without a main camera the floor
            // is still built.
            cam.Transform.Position = size switch
            {
                MAP_540 => new Vector3(0, 51.6f, 1f),
                MAP_720 => new Vector3(0, 66.69f, 1.4f),
                _ => new Vector3(0, 83.2f, 1.8f),
            };
        }
    }

    /// <summary>
    /// Position, rotation and scale are applied relative to the parent. Load passes the map root,
    /// so they equal world values as long as the root stays unmoved at the origin.
    /// </summary>
    public GameObject CreateBlock(Block.Type type, Vector3 position, Vector3 rotation, Vector3 scale, Transform parent)
    {
        var template = _blocks[(int)type] ?? throw new InvalidOperationException($"no template for {type}");
        var go = template.Instantiate(parent);
        var t = go.Transform;
        t.LocalPosition = position;
        t.LocalRotation = MathX.Euler(rotation);
        t.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// Height depends on the kind, not on the file. A HOLE_CAP recorded at (3, 5, 2) is placed at
    /// (3, -0.1, 2), and a kind not listed here stands at 0.
    /// </summary>
    private static float HeightOf(Block.Type kind) => kind switch
    {
        Block.Type.ICE => -0.09f,
        Block.Type.MOVING_LEG => -1f,
        Block.Type.HOLE_CAP => -0.1f,
        _ => 0f,
    };

    /// <summary>
    /// Builds the board named by the three selector fields and reports the outcome through
    /// LastLoadStatus and LastLoadError instead of throwing for bad map data. After an early stop
    /// the objects already placed remain, but objs is not assigned and the game is not handed the
    /// balls.
    /// </summary>
    public void Load()
    {
        ballCount = 0;
        LastLoadError = null;
        IsWallCombined = false;
        string path = ResourcePath(_gametype, _level, _round);
        var stored = Resources.LoadBytes(path);
        if (stored is null)
        {
            isNotLoad = true;
            LastLoadStatus = MapLoadStatus.Missing;
            return;
        }

        var text = MapText.Decode(stored, out var storedError);
        if (text is null)
        {
            Stop(path, new MapParseError(-1, 0, storedError!));
            return;
        }
        // A stored length of 0 decodes to an empty text. This counts as a result of its own, not
        // an error, and leaves before a wall group or floor is made.
        if (text.Length == 0)
        {
            LastLoadStatus = MapLoadStatus.Empty;
            return;
        }
        // Parse returns the good records together with the error that ended them, so the error is
        // acted on only after those records have been built.
        var doc = MapText.Parse(text);

        // BuildMapText later finds this group by the name "Wall", so the name is part of the save
        // path. It is made before the header check and therefore exists even when the header is
        // bad.
        _parentWall = new GameObject("Wall", Transform) { IsStatic = true };

        if (!doc.HeaderRead)
        {
            Stop(path, doc.Error!);
            return;
        }
        // Keeps the size within the three slots of _map. A header of 3, for example, stops here
        // with the floor not built.
        if (doc.Size is < MAP_540 or > MAP_900)
        {
            Stop(path, new MapParseError(-1, 0, $"the board size {doc.Size} is not 0, 1 or 2"));
            return;
        }
        _maptype = doc.Size;
        try
        {
            CreateMap(_maptype);
        }
        catch (Exception e)
        {
            Stop(path, new MapParseError(-1, 0, e.Message));
            return;
        }

        var list = new List<GameObject>(doc.Records.Count);
        var balls = new List<GameObject>();
        listBallPosition = new List<Vector3>();
        var manager = GameManager.Instance;
        var mode = manager?.gameMode ?? GameManager.GameMode.Stage;
        // The map tool has to show all balls and stars for editing, so hiding applies only in play
        // and outside Maptool mode. Without a manager the mode counts as Stage.
        bool hiding = isPlaying && mode != GameManager.GameMode.Maptool;

        for (int i = 0; i < doc.Records.Count; i++)
        {
            var rec = doc.Records[i];
            try
            {
                // The loop index, the record number and the position in list are the same number,
                // which is what links rely on. No record may be skipped here without shifting the
                // numbers after it.
                var go = Place(rec, hiding);
                list.Add(go);
                ApplyKindRules(go, rec, balls, manager);
            }
            catch (Exception e)
            {
                Stop(path, new MapParseError(i, rec.FirstToken, e.Message));
                return;
            }
        }
        if (doc.Error is not null)
        {
            // The failing record's object is already standing when its extra fields fail to read.
            if (doc.Partial is not null)
            {
                // Only placed: the kind rules are not run because the extra fields are incomplete.
                // The object is in neither the list nor the ball count.
                try { Place(doc.Partial, hiding); }
                catch (Exception) { /* the record failed anyway */ }
            }
            Stop(path, doc.Error);
            return;
        }

        // Links can point forward, for example from a portal in record 2 to an exit in record 9.
        // They are resolved only now that every object exists.
        objs = list.ToArray();
        var game = CGame.Instance;
        // With no balls on the board the game is not called, so it keeps whatever it held.
        if (game is not null && balls.Count > 0) game.SetBalls(balls.ToArray());

        if (!ResolveLinks(path)) return;

        CombineWall();
        LastLoadStatus = MapLoadStatus.Complete;
        Log.Info("Load Complete");
    }

    /// <summary>
    /// Places a piece directly under the map root. ApplyKindRules decides afterwards whether it
    /// moves to the wall group.
    /// </summary>
    private GameObject Place(MapRecord rec, bool hiding)
    {
        var position = new Vector3(rec.Position.X, HeightOf(rec.Kind), rec.Position.Z);
        var go = CreateBlock(rec.Kind, position, rec.Rotation, rec.Scale, Transform);
        // A hidden piece is switched off but still created, so it keeps its record number and
        // links to later pieces stay correct.
        if (hiding && IsHidden(rec.Kind)) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// During play, balls disappear from round 2 on: Stage 37-1 shows its balls and 37-2 does not.
    /// Challenge also hides stars, and hides balls on level 2 whatever the round, so 2-1 has none
    /// showing.
    /// </summary>
    private bool IsHidden(Block.Type kind)
    {
        if (_gametype == CHALLENGE)
        {
            if (kind == Block.Type.STAR) return true;
            if (kind == Block.Type.BALL && _level == 2) return true;
        }
        return kind == Block.Type.BALL && _round >= 2;
    }

    private void ApplyKindRules(GameObject go, MapRecord rec, List<GameObject> balls, GameManager? manager)
    {
        // Demanding a Block here lets ResolveLinks read the component from every entry of objs
        // without a null check.
        var block = go.GetComponent<Block>() ?? throw new InvalidOperationException($"the {rec.Kind} template has no Block");
        switch (rec.Kind)
        {
            case Block.Type.ROUND_NEXT:
                nextRound = true;
                ToWall(go);
                break;
            case Block.Type.GOLE_HOLE:
                nextRound = false;
                // Outside play the goal hole stays a direct child of the root, so a save writes it
                // ahead of the wall pieces.
                if (isPlaying) ToWall(go);
                break;
            case Block.Type.GOLE_FRAME:
                nextRound = false;
                var game = CGame.Instance;
                if (game is not null) game.bGoalFrameHole = true;
                ToWall(go);
                break;
            case Block.Type.BALL:
                ballCount++;
                balls.Add(go);
                listBallPosition.Add(new Vector3(rec.Position.X, 0, rec.Position.Z));
                break;
            case Block.Type.STAR:
                // Stars face a fixed way, and the rotation in the file is ignored.
                go.Transform.LocalRotation = MathX.Euler(0, 180, 0);
                ToWall(go);
                if (manager is not null && manager.gameMode != GameManager.GameMode.Stage) go.SetActive(false);
                break;
            case Block.Type.MOVING_ARROW or Block.Type.MOVING_LEG or Block.Type.MOVING_THORN or Block.Type.STEEL_BALL:
                block.isFirstStop = rec.isFirstStop;
                block.moveSpeed = rec.moveSpeed;
                // A leg travels at the same height HeightOf places it, so its destination gets -1
                // too. The other movers keep the height from the file.
                block.arrivalLocation = rec.Kind == Block.Type.MOVING_LEG
                    ? rec.arrivalLocation with { Y = -1f }
                    : rec.arrivalLocation;
                break;
            // The range relies on the four trigger kinds being consecutive in the enum. The
            // numbers are only copied here; ResolveLinks turns them into objects.
            case >= Block.Type.TRIGGER_BUTTON1 and <= Block.Type.TRIGGER_BUTTON4:
                block.trigerIndexs = rec.trigerIndexs;
                block.indexsConnect = rec.indexsConnect;
                break;
            case Block.Type.HOLE_CAP:
                block.isFirstStop = rec.isFirstStop;
                block.isCapOpen = rec.isCapOpen;
                block.holeCapIndex = rec.holeCapIndex;
                block.moveSpeed = rec.moveSpeed;
                break;
            case >= Block.Type.CROSS_DOOR and <= Block.Type.STRAIGHT_DOOR:
                block.isFirstStop = rec.isFirstStop;
                block.rotationSpeed = rec.rotationSpeed;
                break;
            case Block.Type.POTAL_IN:
                block.potalIndex = rec.potalIndex;
                break;
            case Block.Type.PUNCH_TOY:
                block.isFirstStop = rec.isFirstStop;
                block.fSpeedPunch = rec.fSpeedPunch;
                block.fDelayPunch = rec.fDelayPunch;
                block.isShootPunch = rec.isShootPunch;
                break;
            case Block.Type.ROT_ROOF:
                block.isFirstStop = rec.isFirstStop;
                block.rotationSpeed = rec.rotationSpeed;
                block.rotationDelay = rec.rotationDelay;
                // The parts take a world position and rotation but a local scale, the same mix
                // WritePart saves. A template without one of the parts skips it.
                if (block.roof is not null)
                {
                    block.roof.Position = rec.roofPosition;
                    block.roof.Rotation = MathX.Euler(rec.roofRotation);
                    block.roof.LocalScale = rec.roofScale;
                }
                if (block.roofPillar is not null)
                {
                    block.roofPillar.Position = rec.pillarPosition;
                    block.roofPillar.Rotation = MathX.Euler(rec.pillarRotation);
                    block.roofPillar.LocalScale = rec.pillarScale;
                }
                break;
            case Block.Type.LASER:
                block.isFirstStop = rec.isFirstStop;
                break;
            case Block.Type.POTAL_OUT or Block.Type.CIRCLE_BUMP:
                break;
            // Any kind without a case of its own is treated as fixed scenery. A new kind that
            // moves needs its own case, or it will be marked static and joined to the wall.
            default:
                ToWall(go);
                break;
        }
    }

    /// <summary>
    /// Keeps the world pose while changing parent, so the piece does not jump. The piece stays in
    /// objs under its old number.
    /// </summary>
    private void ToWall(GameObject go)
    {
        go.Transform.SetParent(_parentWall!.Transform, worldPositionStays: true);
        go.IsStatic = true;
    }

    /// <summary>
    /// Connects portals first, then trigger targets, then linked buttons, and stops at the first
    /// number that does not fit. Links made before that point remain in place.
    /// </summary>
    private bool ResolveLinks(string path)
    {
        var board = objs!;
        for (int i = 0; i < board.Length; i++)
        {
            var b = board[i].GetComponent<Block>()!;
            if (b.type != Block.Type.POTAL_IN) continue;
            // The unsigned comparison tests both ends at once: -1 becomes 4294967295, which is
            // beyond any board length.
            if ((uint)b.potalIndex >= (uint)board.Length)
                return LinkStop(path, i, $"the portal exit {b.potalIndex} is not on the board");
            b._potalOut = board[b.potalIndex];
        }
        for (int i = 0; i < board.Length; i++)
        {
            var b = board[i].GetComponent<Block>()!;
            if (!Block.IsTrigger(b.type)) continue;
            var indices = b.trigerIndexs ?? [];
            b._trigerObjects = new GameObject?[indices.Length];
            for (int k = 0; k < indices.Length; k++)
            {
                int n = indices[k];
                // The writer stores -1 for a target it cannot find on the board, so this case gets
                // its own message ahead of the range check.
                if (n == -1)
                {
                    Log.Warning("Load Error  Index Checking : " + n.ToString(CultureInfo.InvariantCulture));
                    LastLoadStatus = MapLoadStatus.LinkFailed;
                    LastLoadError = new MapParseError(i, 0, "a trigger target is missing (-1)");
                    return false;
                }
                if ((uint)n >= (uint)board.Length)
                    return LinkStop(path, i, $"the trigger target {n} is not on the board");
                b._trigerObjects[k] = board[n];
            }
        }
        for (int i = 0; i < board.Length; i++)
        {
            var b = board[i].GetComponent<Block>()!;
            if (!Block.IsTrigger(b.type)) continue;
            var indices = b.indexsConnect ?? [];
            b.connects = new GameObject?[indices.Length];
            for (int k = 0; k < indices.Length; k++)
            {
                int n = indices[k];
                if ((uint)n >= (uint)board.Length)
                    return LinkStop(path, i, $"the connected button {n} is not on the board");
                b.connects[k] = board[n];
            }
        }
        return true;
    }

    /// <summary>
    /// Its result is false in every case, so a caller can record the failure and leave in one
    /// return statement.
    /// </summary>
    private bool LinkStop(string path, int record, string message)
    {
        LastLoadStatus = MapLoadStatus.LinkFailed;
        LastLoadError = new MapParseError(record, 0, message);
        Log.Warning($"Map {path}: links stopped at record {record}: {message}");
        return false;
    }

    /// <summary>
    /// Records and logs a failure but removes nothing. The caller must return straight after it. It
    /// also serves for missing templates, so ParseFailed does not always mean that the text was
    /// malformed.
    /// </summary>
    private void Stop(string path, MapParseError error)
    {
        LastLoadStatus = MapLoadStatus.ParseFailed;
        LastLoadError = error;
        Log.Warning(error.Record < 0
            ? $"Map {path}: load stopped at the header: {error.Message}"
            : $"Map {path}: load stopped at record {error.Record}: {error.Message}");
    }

    /// <summary>The wall group never moves: mark the whole subtree so hosts may draw it as one batch.</summary>
    private void CombineWall()
    {
        if (_parentWall is null) return;
        MarkStatic(_parentWall.Transform);
        IsWallCombined = true;
    }

    /// <summary>
    /// ToWall marks only the piece itself. The recursion also reaches the parts nested inside it.
    /// </summary>
    private static void MarkStatic(Transform t)
    {
        t.GameObject.IsStatic = true;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) MarkStatic(children[i]);
    }

    /// <summary>
    /// Returns a new array in record order, including balls that are switched off, and an empty one
    /// before any board exists.
    /// </summary>
    public GameObject[] GetBalls()
    {
        if (objs is null) return [];
        var result = new List<GameObject>();
        foreach (var o in objs)
        {
            if (o is null) continue;
            var b = o.GetComponent<Block>();
            if (b is not null && b.type == Block.Type.BALL) result.Add(o);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Compares by identity, so two similar pieces are never confused. The result is the record
    /// number in the current objs, or -1 for null or an object not on the board.
    /// </summary>
    public int GetObjectIndex(GameObject? o)
    {
        if (o is null || objs is null) return -1;
        for (int i = 0; i < objs.Length; i++)
            if (ReferenceEquals(objs[i], o)) return i;
        return -1;
    }

    // ---------------------------------------------------------------- writing

    /// <summary>
    /// Writes the board under the map root as the map file of <see cref="_gametype"/>,
    /// <see cref="_level"/> and <see cref="_round"/>. False (and nothing written) when a portal
    /// has no exit on the board or the file cannot be written.
    /// </summary>
    public bool Save()
    {
        var text = BuildMapText();
        if (text is null) return false;
        getFilePath(SaveName(_gametype, _level, _round), out var path);
        return WriteMapFile(path, text);
    }

    /// <summary>The map text of the board under the map root, or null when the save has to be abandoned.</summary>
    public string? BuildMapText()
    {
        // Collects the root's direct children first and the wall's children after them, so a save
        // may reorder the records of the loaded file. Links survive this because blocks hold
        // object references, and the numbers are worked out afresh.
        var blocks = new List<Block>();
        GameObject? wall = null;
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == "Wall") wall = child.GameObject;
            var b = child.GameObject.GetComponent<Block>();
            if (b is not null) blocks.Add(b);
        }
        if (wall is not null)
            foreach (var child in wall.Transform.Children)
            {
                var b = child.GameObject.GetComponent<Block>();
                if (b is not null) blocks.Add(b);
            }

        // Record numbers are positions among the written records, so the floor (never written)
        // must not take a number wherever it stands.
        var board = new List<GameObject>(blocks.Count);
        foreach (var b in blocks)
            if (!Block.IsBoardKind(b.type)) board.Add(b.GameObject);
        // Has to happen before any record is written, since GetObjectIndex searches this array and
        // a link may refer to a piece further down. It takes effect even if the save is then
        // abandoned.
        objs = board.ToArray();

        var sb = new StringBuilder(blocks.Count * 48);
        sb.Append(_maptype.ToString(CultureInfo.InvariantCulture));
        int holes = 0;
        foreach (var b in blocks)
        {
            if (Block.IsBoardKind(b.type)) continue;
            var t = b.Transform;
            sb.Append('|').Append(b.type.ToString());
            // World values are written because wall pieces have a different parent from loose
            // ones. Load applies them under the map root, so they match again only while that root
            // is unmoved, unrotated and unscaled.
            sb.Append('|').Append(MapNumbers.Vector(t.Position));
            sb.Append('|').Append(MapNumbers.Vector(t.EulerAngles));
            sb.Append('|').Append(MapNumbers.Vector(t.LossyScale));
            // The order and number of fields for each kind must equal what MapText.ReadExtras
            // takes, because the text carries no field names. One field too many or too few shifts
            // every record after it.
            switch (b.type)
            {
                case Block.Type.HOLE or Block.Type.GOLE_HOLE:
                    holes++;
                    break;
                case Block.Type.MOVING_ARROW or Block.Type.MOVING_LEG or Block.Type.MOVING_THORN or Block.Type.STEEL_BALL:
                    Field(sb, MapNumbers.Bool(b.isFirstStop));
                    Field(sb, MapNumbers.Float(b.moveSpeed));
                    Field(sb, MapNumbers.Vector(b.arrivalLocation));
                    break;
                case >= Block.Type.TRIGGER_BUTTON1 and <= Block.Type.TRIGGER_BUTTON4:
                {
                    var targets = b._trigerObjects ?? [];
                    // Each list starts with its length. Targets at records 4 and 7 with no
                    // connected buttons give "|2|4|7|0".
                    Field(sb, MapNumbers.Int(targets.Length));
                    foreach (var target in targets)
                    {
                        int idx = GetObjectIndex(target);
                        if (idx == -1) Log.Warning("NULL");
                        Field(sb, MapNumbers.Int(idx));
                    }
                    if (b.connects is null)
                    {
                        // The reader expects a second list for every trigger, so a missing one is
                        // written as a count of zero, not left out.
                        Field(sb, "0");
                    }
                    else
                    {
                        Field(sb, MapNumbers.Int(b.connects.Length));
                        foreach (var c in b.connects) Field(sb, MapNumbers.Int(GetObjectIndex(c)));
                    }
                    break;
                }
                case Block.Type.HOLE_CAP:
                    Field(sb, MapNumbers.Bool(b.isFirstStop));
                    Field(sb, MapNumbers.Bool(b.isCapOpen));
                    // The number written is the count of HOLE and GOLE_HOLE records so far, not
                    // the block's own holeCapIndex. A cap written after two holes gets 2.
                    Field(sb, MapNumbers.Int(holes));
                    Field(sb, MapNumbers.Float(b.moveSpeed));
                    break;
                case >= Block.Type.CROSS_DOOR and <= Block.Type.STRAIGHT_DOOR:
                    Field(sb, MapNumbers.Bool(b.isFirstStop));
                    Field(sb, MapNumbers.Float(b.rotationSpeed));
                    break;
                case Block.Type.POTAL_IN:
                {
                    int idx = GetObjectIndex(b._potalOut);
                    // A portal without an exit abandons the whole text, unlike a missing trigger
                    // target, which is written as -1 with a warning.
                    if (idx == -1)
                    {
                        Log.Warning("None Targer : " + b.GameObject.Name);
                        Log.Warning("Not Save");
                        Log.Warning("Request potal in checking");
                        return null;
                    }
                    Field(sb, MapNumbers.Int(idx));
                    break;
                }
                case Block.Type.PUNCH_TOY:
                    Field(sb, MapNumbers.Bool(b.isFirstStop));
                    Field(sb, MapNumbers.Float(b.fSpeedPunch));
                    Field(sb, MapNumbers.Float(b.fDelayPunch));
                    Field(sb, MapNumbers.Bool(b.isShootPunch));
                    break;
                case Block.Type.ROT_ROOF:
                    Field(sb, MapNumbers.Bool(b.isFirstStop));
                    Field(sb, MapNumbers.Float(b.rotationSpeed));
                    Field(sb, MapNumbers.Float(b.rotationDelay));
                    WritePart(sb, b.roof);
                    WritePart(sb, b.roofPillar);
                    break;
                case Block.Type.LASER:
                    Field(sb, MapNumbers.Bool(b.isFirstStop));
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The separator goes in front of the value, so the text never ends in one. A trailing
    /// separator would give the parser an empty token, which it would try to read as the kind of
    /// another record.
    /// </summary>
    private static void Field(StringBuilder sb, string value) => sb.Append('|').Append(value);

    /// <summary>
    /// Writes three vectors even for a missing part, using zero position, zero rotation and unit
    /// scale, so a ROT_ROOF always has its full set of tokens.
    /// </summary>
    private static void WritePart(StringBuilder sb, Transform? part)
    {
        Field(sb, MapNumbers.Vector(part?.Position ?? Vector3.Zero));
        Field(sb, MapNumbers.Vector(part?.EulerAngles ?? Vector3.Zero));
        Field(sb, MapNumbers.Vector(part?.LocalScale ?? Vector3.One));
    }

    /// <summary>
    /// Writes a stored map file. The folder must exist (a missing one is an authoring mistake,
    /// not something to paper over); the text goes to a side file first so that a failed write
    /// never leaves a half map in place of a good one.
    /// </summary>
    public static bool WriteMapFile(string path, string text)
    {
        // The path is made absolute first, so a bare file name is checked against the current
        // folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder))
        {
            Log.Error($"Map save failed: the folder of '{path}' does not exist");
            return false;
        }
        // The side file sits next to its target, which lets the move replace the old map without
        // copying between drives.
        var temp = path + ".writing";
        // Disk and permission errors become a logged false. Other exceptions pass through to the
        // caller.
        try
        {
            File.WriteAllBytes(temp, MapText.Encode(text));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Map save failed: '{path}': {e.Message}");
            try { File.Delete(temp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    /// <summary>
    /// Turns the conversion maps (levels 1..79, rounds 1..3 of "Map/CC/") into Challenge maps:
    /// round 1 of each level becomes the next start map, later rounds the next round maps.
    /// Maps that fail to load are left out (a broken source must not become a broken pool entry).
    /// </summary>
    /// <returns>how many start maps and round maps were written</returns>
    public (int startMaps, int roundMaps) LoadStageToChallengeSave()
    {
        // These hold the next free number of each pool and advance only for maps that loaded, so a
        // missing source leaves no gap. If 1-1 and 3-1 load but 2-1 is missing, they become start
        // maps 1 and 2.
        int start = 1, round = 1;
        for (int i = 1; i <= MAX_CHALLENGE_START_ROUND; i++)
        {
            for (int j = 1; j <= 3; j++)
            {
                // Set again on every pass because the code below points the same fields at the
                // Challenge target.
                _gametype = CONVERT;
                _level = i;
                _round = j;
                RemoveAll();
                Load();
                if (isNotLoad)
                {
                    // Cleared here so that one missing map does not make the following ones look
                    // missing as well.
                    isNotLoad = false;
                    continue;
                }
                if (LastLoadStatus != MapLoadStatus.Complete)
                {
                    Log.Warning($"Map {ResourcePath(CONVERT, i, j)} is not converted: it did not load");
                    continue;
                }
                // Changing the selectors leaves the standing board untouched and affects only the
                // name Save gives it. Source 1-1 becomes Challenge 1-1, while 1-2 and 1-3 become
                // 2-1 and 2-2 if all three load.
                _gametype = CHALLENGE;
                if (j == 1)
                {
                    _level = 1;
                    _round = start++;
                }
                else
                {
                    _level = 2;
                    _round = round++;
                }
                Save();
            }
        }
        // Each counter stands one past the last number handed out, hence the subtraction.
        return (start - 1, round - 1);
    }
}
