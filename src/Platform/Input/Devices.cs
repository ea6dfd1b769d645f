using System.Numerics;

namespace Trova.Platform;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Escape, Enter, Space, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton { Left, Right, Middle }

public enum PadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Select, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct Touch
{
    public int Id;
    /// <summary>Canvas pixels of the 1920×1080 reference.</summary>
    public Vector2 Position;
    public TouchPhase Phase;
}

/// <summary>
/// Raw device state for the current frame. The desktop backend or a test script writes it before each frame;
/// the input system reads it and compares with the previous frame.
/// </summary>
public sealed class Devices : IEngineService
{
    public readonly bool[] Keys = new bool[(int)Key.F12 + 1];
    public readonly bool[] Mouse = new bool[3];
    public Vector2 MousePosition;
    public float MouseScroll;
    /// <summary>True once the pointer device has moved or clicked this run.</summary>
    public bool MouseSeen;
    public bool PadConnected;
    public readonly bool[] Pad = new bool[(int)PadButton.DpadRight + 1];
    public Vector2 LeftStick, RightStick;
    public readonly List<Touch> Touches = new();
    /// <summary>Characters typed this frame (for "any key" and text).</summary>
    public int KeyPressesThisFrame;

    public void Attach(Engine engine) { }

    public static Devices Of(Engine e) => e.Service<Devices>();

    public void SetKey(Key k, bool down) { if (k != Key.None) Keys[(int)k] = down; }
    public bool IsDown(Key k) => k != Key.None && Keys[(int)k];
    public void SetMouse(MouseButton b, bool down) { Mouse[(int)b] = down; MouseSeen = true; }
    public void MoveMouse(Vector2 canvasPixels) { MousePosition = canvasPixels; MouseSeen = true; }
    public void SetPad(PadButton b, bool down) => Pad[(int)b] = down;

    public void ReleaseAll()
    {
        Array.Clear(Keys); Array.Clear(Mouse); Array.Clear(Pad);
        LeftStick = RightStick = Vector2.Zero;
        Touches.Clear();
    }

    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Length == 1 && char.IsDigit(name[0])) { key = Key.D0 + (name[0] - '0'); return true; }
        switch (name.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "shift": key = Key.LeftShift; return true;
            case "ctrl": key = Key.LeftControl; return true;
            case "alt": key = Key.LeftAlt; return true;
        }
        return Enum.TryParse(name, true, out key) && key != Key.None;
    }
}
