using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// On every placed board object: what kind it is and the per-kind settings the board builder
/// fills from the map file, plus the links it resolves. The motion routines of the kinds come
/// with the play work; until then a block only carries its data.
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
        TRIGGER_BUTTON1 = 4,
        TRIGGER_BUTTON2 = 5,
        TRIGGER_BUTTON3 = 6,
        TRIGGER_BUTTON4 = 7,
        HOLE_CAP = 8,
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
        CAP_HOLE = 46,
    }

    /// <summary>How many kinds there are (the length of the block template table).</summary>
    public const int TypeCount = 47;

    public Type type;
    public Vector3 _orijinPosition;
    public Vector3 _targetPosition;
    public bool isFirstStop;
    public float moveSpeed;
    public Vector3 arrivalLocation;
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
    public bool isPunching { get; private set; }
    public bool isShootPunch;

    /// <summary>The board floors: never a record of their own, the map header carries them.</summary>
    public static bool IsBoardKind(Type t) => t is Type.MAP_540 or Type.MAP_720 or Type.MAP_900;

    public static bool IsTrigger(Type t) => t is >= Type.TRIGGER_BUTTON1 and <= Type.TRIGGER_BUTTON4;

    public static bool IsDoor(Type t) => t is >= Type.CROSS_DOOR and <= Type.STRAIGHT_DOOR;

    public static bool IsMover(Type t) => t is Type.MOVING_ARROW or Type.MOVING_LEG or Type.MOVING_THORN or Type.STEEL_BALL;
}
