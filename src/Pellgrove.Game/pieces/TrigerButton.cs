using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Trigger button: toggles its targets once per board and presses the buttons it is connected to.</summary>
public sealed class TrigerButton : Component
{
    public ObjectTemplate? _buttonOn;
    public bool isButtonOn;
    public AudioClip? _clipSound;

    private Block? _block;

    protected override void Awake()
    {
        _clipSound ??= GameSounds.Button;
        _block = GetComponent<Block>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isButtonOn || Traps.BallOf(other) is null) return;
        var targets = _block?._trigerObjects;
        if (targets is not null)
            foreach (var t in targets)
                t?.GetComponent<Block>()?.OnTriggerButton();
        var connects = _block?.connects;
        if (connects is not null)
            foreach (var c in connects)
                c?.GetComponent<TrigerButton>()?.OnTriggerButtonDown();
        OnTriggerButtonDown();
    }

    /// <summary>Shows the button pressed for good (the pressed look takes its place on the board).</summary>
    public void OnTriggerButtonDown()
    {
        // a connected button pressed a second time is already down: no second sound or copy
        if (isButtonOn) return;
        SoundManager.PlaySound(_clipSound, 1f, true);
        if (_buttonOn is not null)
        {
            var parent = CGame.Instance?.parentObject() ?? Transform.Parent;
            var pressed = _buttonOn.Instantiate(parent);
            pressed.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            pressed.Transform.LocalScale = Transform.LocalScale;
        }
        GameObject.SetActive(false);
        isButtonOn = true;
    }
}
