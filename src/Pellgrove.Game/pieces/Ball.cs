using System.Collections;
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The piece the player steers: its state, the three ways it disappears into the floor (a round
/// hole, a frame hole's hold, a rectangular hole), the protection after a continue with its
/// countdown, the portal hand-over and its own collision sounds.
/// </summary>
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

    /// <summary>Mass while rolling and while held in a frame hole (heavy, so a neighbour cannot knock it out).</summary>
    public const float RollingMass = 1f;
    public const float FrameMass = 10f;

    /// <summary>How long one countdown interval lasts; the protection lasts six of them.</summary>
    public const float CountdownInterval = 1f;

    // The shadow and shield meshes are built lying in the floor plane, so lying flat is no turn
    // at all; the countdown is a picture, drawn in its own x-y plane, and is turned face up.
    private static readonly Quaternion Flat = Quaternion.Identity;
    private static readonly Vector3 FaceUp = new(90f, 0f, 0f);

    private Rigidbody? _rb;
    private SphereCollider? _sphere;
    private float _speedBefore;   // `speed` one step earlier
    private PhysicMaterial? _surface;

    public Rigidbody? Body => _rb;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _sphere = GetComponent<SphereCollider>();
        _surface = _sphere?.Material;
        _clipCollision ??= GameSounds.CollisionSoft;
        _clipBump ??= GameSounds.Bump;
        _clipHoleOut ??= GameSounds.HoleOut;
        _sprCounting5 ??= CountdownDigits.Get(5);
        _sprCounting4 ??= CountdownDigits.Get(4);
        _sprCounting3 ??= CountdownDigits.Get(3);
        _sprCounting2 ??= CountdownDigits.Get(2);
        _sprCounting1 ??= CountdownDigits.Get(1);
        init();
    }

    protected override void Start()
    {
        // a ball revived before its first frame keeps the shield it was just given
        if (isInvinclbillty) return;
        _invincibility?.SetActive(false);
        _sprRCounting?.GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A ball taken off the board gets no leave notices from the volumes it was in: forget
        // the legs it stood on and the ice under it, or a revived ball would stay safe from
        // rectangular holes and slippery for good.
        listMoveBlock.Clear();
        if (_sphere is not null) _sphere.Material = _surface;
    }

    public void init()
    {
        radius = _sphere?.Radius ?? 0.5f;
        Transform.LocalScale = Vector3.One;
        SetHeight();
        if (_rb is not null)
        {
            _rb.IsKinematic = false;
            _rb.Mass = RollingMass;
        }
        state = State.LIVE;
        isHoleIn = false;
        isFrameIn = false;
        isFixFrame = false;
        listMoveBlock.Clear();
        StopAllCoroutines();
        _shadow?.SetActive(true);
    }

    private void SetHeight()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0.25f, p.Z);
    }

    /// <summary>Replaces the first material of the ball's mesh with the chosen skin.</summary>
    public void SetSkin(Material material)
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null) r.Material = material;
    }

    public void AddForce(Vector3 force) => _rb?.AddForce(force);

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (_shadow is not null)
        {
            _shadow.Transform.Position = p - new Vector3(0, 0.5f * radius, 0);
            _shadow.Transform.Rotation = Flat;
        }
        if (_invincibility is not null)
        {
            _invincibility.Transform.Position = p + new Vector3(0, 2f * radius, 0);
            _invincibility.Transform.Rotation = Flat;
        }
    }

    protected override void FixedUpdate()
    {
        _speedBefore = speed;
        if (_rb is not null) speed = _rb.Velocity.Length();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("BLOCK") || other.CompareTag("GROUND"))
        {
            // `speed` is still the last step's: the volume follows the speed the impact took away.
            // The notice can come a step after the stop itself (see PhysicsWorld.ContactSlop), so the speed the
            // ball had a step earlier counts as well.
            float now = _rb?.Velocity.Length() ?? 0f;
            float volume = MathF.Min(MathF.Max(speed, _speedBefore) - now, 10f) * 0.25f;
            // a touch that took no speed is silent, and must not hold back the next real knock
            // for the shared tenth of a second
            if (volume > 0f) SoundManager.PlaySound(_clipCollision, volume, true);
        }
        else if (other.CompareTag("BUMP"))
        {
            SoundManager.PlaySound(_clipBump, 1f, false);
        }
    }

    // ---------------------------------------------------------------- invincibility

    public void OnInvinclbilltyMode()
    {
        Revive();
        state = State.LIVE;
        isHoleIn = false;
        isFrameIn = false;
        isFixFrame = false;
        StopAllCoroutines();
        // An abandoned sinking or frame hold leaves its set-up behind (discrete collision, no
        // gravity, the heavy hold mass): a revived ball would float, crawl and could pass walls.
        // It comes back as a fresh rolling ball instead, with its shadow and on the ball layer.
        if (_rb is not null)
        {
            _rb.Mass = RollingMass;
            _rb.UseGravity = true;
            _rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
        _shadow?.SetActive(true);
        GameObject.Layer = BoardTemplates.BallLayer;
        StartCoroutine(startInvinclbillty());
        Revive();
    }

    private void Revive()
    {
        Transform.LocalScale = Vector3.One;
        SetHeight();
        if (_rb is not null) _rb.IsKinematic = false;
    }

    private IEnumerator startInvinclbillty()
    {
        isInvinclbillty = true;
        if (_sprRCounting is not null)
        {
            _sprRCounting.Sprite = _sprCounting5;
            _sprRCounting.GameObject.SetActive(true);
        }
        _invincibility?.SetActive(true);
        state = State.INVINCIBILLTY;
        float timer = 0f;
        int counter = 0;
        while (true)
        {
            timer += Time.DeltaTime;
            if (_sprRCounting is not null)
            {
                var p = Transform.Position;
                _sprRCounting.Transform.Position = p + new Vector3(0, 10f * radius, 2f * radius);
                _sprRCounting.Transform.EulerAngles = FaceUp;
            }
            if (timer > CountdownInterval)
            {
                timer = 0f;
                counter++;
                var digit = counter switch
                {
                    1 => _sprCounting4,
                    2 => _sprCounting3,
                    3 => _sprCounting2,
                    4 => _sprCounting1,
                    _ => null,
                };
                if (digit is not null && _sprRCounting is not null) _sprRCounting.Sprite = digit;
                if (counter >= 6)
                {
                    isInvinclbillty = false;
                    _sprRCounting?.GameObject.SetActive(false);
                    _invincibility?.SetActive(false);
                    state = State.LIVE;
                    yield break;
                }
            }
            yield return null;
        }
    }

    /// <summary>The digit the countdown shows now (5 to 1), or 0 while it is hidden.</summary>
    public int CountingDigit
    {
        get
        {
            if (_sprRCounting is null || !_sprRCounting.GameObject.ActiveSelf) return 0;
            var s = _sprRCounting.Sprite;
            if (s is null) return 0;
            if (ReferenceEquals(s, _sprCounting5)) return 5;
            if (ReferenceEquals(s, _sprCounting4)) return 4;
            if (ReferenceEquals(s, _sprCounting3)) return 3;
            if (ReferenceEquals(s, _sprCounting2)) return 2;
            if (ReferenceEquals(s, _sprCounting1)) return 1;
            return 0;
        }
    }

    // ---------------------------------------------------------------- portal

    public void StartPotal()
    {
        prevState = state;
        state = State.POTAL;
    }

    public void EndPotal() => state = prevState;

    // ---------------------------------------------------------------- round holes

    public void SetHoleIn(Vector3 position)
    {
        if (isHoleIn) return;
        if (_rb is not null)
        {
            _rb.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            _rb.IsKinematic = true;
        }
        targetHole = position;
        StartCoroutine(startHoleIn());
        isHoleIn = true;
    }

    private IEnumerator startHoleIn()
    {
        int counter = 0;
        var target = new Vector3(targetHole.X, Transform.Position.Y, targetHole.Z);
        float stepSpeed = 2f;
        var scale = Vector3.One;
        var rotation = Transform.EulerAngles;
        while (counter < 2)
        {
            float dt = Time.DeltaTime;
            Transform.Position = MathX.MoveTowards(Transform.Position, target, stepSpeed * dt);
            rotation.X += 300f * dt;
            Transform.EulerAngles = rotation;
            if (counter == 1)
            {
                scale = MathX.MoveTowards(Transform.LocalScale, new Vector3(0.9f), 1f * dt);
                Transform.LocalScale = scale;
            }
            if (Vector3.Distance(Transform.Position, target) < 0.01f)
            {
                stepSpeed = 1.5f;
                counter++;
                Transform.Position = target;
                target.Y = -0.3f;
            }
            if (counter < 2) yield return null;
        }
        while (true)
        {
            yield return null;
            scale = MathX.MoveTowards(scale, new Vector3(0.4f), 10f * Time.DeltaTime);
            Transform.LocalScale = scale;
            if (scale.X < 0.41f)
            {
                _shadow?.SetActive(false);
                GameObject.SetActive(false);
                Transform.LocalScale = Vector3.One;
                yield break;
            }
        }
    }

    // ---------------------------------------------------------------- frame holes

    public void SetFrameIn(Vector3 position, bool trap)
    {
        var game = CGame.Instance;
        if ((game is not null && game.isGameClear) || isFrameIn) return;
        isFrameIn = true;
        if (_rb is not null)
        {
            _rb.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            _rb.UseGravity = false;
        }
        targetHole = position;
        StartCoroutine(frameHole(trap));
        if (!trap) game?.InFrameHole();
    }

    /// <summary>How hard the player is pulling on a held ball: tilt (×200 per g) or the joystick's drag, 0 to 100.</summary>
    public static float ExitStrength()
    {
        var manager = GameManager.Instance;
        var mode = manager?.inputMode ?? GameManager.InputMode.Gyro;
        switch (mode)
        {
            // Keys steer through the same (emulated) tilt as the device, so they pull a ball out
            // the same way; with no strength at all a held ball could never leave.
            case GameManager.InputMode.Gyro or GameManager.InputMode.Key:
                var a = Input.Acceleration;
                return MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Y)) * 200f;
            case GameManager.InputMode.Pad:
                return CGame.Instance?.GetUIPadDist() ?? 0f;
            default:
                return 0f;
        }
    }

    private IEnumerator frameHole(bool trap)
    {
        const float approach = 5f;
        float hold = 0f;
        while (true)
        {
            if (_rb is not null)
            {
                _rb.Velocity = Vector3.Zero;
                _rb.Mass = FrameMass;
            }
            var game = CGame.Instance;
            float exitPower = game?.frameExitPower ?? 70f;
            if (ExitStrength() >= exitPower)
            {
                hold += Time.DeltaTime;
                if (hold > 0.3f && !(game?.isGameClear ?? false))
                {
                    if (_rb is not null) _rb.Mass = RollingMass;
                    isFixFrame = false;
                    if (!trap) game?.OutFrameHole();
                    isFrameIn = false;
                    state = isInvinclbillty ? State.INVINCIBILLTY : State.LIVE;
                    if (_rb is not null)
                    {
                        _rb.IsKinematic = false;
                        _rb.UseGravity = true;
                        _rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
                    }
                    yield break;
                }
            }
            else
            {
                hold = 0f;
            }
            if (!isFixFrame)
            {
                if (Vector3.Distance(Transform.Position, targetHole) > 0.2f)
                    Transform.Position = MathX.MoveTowards(Transform.Position, targetHole, approach * Time.DeltaTime);
                else
                    isFixFrame = true;
            }
            yield return null;
        }
    }

    // ---------------------------------------------------------------- rectangular holes

    public void SetRectHole(Vector3 position)
    {
        if (isMovingLeg || isHoleIn) return;
        var direction = MathX.NormalizedOrZero(position - Transform.Position);
        state = State.DEATH;
        StartCoroutine(rectHole(direction));
        SoundManager.PlaySound(_clipHoleOut, 1f, false);
        isHoleIn = true;
    }

    private IEnumerator rectHole(Vector3 direction)
    {
        if (_rb is not null) _rb.IsKinematic = true;
        var scale = Transform.LocalScale;
        var target = Transform.Position + direction * radius * 1.3f;
        while (true)
        {
            float dt = Time.DeltaTime;
            var p = Transform.Position;
            Transform.Position = p + (target - p) * MathX.Clamp01(10f * dt);
            scale = MathX.MoveTowards(scale, new Vector3(0.4f), 5f * dt);
            Transform.LocalScale = scale;
            if (scale.X < 0.41f)
            {
                if (_rb is not null) _rb.IsKinematic = false;
                GameObject.SetActive(false);
                Transform.LocalScale = Vector3.One;
                yield break;
            }
            yield return null;
        }
    }
}
