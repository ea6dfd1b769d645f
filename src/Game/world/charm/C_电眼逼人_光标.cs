using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// A pointer for players without a mouse: the arrow keys, WASD, the d-pad or the left stick move it over the
/// street, and J, Space or the pad's south button hold the beam on the man under it. It steps aside as soon as a
/// real mouse moves or a finger touches, and comes back when the keys or the stick are used again.
/// Lives beside the street's <see cref="C_特殊场景"/> and only acts while that scene is being played.
/// </summary>
public partial class C_电眼逼人_光标 : Component, ICanvasPainter
{
    /// <summary>Canvas pixels per second at full tilt.</summary>
    public float _移动速度 = 1100f;
    /// <summary>Drawn size of the cursor, canvas pixels.</summary>
    public float _光标大小 = 64f;
    public Sprite _Sprite_光标;
    public Color _Color_光标 = Color.FromHex("#ff6fa8");
    public Color _Color_按下 = Color.FromHex("#ff2d7a");

    /// <summary>Cursor position, canvas pixels (y down).</summary>
    public Vector2 _Pos = new(1920f * 0.62f, 1080f * 0.5f);
    /// <summary>True while the keys or the stick drive the pointer (a real mouse or finger clears it).</summary>
    public bool _使用中 { get; private set; }
    public bool _按住中 { get; private set; }
    /// <summary>The object under the cursor that takes pointer events.</summary>
    public SceneObject _悬停对象 { get; private set; }

    /// <summary>Shown at the bottom of the screen while the cursor is in use.</summary>
    public string _Text_提示 = "方向键 / 摇杆 移动准星　按住 J / 空格 / A 放出爱心光线";

    public int PaintOrder => 900;

    readonly PointerData _data = new() { PointerId = -1, Button = MouseButton.Left };
    SceneObject _按下对象;
    Vector2 _上次鼠标;
    bool _见过鼠标;
    int _上次触摸数;
    bool _上次按键;
    C_特殊场景 _场景;

    protected override void OnEnabled()
    {
        _场景 = GetComponent<C_特殊场景>();
        Engine.Current.Service<Painters>().Add(this);
        var dev = Engine.Current.Service<Devices>();
        _上次鼠标 = dev.MousePosition;
        _见过鼠标 = dev.MouseSeen;
    }

    protected override void OnDisabled()
    {
        F_松开();
        F_悬停(null);
        _使用中 = false;
        Engine.Current?.Service<Painters>().Remove(this);
    }

    bool F_可以操作() =>
        (_场景 == null || _场景._进行中) && GameManager._CanPlay && !GameManager._暂停游戏;

    protected override void OnFrame()
    {
        var dev = Engine.Current.Service<Devices>();
        F_检测真实指针(dev);
        if (!F_可以操作()) { F_松开(); F_悬停(null); return; }

        var dir = F_读取方向(dev);
        bool hold = dev.IsDown(Key.J) || dev.IsDown(Key.Space) || (dev.PadConnected && dev.Pad[(int)PadButton.South]);
        bool pressed = hold && !_上次按键;
        _上次按键 = hold;
        // A key still held from before a real pointer took over does not bring the cursor back.
        if (!_使用中 && (dir != Vector2.Zero || pressed)) _使用中 = true;
        if (!_使用中) return;

        if (dir != Vector2.Zero)
        {
            _Pos += dir * (_移动速度 * Clock.UnscaledDeltaTime);
            _Pos = new Vector2(Math.Clamp(_Pos.X, 0, Letterbox.CanvasWidth), Math.Clamp(_Pos.Y, 0, Letterbox.CanvasHeight));
        }
        _data.Delta = _Pos - _data.Position;
        _data.Position = _Pos;

        var hit = F_拾取(_Pos);
        F_悬停(hit);
        if (hold && !_按住中)
        {
            _按住中 = true;
            _data.IsDown = true;
            _data.PressPosition = _Pos;
            _按下对象 = F_发送<IPointerDown>(_悬停对象, static (h, e) => h.OnPointerDown(e)) ? _悬停对象 : null;
            _data.PressTarget = _按下对象;
        }
        else if (!hold && _按住中) F_松开();
    }

    /// <summary>A real mouse that moves or clicks, or any touch, takes the pointer back.</summary>
    void F_检测真实指针(Devices dev)
    {
        bool real = false;
        if (dev.MouseSeen)
        {
            if (_见过鼠标 && Vector2.DistanceSquared(dev.MousePosition, _上次鼠标) > 1f) real = true;
            if (dev.Mouse[(int)MouseButton.Left] || dev.Mouse[(int)MouseButton.Right]) real = true;
            _上次鼠标 = dev.MousePosition;
            _见过鼠标 = true;
        }
        if (dev.Touches.Count > 0 && _上次触摸数 == 0) real = true;
        _上次触摸数 = dev.Touches.Count;
        if (real && _使用中)
        {
            F_松开();
            F_悬停(null);
            _使用中 = false;
        }
    }

