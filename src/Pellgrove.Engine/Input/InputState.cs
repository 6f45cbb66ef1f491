using System.Numerics;

namespace Pellgrove.Engine;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen. Positions are pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

public enum KeyCode
{
    None = 0,
    Escape, Return, Space, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>
/// The device input of one frame, as the host reports it: touches, mouse, keys, the
/// accelerometer (in units of gravity) and the screen size. Hosts write the "next" side; the
/// frame loop makes it current at the start of the frame's input phase.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private const int KeyCount = (int)KeyCode.RightControl + 1;

    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mousePrev = new bool[MouseButtons];
    private readonly bool[] _nextMouse = new bool[MouseButtons];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPrev = new bool[KeyCount];
    private readonly bool[] _nextKeys = new bool[KeyCount];
    private readonly bool[] _pressedSinceLast = new bool[KeyCount];
    private readonly bool[] _mousePressedSinceLast = new bool[MouseButtons];
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _nextTouches = new();

    public int ScreenWidth { get; private set; } = 720;
    public int ScreenHeight { get; private set; } = 1280;
    public Vector2 MousePosition { get; private set; }
    public Vector3 Acceleration { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    // ---- host side ----

    public Vector2 NextMousePosition { get; set; }
    public Vector3 NextAcceleration { get; set; }
    public int NextScreenWidth { get; set; } = 720;
    public int NextScreenHeight { get; set; } = 1280;

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtons) return;
        _nextMouse[button] = held;
        if (held) _mousePressedSinceLast[button] = true;
    }

    public void SetKey(KeyCode key, bool held)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount) return;
        _nextKeys[k] = held;
        if (held) _pressedSinceLast[k] = true;
    }

    /// <summary>The touches of the coming frame, phases included (the host tracks them).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _nextTouches.Clear();
        _nextTouches.AddRange(touches);
    }

    public void ClearTouches() => _nextTouches.Clear();

    internal void BeginFrame()
    {
        Array.Copy(_mouseHeld, _mousePrev, MouseButtons);
        for (int i = 0; i < MouseButtons; i++)
        {
            // a press and release between two frames still counts as a press this frame
            _mouseHeld[i] = _nextMouse[i] || (_mousePressedSinceLast[i] && !_mousePrev[i]);
            _mousePressedSinceLast[i] = false;
        }
        Array.Copy(_keyHeld, _keyPrev, KeyCount);
        for (int i = 0; i < KeyCount; i++)
        {
            _keyHeld[i] = _nextKeys[i] || (_pressedSinceLast[i] && !_keyPrev[i]);
            _pressedSinceLast[i] = false;
        }
        _touches.Clear();
        _touches.AddRange(_nextTouches);
        // Began and Ended last one frame; the host reports the next phase of a held finger.
        MousePosition = NextMousePosition;
        Acceleration = NextAcceleration;
        ScreenWidth = Math.Max(1, NextScreenWidth);
        ScreenHeight = Math.Max(1, NextScreenHeight);
    }

    // ---- game side ----

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseHeld[button] && !_mousePrev[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && !_mouseHeld[button] && _mousePrev[button];

    public bool GetKey(KeyCode key) => (uint)key < KeyCount && _keyHeld[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < KeyCount && _keyHeld[(int)key] && !_keyPrev[(int)key];
    public bool GetKeyUp(KeyCode key) => (uint)key < KeyCount && !_keyHeld[(int)key] && _keyPrev[(int)key];

    public Touch GetTouch(int index) => _touches[index];

    internal void Reset()
    {
        Array.Clear(_mouseHeld); Array.Clear(_mousePrev); Array.Clear(_nextMouse);
        Array.Clear(_keyHeld); Array.Clear(_keyPrev); Array.Clear(_nextKeys);
        Array.Clear(_pressedSinceLast); Array.Clear(_mousePressedSinceLast);
        _touches.Clear(); _nextTouches.Clear();
    }
}

/// <summary>The current world's input, for game code.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 MousePosition => S.MousePosition;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    /// <summary>The device's acceleration in units of gravity (x to the right, y up the screen).</summary>
    public static Vector3 Acceleration => S.Acceleration;
}

/// <summary>The current screen size in pixels.</summary>
public static class Screen
{
    public static int Width => World.Current.Input.ScreenWidth;
    public static int Height => World.Current.Input.ScreenHeight;
}
