using System.Collections;
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>The sliding cap of a capped hole; the hole under it is live only while the cap is fully open.</summary>
public sealed class HoleCap : Component
{
    public Block? _block;
    public Vector3 _orijinPosition;
    public Vector3 _targetPosition;
    public Vector3 arrivalLocation;
    public CapsuleCollider? _holeObjects;
    public GameObject? _ball;

    /// <summary>How far the cap slides along its right axis to open.</summary>
    public const float Travel = 0.5f;

    protected override void Start()
    {
        _orijinPosition = Transform.Position;
        arrivalLocation = _orijinPosition + Travel * Transform.Right;
        if (_block is not null && _block.isCapOpen)
        {
            Transform.Position = arrivalLocation;
            _targetPosition = _orijinPosition;
        }
        else
        {
            _targetPosition = arrivalLocation;
        }
        ApplyHole();
        StartCoroutine(Slide());
    }

    /// <summary>The hole can be entered only while the cap stands (nearly) fully open.</summary>
    private void ApplyHole()
    {
        if (_holeObjects is not null) _holeObjects.Enabled = Vector3.Distance(Transform.Position, arrivalLocation) < 0.1f;
    }

    private IEnumerator Slide()
    {
        float timer = 0f;
        while (true)
        {
            if (_block is null || !_block.isFirstStop)
            {
                timer += Time.DeltaTime;
                if (_ball is not null && _ball.GetComponent<Ball>() is { isHoleIn: true }) timer = 0f;
                // the step grows with the time since the cap last turned round: a gentle start, then faster;
                // never more than the whole way, so a slow frame cannot throw it past its end
                float f = MathX.Clamp01(timer * (_block?.moveSpeed ?? 0f));
                var p = Transform.Position;
                Transform.Position = p + (_targetPosition - p) * f;
                if (Vector3.Distance(Transform.Position, _targetPosition) < 0.01f)
                {
                    timer = 0f;
                    _targetPosition = Vector3.Distance(_targetPosition, _orijinPosition) < 1e-4f ? arrivalLocation : _orijinPosition;
                }
                ApplyHole();
            }
            yield return null;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is not null) _ball = ball.GameObject;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Traps.BallOf(other) is not null) _ball = null;
    }
}