    static Vector2 F_读取方向(Devices dev)
    {
        float x = 0, y = 0;
        if (dev.IsDown(Key.Left) || dev.IsDown(Key.A)) x -= 1;
        if (dev.IsDown(Key.Right) || dev.IsDown(Key.D)) x += 1;
        // Canvas y runs down.
        if (dev.IsDown(Key.Up) || dev.IsDown(Key.W)) y -= 1;
        if (dev.IsDown(Key.Down) || dev.IsDown(Key.S)) y += 1;
        if (dev.PadConnected)
        {
            if (dev.Pad[(int)PadButton.DpadLeft]) x -= 1;
            if (dev.Pad[(int)PadButton.DpadRight]) x += 1;
            if (dev.Pad[(int)PadButton.DpadUp]) y -= 1;
            if (dev.Pad[(int)PadButton.DpadDown]) y += 1;
            var s = dev.LeftStick;
            if (s.LengthSquared() > 0.04f) { x += s.X; y -= s.Y; }
        }
        var v = new Vector2(x, y);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    static SceneObject F_拾取(Vector2 canvas)
    {
        var picker = UIEvents.WorldPicker;
        if (picker == null) return null;
        try { return picker(canvas); }
        catch (Exception e) { Log.Exception(e, "电眼逼人光标"); return null; }
    }

    void F_悬停(SceneObject hit)
    {
        var target = hit == null ? null : UIEvents.FindHandler<IPointerEnter>(hit) ?? UIEvents.FindHandler<IPointerDown>(hit);
        if (target == _悬停对象) return;
        var old = _悬停对象;
        _悬停对象 = target;
        if (old.Ok()) F_发送<IPointerExit>(old, static (h, e) => h.OnPointerExit(e));
        if (target.Ok()) F_发送<IPointerEnter>(target, static (h, e) => h.OnPointerEnter(e));
    }

    void F_松开()
    {
        if (!_按住中) return;
        _按住中 = false;
        _data.IsDown = false;
        var t = _按下对象;
        _按下对象 = null;
        if (t.Ok()) F_发送<IPointerUp>(t, static (h, e) => h.OnPointerUp(e));
        _data.PressTarget = null;
    }

    bool F_发送<T>(SceneObject o, Action<T, PointerData> call) where T : class
    {
        if (o.Gone()) return false;
        bool any = false;
        foreach (var c in o.Components)
        {
            if (c is not T h || !c.IsLive) continue;
            any = true;
            try { call(h, _data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{o.Name}'"); }
        }
        return any;
    }

    public void Paint(DrawList list)
    {
        if (!_使用中 || !IsLive || !F_可以操作()) return;
        if (!string.IsNullOrEmpty(_Text_提示))
        {
            const float fontSize = 30f;
            var m = TextMetrics.Measure(TextMetrics.MainFont, fontSize, _Text_提示);
            var at = new Vector2((Letterbox.CanvasWidth - m.X) / 2, Letterbox.CanvasHeight - 70);
            list.AddText(TextMetrics.MainFont, fontSize, _Text_提示, at + new Vector2(2, 2), new Color(0, 0, 0, 0.6f));
            list.AddText(TextMetrics.MainFont, fontSize, _Text_提示, at, Color.FromHex("#ffe6f1"));
        }
        float size = _按住中 ? _光标大小 * 1.2f : _光标大小;
        var c = _按住中 ? _Color_按下 : _Color_光标;
        var s = _Sprite_光标;
        if (s != null && s.Texture != null)
        {
            var tex = s.Texture;
            var uvTL = new Vector2((float)s.X / tex.Width, (float)s.Y / tex.Height);
            var uvBR = new Vector2((float)(s.X + s.W) / tex.Width, (float)(s.Y + s.H) / tex.Height);
            list.AddRect(tex, _Pos.X - size / 2, _Pos.Y - size / 2, size, size, uvTL, uvBR, c);
        }
        else
        {
            // Without the sprite: a plain cross-hair.
            list.AddRect(Texture.White, _Pos.X - size / 2, _Pos.Y - 3, size, 6, Vector2.Zero, Vector2.One, c);
            list.AddRect(Texture.White, _Pos.X - 3, _Pos.Y - size / 2, 6, size, Vector2.Zero, Vector2.One, c);
        }
    }
}
