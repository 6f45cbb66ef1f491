using System.Numerics;
using Pellgrove.Engine;
using Raylib_cs;

namespace Pellgrove.Desktop.Devices;

/// <summary>
/// Reads the window's devices once per frame into the engine's input: mouse, touch points,
/// keys, the emulated tilt and the screen size. Positions go out with the origin at the bottom
/// left, as the game expects.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (KeyCode code, KeyboardKey key)[] s_keys = BuildKeyMap();

    /// <summary>Which keyboard key stands for each of the engine's key codes.</summary>
    internal static IReadOnlyList<(KeyCode code, KeyboardKey key)> KeyMap => s_keys;

    private readonly TouchTracker _touches = new();
    private readonly (int id, Vector2 position)[] _fingers = new (int, Vector2)[10];
    private bool _hadTouches;

    public TiltEmulator Tilt { get; } = new();

    /// <summary>False once a script drives the tilt, so the keys do not fight it.</summary>
    public bool EmulateTilt { get; set; } = true;

    public void Poll(InputState input, float deltaTime, bool focused)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.NextScreenWidth = w;
        input.NextScreenHeight = h;

        var mouse = Raylib.GetMousePosition();
        input.NextMousePosition = new Vector2(mouse.X, h - mouse.Y);
        Button(input, 0, MouseButton.Left);
        Button(input, 1, MouseButton.Right);
        Button(input, 2, MouseButton.Middle);

        foreach (var (code, key) in s_keys)
        {
            bool down = Raylib.IsKeyDown(key);
            // a tap shorter than a frame still reaches the game as one frame of "held"
            if (!down && Raylib.IsKeyPressed(key)) input.SetKey(code, true);
            input.SetKey(code, down);
        }

        PollTouches(input, mouse, h, focused);

        if (!EmulateTilt) return;
        var keys = TiltKeys.None;
        if (focused)
        {
            if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) keys |= TiltKeys.Left;
            if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) keys |= TiltKeys.Right;
            if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) keys |= TiltKeys.Up;
            if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) keys |= TiltKeys.Down;
        }
        var stick = Vector2.Zero;
        if (focused && Raylib.IsGamepadAvailable(0))
        {
            // gamepads report y down; the tilt wants y up the screen
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        input.NextAcceleration = Tilt.Update(keys, stick, deltaTime);
    }

    private static void Button(InputState input, int index, MouseButton button)
    {
        bool down = Raylib.IsMouseButtonDown(button);
        // a click shorter than a frame still reaches the game as one frame of "held"
        if (!down && Raylib.IsMouseButtonPressed(button)) input.SetMouseButton(index, true);
        input.SetMouseButton(index, down);
    }

    private void PollTouches(InputState input, Vector2 mouse, int height, bool focused)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), _fingers.Length);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // The desktop backend reports a held mouse button as touch point 0 at the mouse
            // position; the game reads the mouse on its own, so that point is not a finger.
            bool mouseEcho = count == 1 && Vector2.DistanceSquared(p, mouse) < 0.25f;
            if (mouseEcho) continue;
            _fingers[n++] = (Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }
        IReadOnlyList<Touch> touches = focused || n > 0
            ? _touches.Update(_fingers.AsSpan(0, n))
            : _touches.CancelAll();
        if (touches.Count > 0 || _hadTouches) input.SetTouches(touches);
        else input.ClearTouches();
        _hadTouches = touches.Count > 0;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
