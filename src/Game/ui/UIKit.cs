using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>Builds the interface's pieces from the UI skin; a missing sprite draws flat with one error line.</summary>
public static partial class UIKit
{
    public static readonly Color _墨色 = Color.FromHex("#1b1410");
    public static readonly Color _纸色 = Color.FromHex("#f3e6c8");
    public static readonly Color _金色 = Color.FromHex("#f2c14e");
    public static readonly Color _暗色 = new(0.05f, 0.04f, 0.03f, 0.62f);

    static readonly HashSet<string> _已报缺失 = new();
    static Engine _报缺失引擎;

    public const string 白图 = "ui_white";
    static readonly Sprite _白图 = new(白图, Texture.White, 0, 0, 1, 1);

    /// <summary>
    /// The skin's plain white piece, drawn from the engine's own white texel. Its copy in the sheet keeps the
    /// packer's clear one-pixel rim, and stretched to the screen that rim spreads over a tenth of every edge.
    /// </summary>
    public static bool F_白图(string name, out Sprite s)
    {
        s = name == 白图 ? _白图 : null;
        return s != null;
    }

    /// <summary>The skin sprite, or null after one error line naming it (the caller draws a flat colour).</summary>
    public static Sprite F_精灵(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (F_白图(name, out var white)) return white;
        var e = Engine.Current;
        if (e.Service<Sprites>().TryFind(name, out var s)) return s;
        if (_报缺失引擎 != e) { _已报缺失.Clear(); _报缺失引擎 = e; }
        if (_已报缺失.Add(name)) Log.Error($"界面图片缺失，改用纯色: {name}");
        return null;
    }

