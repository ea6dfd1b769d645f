using System.Numerics;

namespace Trova.Platform;

public enum StickMode { Fixed, Floating }

/// <summary>
/// On-screen joystick. Its own rect is the touch area; <see cref="Background"/> is the ring (a floating stick moves
/// it to where the finger lands and back on release) and <see cref="Handle"/>, a child of the ring, follows the
/// finger up to <see cref="Radius"/> canvas pixels. <see cref="Direction"/> is y up, length at most 1, zero inside
/// the dead zone.
/// </summary>
public sealed class TouchStick : Component, IPointerDown, IPointerHeld, IPointerUp
{
    public StickMode Mode = StickMode.Fixed;
    public float Radius = 100f;
    public float DeadZone = 0.1f;
    public RectBox Background, Handle;

    public Vector2 Direction { get; private set; }
    public bool IsHeld { get; private set; }
    int _pointer = int.MinValue;
    Vector2 _restPosition; bool _haveRest;
    Vector2 _centre;

    protected override void OnDisabled() => F_重置值();

    /// <summary>Input back to (0, 0) and the handle to the centre.</summary>
    public void F_重置值()
    {
        Direction = Vector2.Zero;
        IsHeld = false;
        _pointer = int.MinValue;
        if (Handle.Ok()) Handle.AnchoredPosition = Vector2.Zero;
        if (Mode == StickMode.Floating && _haveRest && Background.Ok()) Background.AnchoredPosition = _restPosition;
    }

    public void OnPointerDown(PointerData e)
    {
        if (IsHeld) return;
        IsHeld = true;
        _pointer = e.PointerId;
        var ring = Background.Ok() ? Background : GetComponent<RectBox>();
        if (Mode == StickMode.Floating && Background.Ok())
        {
            if (!_haveRest) { _restPosition = Background.AnchoredPosition; _haveRest = true; }
            Background.CanvasPosition = e.Position;
        }
        _centre = ring != null ? ring.CanvasPosition : e.Position;
        Follow(e.Position);
    }

    public void OnPointerHeld(PointerData e) { if (IsHeld && e.PointerId == _pointer) Follow(e.Position); }

    public void OnPointerUp(PointerData e) { if (e.PointerId == _pointer) F_重置值(); }

    void Follow(Vector2 canvasPx)
    {
        var off = canvasPx - _centre;
        var v = Radius > 0 ? new Vector2(off.X, -off.Y) / Radius : Vector2.Zero; // y up
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        if (Handle.Ok()) Handle.AnchoredPosition = v * Radius;
        Direction = v.Length() < DeadZone ? Vector2.Zero : v;
    }
}
