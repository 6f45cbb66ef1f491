/*
 * Drives the moving parts of a placed board object from one component that branches on its kind.
 * Start launches a single endless coroutine (Slide, Spin, QuarterTurns or PunchStrokes) or sets a
 * laser once; other kinds get no motion here. After that, control passes through isFirstStop:
 * OnTriggerButton flips it and the coroutines poll it, so a press never restarts a coroutine. A
 * laser has no loop, so ApplyLaser has to follow each flip. The kind and position must be set
 * before Start, which reads them once.
 */
using System.Collections;
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// On every placed board object: what kind it is and the per-kind settings the board builder
/// fills from the map file, plus the links it resolves. When the board starts it runs the motion
/// its kind needs (slides, spins, quarter turns, punches); trigger buttons freeze and release it.
/// </summary>
public sealed class Block : Component
{
    /// <summary>The kinds of placed object; the values are the kind column of a map file and the template index.</summary>
    public enum Type
    {
        HOLE = 0,
        FRAME_HOLE = 1,
        ROUND_NEXT = 2,
        MOVING_ARROW = 3,
        /// <summary>
        /// The four buttons, 4 to 7, must stay consecutive because IsTrigger tests them as a range.
        /// </summary>
        TRIGGER_BUTTON1 = 4,
        TRIGGER_BUTTON2 = 5,
        TRIGGER_BUTTON3 = 6,
        TRIGGER_BUTTON4 = 7,
        HOLE_CAP = 8,
        /// <summary>
        /// The five doors, 9 to 13, must stay consecutive: IsDoor and Start test the range, so a
        /// kind slipped in between would be spun like a door.
        /// </summary>
        CROSS_DOOR = 9,
        DEFORMATION_DOOR1 = 10,
        DEFORMATION_DOOR2 = 11,
        DEFORMATION_DOOR3 = 12,
        STRAIGHT_DOOR = 13,
        POTAL_IN = 14,
        POTAL_OUT = 15,
        CIRCLE_BUMP = 16,
        PUNCH_TOY = 17,
        ICE = 18,
        LASER_PLATFORM = 19,
        ROT_ROOF = 20,
        MOVING_LEG = 21,
        LASER = 22,
        MOVING_THORN = 23,
        RECT_HOLE = 24,
        STEEL_BALL = 25,
        GOLE_HOLE = 26,
        GOLE_FRAME = 27,
        WALL_BOX = 28,
        WALL_HHCIRCLE = 29,
        WALL_HHRING = 30,
        WALL_LPIN = 31,
        WALL_LPIN2 = 32,
        WALL_LPIN3 = 33,
        WALL_QUAD = 34,
        WALL_RANGLE = 35,
        WALL_REVCIRCLE = 36,
        WALL_RPIN = 37,
        WALL_RPIN2 = 38,
        WALL_RPIN3 = 39,
        WALL_TRIANGLE = 40,
        MAP_540 = 41,
        MAP_720 = 42,
        MAP_900 = 43,
        BALL = 44,
        STAR = 45,
        /// <summary>
        /// The highest value; TypeCount is this plus one, so a kind added after it must raise that
        /// constant too.
        /// </summary>
        CAP_HOLE = 46,
    }

    /// <summary>How many kinds there are (the length of the block template table).</summary>
    public const int TypeCount = 47;

    public Type type;
    public Vector3 _orijinPosition;
    public Vector3 _targetPosition;
    /// <summary>
    /// Frozen while true, at any moment and not just the first. Set before Start, it holds a moving
    /// kind still, or keeps a laser off, until a press.
    /// </summary>
    public bool isFirstStop;
    /// <summary>
    /// Slide multiplies this by 300, so 0.01 moves 3 units a second.
    /// </summary>
    public float moveSpeed;
    public Vector3 arrivalLocation;
    /// <summary>
    /// Degrees a second, the sign giving the direction. With -90, QuarterTurns takes one second for
    /// each quarter backwards, then rests rotationDelay seconds.
    /// </summary>
    public float rotationSpeed;
    public float rotationDelay;
    public GameObject? _punch;
    public Vector3 _arrivalPunch = new(-0.7f, 0.1923242f, 0f);
    public Vector3 _orijinPunch = new(0.4f, 0.1923242f, 0f);
    public Vector3 _targetPunch;
    public float fDelayPunch;
    public float fSpeedPunch = 3f;
    public GameObject? _potalOut;
    public int potalIndex;
    public GameObject?[]? _trigerObjects;
    public int[]? trigerIndexs;
    public bool isCapOpen;
    public int holeCapIndex;
    public Transform? roof;
    public Transform? roofPillar;
    public GameObject?[]? connects;
    public int[]? indexsConnect;
    /// <summary>
    /// True only from the start of an outward stroke until the fist arrives; the pause and the
    /// return stroke leave it false.
    /// </summary>
    public bool isPunching { get; private set; }
    public bool isShootPunch;

