/*
 * Samples the window's input and writes it into the engine's Devices object, taking the keyboard
 * state from the caller and reading mouse, gamepad and touch itself. Feed converts pointer and
 * touch positions from window to canvas coordinates through the fit rectangle. It keeps the last
 * mouse position and wheel total between calls, because movement and scroll come from comparing
 * with the previous sample. Without focus, keys, mouse buttons and pad are reported as released,
 * while scroll and touches still pass.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Trova.Platform;
using Key = Trova.Platform.Key;
using NVector2 = System.Numerics.Vector2;

namespace Trova.Platform.Desktop;

/// <summary>Copies the window's keyboard, mouse, first gamepad and touches into the engine's devices.</summary>
internal sealed class DeviceFeed
{
    static readonly (Key Ours, Keys Theirs)[] KeyMap = BuildKeyMap();
    int _lastWheel;
    /// <summary>
    /// int.MinValue in X means that no position has been sampled yet.
    /// </summary>
    Point _lastMouse = new(int.MinValue, int.MinValue);
    bool _touchFailed;

    /// <summary>Keys of ours the window cannot report (should be none).</summary>
    internal static IEnumerable<Key> Unmapped() =>
        Enum.GetValues<Key>().Where(k => k != Key.None && !KeyMap.Any(m => m.Ours == k));

    /// <summary>
    /// Pairs the two enums by member name; a key with no namesake in Keys is left out, and Unmapped
    /// then lists it. Backspace is translated by hand because the framework calls it Back.
    /// </summary>
    static (Key, Keys)[] BuildKeyMap()
    {
        var list = new List<(Key, Keys)>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            var name = k == Key.Backspace ? "Back" : k.ToString();
            if (Enum.TryParse<Keys>(name, out var x)) list.Add((k, x));
        }
        return list.ToArray();
    }

    public void Feed(Devices d, KeyboardState kb, bool focused, RectF fit)
    {
        // Every mapped key is written on each call, so losing focus releases keys that are still
        // held.
        foreach (var (ours, theirs) in KeyMap) d.Keys[(int)ours] = focused && kb.IsKeyDown(theirs);

        var m = Mouse.GetState();
        if (m.Position != _lastMouse)
        {
            // A first sample taken without focus is only remembered; later changes are passed on
            // whether focused or not.
            if (_lastMouse.X != int.MinValue || focused) d.MoveMouse(Letterbox.WindowToCanvas(fit, new NVector2(m.X, m.Y)));
            _lastMouse = m.Position;
        }
        bool l = focused && m.LeftButton == ButtonState.Pressed, r = focused && m.RightButton == ButtonState.Pressed,
            mid = focused && m.MiddleButton == ButtonState.Pressed;
        if (l != d.Mouse[0] || r != d.Mouse[1] || mid != d.Mouse[2])
        {
            d.SetMouse(MouseButton.Left, l); d.SetMouse(MouseButton.Right, r); d.SetMouse(MouseButton.Middle, mid);
        }
        // The framework's wheel value is a running total, so the step is the difference: 240 to
        // 480 gives 2.
        d.MouseScroll = (m.ScrollWheelValue - _lastWheel) / 120f;
        _lastWheel = m.ScrollWheelValue;

        var pad = GamePad.GetState(PlayerIndex.One);
        d.PadConnected = pad.IsConnected;
        if (pad.IsConnected && focused)
        {
            var b = pad.Buttons;
            d.SetPad(PadButton.South, b.A == ButtonState.Pressed);
            d.SetPad(PadButton.East, b.B == ButtonState.Pressed);
            d.SetPad(PadButton.West, b.X == ButtonState.Pressed);
            d.SetPad(PadButton.North, b.Y == ButtonState.Pressed);
            d.SetPad(PadButton.LeftShoulder, b.LeftShoulder == ButtonState.Pressed);
            d.SetPad(PadButton.RightShoulder, b.RightShoulder == ButtonState.Pressed);
            // Triggers are analogue, so they count as pressed only above half travel; exactly 0.5
            // is still released.
            d.SetPad(PadButton.LeftTrigger, pad.Triggers.Left > 0.5f);
            d.SetPad(PadButton.RightTrigger, pad.Triggers.Right > 0.5f);
            d.SetPad(PadButton.Start, b.Start == ButtonState.Pressed);
            d.SetPad(PadButton.Select, b.Back == ButtonState.Pressed);
            d.SetPad(PadButton.LeftStick, b.LeftStick == ButtonState.Pressed);
            d.SetPad(PadButton.RightStick, b.RightStick == ButtonState.Pressed);
            d.SetPad(PadButton.DpadUp, pad.DPad.Up == ButtonState.Pressed);
            d.SetPad(PadButton.DpadDown, pad.DPad.Down == ButtonState.Pressed);
            d.SetPad(PadButton.DpadLeft, pad.DPad.Left == ButtonState.Pressed);
            d.SetPad(PadButton.DpadRight, pad.DPad.Right == ButtonState.Pressed);
            d.LeftStick = new NVector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
            d.RightStick = new NVector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y);
        }
        else
        {
            // Clearing here keeps a button or stick from staying held after focus is lost or the
            // pad is unplugged.
            Array.Clear(d.Pad);
            d.LeftStick = d.RightStick = NVector2.Zero;
        }

        // Cleared before the early return below, so no touch outlives the call that reported it.
        d.Touches.Clear();
        if (_touchFailed) return;
        try
        {
            var touches = TouchPanel.GetState();
            foreach (var t in touches)
            {
                var phase = t.State switch
                {
                    TouchLocationState.Pressed => TouchPhase.Began,
                    TouchLocationState.Moved => TouchPhase.Moved,
                    TouchLocationState.Released => TouchPhase.Ended,
                    _ => TouchPhase.Stationary,
                };
                d.Touches.Add(new Touch { Id = t.Id, Position = Letterbox.WindowToCanvas(fit, new NVector2(t.Position.X, t.Position.Y)), Phase = phase });
            }
        }
        catch (Exception e)
        {
            // Stops further polling by this instance, which also limits the warning to one.
            _touchFailed = true;
            Log.Warning($"touch input unavailable: {e.Message}");
        }
    }
}
