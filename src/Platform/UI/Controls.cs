using System.Numerics;

namespace Trova.Platform;

public enum SelectableTransition { None, ColourTint, SpriteSwap }

/// <summary>
/// A control that can be hovered, pressed, selected and disabled, showing each state on its target graphic by a
/// colour tint (faded over <see cref="FadeSeconds"/> of real time, so it works while the game is halted) or a
/// sprite swap. It takes input only when it and every canvas group above it are interactable.
/// </summary>
public abstract class UISelectable : Component, IPointerEnter, IPointerExit, IPointerDown, IPointerUp, ISelect, IDeselect
{
    public bool Interactable = true;
    public SelectableTransition Transition = SelectableTransition.ColourTint;
    public UIGraphic TargetGraphic;
    public Color NormalColour = Color.White;
    public Color HoverColour = new(0.96f, 0.96f, 0.96f, 1);
    public Color PressedColour = new(0.78f, 0.78f, 0.78f, 1);
    public Color SelectedColour = new(0.96f, 0.96f, 0.96f, 1);
    public Color DisabledColour = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float FadeSeconds = 0.1f;
    public Sprite HoverSprite, PressedSprite, SelectedSprite, DisabledSprite;
    Sprite _normalSprite; bool _haveNormalSprite;

    protected bool _hover, _pressed;
    Color _tintFrom, _tintTo; float _tintTime = 1, _tintDuration;
    bool _firstLook = true;

    public enum State { Normal, Hover, Pressed, Selected, Disabled }

    public bool IsInteractable => Interactable && UIEvents.TakesInput(Owner);
    public bool IsSelected => UIEvents.Current.Selected == Owner;

    public State CurrentState =>
        !IsInteractable ? State.Disabled : _pressed ? State.Pressed : _hover ? State.Hover : IsSelected ? State.Selected : State.Normal;

    public Vector2 CanvasCentre => GetComponent<RectBox>()?.CanvasRect.Center ?? Vector2.Zero;

    protected override void OnCreated() => TargetGraphic ??= GetComponent<UIGraphic>();
    protected override void OnEnabled() => UIEvents.Current.AddSelectable(this);
    protected override void OnDisabled()
    {
        _hover = _pressed = false;
        UIEvents.Current.RemoveSelectable(this);
    }

    /// <summary>A navigation move the control wants for itself (a slider's left and right).</summary>
    internal protected virtual bool Move(NavDirection dir) => false;

    public virtual void OnPointerEnter(PointerData e) => _hover = true;
    public virtual void OnPointerExit(PointerData e) { _hover = false; }
    public virtual void OnPointerDown(PointerData e) { if (e.Button == MouseButton.Left) _pressed = true; }
    public virtual void OnPointerUp(PointerData e) { _pressed = false; }
    public virtual void OnSelect(PointerData e) { }
    public virtual void OnDeselect(PointerData e) { }

    State _shown = (State)(-1);

    protected override void OnFrame() => UpdateLook(Clock.UnscaledDeltaTime);

    /// <summary>Shows the current state on the target graphic (called every frame).</summary>
    protected void UpdateLook(float dt)
    {
        var g = TargetGraphic;
        if (g.Gone()) return;
        var s = CurrentState;
        if (s != _shown)
        {
            _shown = s;
            if (Transition == SelectableTransition.ColourTint)
            {
                _tintFrom = g.Tint; _tintTo = ColourOf(s); _tintTime = 0;
                _tintDuration = _firstLook ? 0 : FadeSeconds;
            }
            else if (Transition == SelectableTransition.SpriteSwap && g is UIImage img)
            {
                if (!_haveNormalSprite) { _normalSprite = img.Sprite; _haveNormalSprite = true; }
                img.Sprite = s switch
                {
                    State.Hover => HoverSprite ?? _normalSprite,
                    State.Pressed => PressedSprite ?? _normalSprite,
                    State.Selected => SelectedSprite ?? _normalSprite,
                    State.Disabled => DisabledSprite ?? _normalSprite,
                    _ => _normalSprite,
                };
            }
            _firstLook = false;
        }
        if (Transition == SelectableTransition.ColourTint && _tintTime < 1)
        {
            _tintTime = _tintDuration <= 0 ? 1 : MathF.Min(1, _tintTime + dt / _tintDuration);
            g.Tint = Color.Lerp(_tintFrom, _tintTo, _tintTime);
        }
    }