    /// <summary>The board floors: never a record of their own, the map header carries them.</summary>
    public static bool IsBoardKind(Type t) => t is Type.MAP_540 or Type.MAP_720 or Type.MAP_900;

    public static bool IsTrigger(Type t) => t is >= Type.TRIGGER_BUTTON1 and <= Type.TRIGGER_BUTTON4;

    public static bool IsDoor(Type t) => t is >= Type.CROSS_DOOR and <= Type.STRAIGHT_DOOR;

    /// <summary>
    /// STEEL_BALL counts as a mover although Start gives it no coroutine.
    /// </summary>
    public static bool IsMover(Type t) => t is Type.MOVING_ARROW or Type.MOVING_LEG or Type.MOVING_THORN or Type.STEEL_BALL;

    /// <summary>Closer than this to a goal counts as there.</summary>
    private const float Arrived = 0.01f;

    private static readonly Vector3 Up90 = new(0, 90, 0);

    protected override void Start()
    {
        switch (type)
        {
            case Type.MOVING_ARROW or Type.MOVING_THORN:
                _orijinPosition = Transform.Position;
                _targetPosition = arrivalLocation;
                StartCoroutine(Slide(pauses: false));
                break;
            case Type.MOVING_LEG:
                _orijinPosition = Transform.Position;
                _targetPosition = arrivalLocation;
                StartCoroutine(Slide(pauses: true));
                break;
            case >= Type.CROSS_DOOR and <= Type.STRAIGHT_DOOR:
                StartCoroutine(Spin());
                break;
            case Type.PUNCH_TOY:
                _targetPunch = _arrivalPunch;
                // The fist starts extended, so its first unfrozen step already counts as an
                // arrival: isPunching is set and cleared within that step, and after fDelayPunch
                // seconds the first visible stroke is the return.
                if (isShootPunch && _punch is not null) _punch.Transform.LocalPosition = _arrivalPunch;
                StartCoroutine(PunchStrokes());
                break;
            case Type.ROT_ROOF:
                StartCoroutine(QuarterTurns());
                break;
            case Type.LASER:
                ApplyLaser();
                break;
        }
    }

    /// <summary>A trigger button's press: freezes or releases the kinds that move, switches a laser.</summary>
    public void OnTriggerButton()
    {
        switch (type)
        {
            // A toggle, not a set: two presses cancel out. HOLE_CAP and STEEL_BALL have no
            // coroutine here, so for them a press changes the flag alone.
            case Type.MOVING_ARROW or Type.HOLE_CAP or Type.CROSS_DOOR or Type.DEFORMATION_DOOR1 or Type.DEFORMATION_DOOR2
                or Type.DEFORMATION_DOOR3 or Type.STRAIGHT_DOOR or Type.PUNCH_TOY or Type.ROT_ROOF or Type.MOVING_LEG
                or Type.MOVING_THORN or Type.STEEL_BALL:
                isFirstStop = !isFirstStop;
                break;
            case Type.LASER:
                isFirstStop = !isFirstStop;
                ApplyLaser();
                break;
        }
    }

    private void ApplyLaser()
    {
        // Collider and mesh switch together, so the beam is never drawn without its box or solid
        // while hidden.
        bool on = !isFirstStop;
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = on;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.Enabled = on;
    }

