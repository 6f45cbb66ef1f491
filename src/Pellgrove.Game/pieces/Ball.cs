using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>The piece the player steers. Its state machine and animations come with the play work.</summary>
public sealed class Ball : Component
{
    public enum State
    {
        LIVE = 0,
        DEATH = 1,
        FRAME = 2,
        GOAL = 3,
        INVINCIBILLTY = 4,
        POTAL = 5,
    }

    public State state { get; set; }
    public Vector3 targetHole;
    public bool isHoleIn;
    public bool isFrameIn;
    public bool isFixFrame;
    public float radius;
    public GameObject? _shadow;
    public GameObject? _invincibility;
    public AudioClip? _clipCollision;
    public AudioClip? _clipBump;
    public AudioClip? _clipHoleOut;
    public bool isMovingLeg;
    public SpriteRenderer? _sprRCounting;
    public Sprite? _sprCounting5;
    public Sprite? _sprCounting4;
    public Sprite? _sprCounting3;
    public Sprite? _sprCounting2;
    public Sprite? _sprCounting1;
    public List<GameObject> listMoveBlock = new();
    public bool isInvinclbillty;
    public State prevState;
    public float speed;
}