    /// <summary>True when <paramref name="t"/> is <paramref name="root"/> or below it.</summary>
    public static bool F_在内(Transform t, Transform root)
    {
        for (; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }

    public static SceneObject F_节点(string name, Transform parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectBox>().Set(aMin, aMax, pivot, pos, size);
        return o;
    }

    /// <summary>A node centred on an anchor point (y up from the parent's bottom-left).</summary>
    public static SceneObject F_节点(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size) =>
        F_节点(name, parent, anchor, anchor, new Vector2(0.5f, 0.5f), pos, size);

    public static SceneObject F_铺满(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectBox>().Stretch();
        return o;
    }

    public static UIImage F_图片(SceneObject o, string sprite, Color fallback, bool raycast = false)
    {
        var img = o.AddComponent<UIImage>();
        img.Sprite = F_精灵(sprite);
        img.Color = img.Sprite != null ? Color.White : fallback;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UIImage F_图片(string name, Transform parent, string sprite, Color fallback, Vector2 anchor, Vector2 pos, Vector2 size, bool raycast = false) =>
        F_图片(F_节点(name, parent, anchor, pos, size), sprite, fallback, raycast);

    public static UIText F_文字(SceneObject o, string text, float size, Color color, TextAlign align = TextAlign.MiddleCentre, string font = null)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Font = font ?? TextMetrics.MainFont;
        return t;
    }

    public static UIText F_文字(string name, Transform parent, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 boxSize,
        TextAlign align = TextAlign.MiddleCentre, string font = null, bool outline = false)
    {
        var t = F_文字(F_节点(name, parent, anchor, pos, boxSize), text, size, color, align, font);
        if (outline) { t.Outline = true; t.OutlineColor = _墨色; t.OutlineWidth = 2f; }
        return t;
    }

    /// <summary>
    /// A stretchable frame: nine images cut from one sprite so the corners keep their size. The root carries an
    /// invisible ray target so the whole frame blocks pointers when asked.
    /// </summary>
    public static SceneObject F_九宫格(SceneObject o, string sprite, int border, Color fallback, float borderScale = 1f, bool raycast = false)
    {
        var s = F_精灵(sprite);
        var hit = o.AddComponent<UIImage>();
        hit.Color = new Color(1, 1, 1, 0);
        hit.RaycastTarget = raycast;
        if (s == null) { hit.Color = fallback; return o; }
        int b = Math.Min(border, Math.Min(s.W, s.H) / 2);
        float d = b * borderScale;
        int[] xs = { s.X, s.X + b, s.X + s.W - b, s.X + s.W };
        int[] ys = { s.Y, s.Y + b, s.Y + s.H - b, s.Y + s.H };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var sub = new Sprite(s.Name + "#" + row + col, s.Texture, xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (sub.W <= 0 || sub.H <= 0) continue;
                // Rows run top to bottom in the sheet; anchors run bottom to top.
                float ay0 = row == 0 ? 1 : row == 1 ? 0 : 0, ay1 = row == 0 ? 1 : row == 1 ? 1 : 0;
                float ax0 = col == 0 ? 0 : col == 1 ? 0 : 1, ax1 = col == 0 ? 0 : col == 1 ? 1 : 1;
                float w = col == 1 ? -2 * d : d, h = row == 1 ? -2 * d : d;
                var pivot = new Vector2(col == 0 ? 0 : col == 1 ? 0.5f : 1, row == 0 ? 1 : row == 1 ? 0.5f : 0);
                var part = F_节点("九宫格" + row + col, o.Transform, new Vector2(ax0, ay0), new Vector2(ax1, ay1), pivot, Vector2.Zero, new Vector2(w, h));
                var img = part.AddComponent<UIImage>();
                img.Sprite = sub;
                img.RaycastTarget = false;
            }
        return o;
    }

    /// <summary>A menu button in the skin's four looks, with its label and the pointer arrow beside it.</summary>
    public static UIButton F_按钮(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 40)
    {
        var o = F_节点(name, parent, anchor, pos, size);
        var img = F_图片(o, "ui_btn_normal", Color.FromHex("#6b3a1f"), raycast: true);
        var btn = o.AddComponent<UIButton>();
        btn.TargetGraphic = img;
        if (img.Sprite != null)
        {
            btn.Transition = SelectableTransition.SpriteSwap;
            btn.HoverSprite = F_精灵("ui_btn_hover");
            btn.SelectedSprite = btn.HoverSprite;
            btn.PressedSprite = F_精灵("ui_btn_pressed");
            btn.DisabledSprite = F_精灵("ui_btn_disabled");
        }
        var text = F_文字("Text", o.Transform, label, fontSize, _纸色, new Vector2(0.5f, 0.5f), new Vector2(0, 4), size, outline: true);
        text.RaycastTarget = false;
        var arrow = F_图片("三角指针", o.Transform, "ui_pointer", _金色, new Vector2(0, 0.5f), new Vector2(-38, 0), new Vector2(36, 48));
        arrow.Transform.LocalRotation = 90;
        var ptr = o.AddComponent<C_Button_三角指针>();
        ptr._GO_三角指针 = arrow.Owner;
        return btn;
    }

    /// <summary>A round icon button (pause, support trio).</summary>
    public static UIButton F_图标按钮(string name, Transform parent, string sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = F_节点(name, parent, anchor, pos, size);
        var img = F_图片(o, sprite, Color.FromHex("#8a5a2b"), raycast: true);
        var btn = o.AddComponent<UIButton>();
        btn.TargetGraphic = img;
        btn.HoverColour = new Color(1f, 0.92f, 0.7f, 1);
        btn.SelectedColour = btn.HoverColour;
        return btn;
    }

    /// <summary>A volume slider: track, fill and handle of the skin.</summary>
    public static UISlider F_滑条(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = F_节点(name, parent, anchor, pos, size);
        var track = F_图片(o, "ui_slider_track", Color.FromHex("#3a2a1c"), raycast: true);
        var fillArea = F_节点("Fill Area", o.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8, -8));
        var fill = F_节点("Fill", fillArea.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        F_图片(fill, "ui_slider_fill", _金色);
        var handleArea = F_节点("Handle Area", o.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = F_节点("Handle", handleArea.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44 - size.Y));
        var himg = F_图片(handle, "ui_slider_handle", _纸色);
        var slider = o.AddComponent<UISlider>();
        slider.FillRect = fill.GetComponent<RectBox>();
        slider.HandleRect = handle.GetComponent<RectBox>();
        slider.TargetGraphic = himg;
        slider.Min = 0; slider.Max = 1;
        return slider;
    }
}