    /// <summary>
    /// Shuttles between the two ends. The first arrival makes towardOrigin true and picks
    /// _orijinPosition, the second makes it false and picks arrivalLocation again. A freeze keeps
    /// position and goal, so a release resumes the same leg of the trip.
    /// </summary>
    private IEnumerator Slide(bool pauses)
    {
        bool towardOrigin = false; // the first end after start is the arrival
        var pause = pauses ? new WaitForSeconds(0.5f) : null;
        while (true)
        {
            if (!isFirstStop)
            {
                Transform.Position = MathX.MoveTowards(Transform.Position, _targetPosition, 300f * moveSpeed * Time.DeltaTime);
                if (Vector3.Distance(Transform.Position, _targetPosition) < Arrived)
                {
                    Transform.Position = _targetPosition;
                    towardOrigin = !towardOrigin;
                    if (pause is not null)
                    {
                        yield return pause;
                        // Chosen after the wait, so _targetPosition still names the end the object
                        // is standing on during the pause.
                        _targetPosition = towardOrigin ? _orijinPosition : arrivalLocation;
                        yield return null;
                        continue;
                    }
                    _targetPosition = towardOrigin ? _orijinPosition : arrivalLocation;
                }
            }
            yield return null;
        }
    }

    private IEnumerator Spin()
    {
        var angles = Transform.LocalEulerAngles;
        while (true)
        {
            if (!isFirstStop) angles.Y += rotationSpeed * Time.DeltaTime;
            // Written even while frozen, so the door holds its angle against other changes to its
            // local rotation.
            Transform.LocalEulerAngles = angles;
            yield return null;
        }
    }

    private IEnumerator QuarterTurns()
    {
        // The running angle is kept here rather than read back from the transform, so it can grow
        // past 360 (270, 360, 450) and the next target is still just 90 degrees away.
        var current = Transform.LocalEulerAngles;
        var target = rotationSpeed < 0 ? current - Up90 : current + Up90;
        float turnSpeed = MathF.Abs(rotationSpeed);
        bool stop = isFirstStop;
        WaitForSeconds? pause = null;
        float pauseLength = -1f;
        while (true)
        {
            if (stop)
            {
                stop = isFirstStop;
                yield return null;
                continue;
            }
            current = MathX.MoveTowards(current, target, turnSpeed * Time.DeltaTime);
            Transform.LocalEulerAngles = current;
            if (Vector3.Distance(current, target) < Arrived)
            {
                // The freeze is sampled only here, at a finished quarter, so a press in mid-turn
                // lets the turn complete and the roof stops square. A press during the pause comes
                // after the sample, so one more quarter runs first.
                stop = isFirstStop;
                current.Y = target.Y;
                turnSpeed = MathF.Abs(rotationSpeed);
                Transform.LocalEulerAngles = current;
                target.Y += rotationSpeed < 0 ? -90f : 90f;
                // The wait is built anew only when the delay has changed, which spares an
                // allocation each quarter and still picks up a new rotationDelay.
                if (pause is null || pauseLength != rotationDelay)
                {
                    pauseLength = rotationDelay;
                    pause = new WaitForSeconds(rotationDelay);
                }
                yield return pause;
                Transform.LocalEulerAngles = current;
            }
            yield return null;
        }
    }

    /// <summary>
    /// With the default ends the fist travels 1.1 along X, from 0.4 to -0.7, which takes about 0.37
    /// seconds at speed 3. Without a _punch the loop just idles.
    /// </summary>
    private IEnumerator PunchStrokes()
    {
        bool outward = true;
        WaitForSeconds? pause = null;
        float pauseLength = -1f;
        while (true)
        {
            if (!isFirstStop && _punch is not null)
            {
                if (outward) isPunching = true;
                var fist = _punch.Transform;
                fist.LocalPosition = MathX.MoveTowards(fist.LocalPosition, _targetPunch, fSpeedPunch * Time.DeltaTime);
                if (Vector3.Distance(fist.LocalPosition, _targetPunch) < Arrived)
                {
                    isPunching = false;
                    outward = !outward;
                    // Read after outward has flipped: an outward arrival leaves it false and aims
                    // at _orijinPunch, the return aims at _arrivalPunch.
                    _targetPunch = outward ? _arrivalPunch : _orijinPunch;
                    if (pause is null || pauseLength != fDelayPunch)
                    {
                        pauseLength = fDelayPunch;
                        pause = new WaitForSeconds(fDelayPunch);
                    }
                    yield return pause;
                }
            }
            yield return null;
        }
    }
}