    Color ColourOf(State s) => s switch
    {
        State.Hover => HoverColour,
        State.Pressed => PressedColour,
        State.Selected => SelectedColour,
        State.Disabled => DisabledColour,
        _ => NormalColour,
    };
}

/// <summary>Clicked by the left mouse button, a tap, or submit while selected.</summary>
public sealed class UIButton : UISelectable, IPointerClick, ISubmit
{
    public event Action OnClick;

    public void ClearClickHandlers() => OnClick = null;

    /// <summary>Clicks it as a player would (nothing happens when it is not interactable).</summary>
    public bool Click()
    {
        if (!IsLive || !IsInteractable) return false;
        try { OnClick?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"button '{Name}'"); }
        return true;
    }

    public void OnPointerClick(PointerData e) { if (e.Button == MouseButton.Left) Click(); }
    public void OnSubmit(PointerData e) => Click();
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, shown by a fill rect (anchored from the start edge to
/// the value) and a handle rect (anchored at the value), set by pressing or dragging anywhere on its track.
/// </summary>
public sealed class UISlider : UISelectable, IDrag, IBeginDrag, IPointerHeld
{
    public float Min, Max = 1;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public RectBox FillRect, HandleRect;
    /// <summary>Raised when the value changes (not when it is set to what it already was).</summary>
    public event Action<float> OnValueChanged;
    float _value;

    public float Value { get => _value; set => Set(value, true); }
    public float NormalizedValue
    {
        get => Max == Min ? 0 : (_value - Min) / (Max - Min);
        set => Value = Min + (Max - Min) * Maths.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            try { OnValueChanged?.Invoke(v); }
            catch (Exception e) { Log.Exception(e, $"slider '{Name}'"); }
        }
    }

    protected override void OnFirstFrame() => UpdateVisuals();

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float n = Maths.Clamp01(NormalizedValue);
        int axis = Horizontal ? 0 : 1;
        if (FillRect.Ok())
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect.Ok())
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at); SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The rect the value is read from: the handle's or fill's parent, else the slider itself.</summary>
    RectBox Track => (HandleRect.Ok() ? HandleRect.Transform.Parent?.Owner.GetComponent<RectBox>() : null)
                     ?? (FillRect.Ok() ? FillRect.Transform.Parent?.Owner.GetComponent<RectBox>() : null)
                     ?? GetComponent<RectBox>();

    void SetFromPointer(Vector2 canvasPx)
    {
        var track = Track;
        if (track == null || !IsInteractable) return;
        var r = track.LocalRect;
        var lp = track.CanvasToLocal(canvasPx);
        float n = Horizontal ? (r.W == 0 ? 0 : (lp.X - r.X) / r.W) : (r.H == 0 ? 0 : (lp.Y - r.Y) / r.H);
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerData e)
    {
        base.OnPointerDown(e);
        if (e.Button == MouseButton.Left) SetFromPointer(e.Position);
    }
    public void OnPointerHeld(PointerData e) { }
    public void OnBeginDrag(PointerData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerData e) => SetFromPointer(e.Position);

    internal protected override bool Move(NavDirection dir)
    {
        float step = WholeNumbers ? 1 : (Max - Min) * 0.1f;
        int sign = 0;
        if (Horizontal) sign = dir == NavDirection.Right ? 1 : dir == NavDirection.Left ? -1 : 0;
        else sign = dir == NavDirection.Up ? 1 : dir == NavDirection.Down ? -1 : 0;
        if (sign == 0) return false;
        if (Reversed) sign = -sign;
        Value = _value + sign * step;
        return true;
    }
}

/// <summary>An on/off switch; the checkmark graphic shows when on.</summary>
public sealed class UIToggle : UISelectable, IPointerClick, ISubmit
{
    public UIGraphic Checkmark;
    public event Action<bool> OnValueChanged;
    bool _on;

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value) { Show(); return; }
            _on = value;
            Show();
            try { OnValueChanged?.Invoke(value); }
            catch (Exception e) { Log.Exception(e, $"toggle '{Name}'"); }
        }
    }

    void Show() { if (Checkmark.Ok()) Checkmark.Enabled = _on; }
    protected override void OnFirstFrame() => Show();
    public void OnPointerClick(PointerData e) { if (IsInteractable && e.Button == MouseButton.Left) IsOn = !IsOn; }
    public void OnSubmit(PointerData e) { if (IsInteractable) IsOn = !IsOn; }
}
