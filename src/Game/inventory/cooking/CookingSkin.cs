using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>Building blocks of the cooking screens: rect objects, skinned images, nine-slice frames, labels.</summary>
public static partial class CookingSkin
{
    public static readonly Color _Co_墨 = Color.FromHex("#2B1D14");
    public static readonly Color _Co_纸 = Color.FromHex("#F3E6C8");
    public static readonly Color _Co_金 = Color.FromHex("#F2C14E");

    /// <summary>Nine-slice borders of the stretchable pieces of the UI sheet.</summary>
    static readonly Dictionary<string, int> _Dict_九宫格边 = new()
    {
        ["ui_panel"] = 40, ["ui_panel_dark"] = 32, ["ui_dialog_box"] = 48, ["ui_name_plate"] = 26, ["ui_tooltip"] = 16,
        ["ui_qte_track"] = 22, ["ui_qte_zone"] = 12, ["ui_btn_normal"] = 28, ["ui_btn_hover"] = 28,
        ["ui_btn_pressed"] = 28, ["ui_btn_disabled"] = 28, ["ui_slider_track"] = 10, ["ui_slider_fill"] = 8,
    };

    /// <summary>A sprite of the sheets, or nothing (quietly) while the art is missing; the image then draws flat.</summary>
    public static Sprite F_图(string name) =>
        UIKit.F_白图(name, out var s) || name != null && Sprites.Of(Engine.Current).TryFind(name, out s) ? s : null;

    public static RectBox F_矩形(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectBox>();
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        r.Set(a, a, new Vector2(0.5f, 0.5f), pos, size);
        return r;
    }

    public static RectBox F_铺满(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectBox>().Stretch();
    }

    public static UIImage F_图片(string name, Transform parent, string sprite, Vector2 pos, Vector2 size, Color? color = null)
    {
        var r = F_矩形(name, parent, pos, size);
        var img = r.Owner.AddComponent<UIImage>();
        img.Sprite = F_图(sprite);
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A stretchable frame: nine images cut from one sprite so the corners keep their size.</summary>
    public static RectBox F_九宫格(string name, Transform parent, string sprite, Vector2 pos, Vector2 size, Color? color = null)
    {
        var r = F_矩形(name, parent, pos, size);
        F_九宫格填充(r.Transform, sprite, color ?? Color.White);
        return r;
    }

    /// <summary>Fills a rect with the nine pieces of a sprite (one flat image when the sprite is missing).</summary>
    public static void F_九宫格填充(Transform into, string sprite, Color color)
    {
        var s = F_图(sprite);
        int b = _Dict_九宫格边.GetValueOrDefault(sprite ?? "", 0);
        if (s == null || b <= 0 || s.W <= 2 * b || s.H <= 2 * b)
        {
            var flat = F_铺满("片", into).Owner.AddComponent<UIImage>();
            flat.Sprite = s; flat.Color = color; flat.RaycastTarget = false;
            return;
        }
        var size = into.Owner.GetComponent<RectBox>().Size;
        // corners shrink when the rect is smaller than two borders
        float bx = MathF.Min(b, size.X / 2), by = MathF.Min(b, size.Y / 2);
        int[] xs = { 0, b, s.W - b, s.W }, ys = { 0, b, s.H - b, s.H };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var piece = new Sprite($"{s.Name}#{row}{col}", s.Texture, s.X + xs[col], s.Y + ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var o = new SceneObject("片" + row + col, into);
            var r = o.AddComponent<RectBox>();
            // x: left border, stretched middle, right border; y: top row sits at the top (y up locally)
            float ax0 = col == 0 ? 0 : col == 1 ? 0 : 1, ax1 = col == 0 ? 0 : col == 1 ? 1 : 1;
            float ay0 = row == 0 ? 1 : row == 1 ? 0 : 0, ay1 = row == 0 ? 1 : row == 1 ? 1 : 0;
            float w = col == 1 ? -2 * bx : bx, h = row == 1 ? -2 * by : by;
            float px = col == 0 ? 0 : col == 1 ? 0.5f : 1, py = row == 0 ? 1 : row == 1 ? 0.5f : 0;
            r.Set(new Vector2(ax0, ay0), new Vector2(ax1, ay1), new Vector2(px, py), Vector2.Zero, new Vector2(w, h));
            var img = o.AddComponent<UIImage>();
            img.Sprite = piece; img.Color = color; img.RaycastTarget = false;
        }
    }

    public static UIText F_文字(string name, Transform parent, string text, Vector2 pos, Vector2 size, float fontSize,
        TextAlign align = TextAlign.MiddleCentre, Color? color = null, string font = null)
    {
        var r = F_矩形(name, parent, pos, size);
        var t = r.Owner.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? _Co_纸;
        t.Font = font ?? TextMetrics.MainFont;
        t.Outline = true;
        t.OutlineColor = _Co_墨;
        return t;
    }

    /// <summary>Ink text for the light paper panels: dark, no outline.</summary>
    public static UIText F_墨字(string name, Transform parent, string text, Vector2 pos, Vector2 size, float fontSize,
        TextAlign align = TextAlign.MiddleCentre)
    {
        var t = F_文字(name, parent, text, pos, size, fontSize, align, _Co_墨);
        t.Outline = false;
        return t;
    }

    /// <summary>A rectangular outline of four bars (a cursor that leaves what it frames visible).</summary>
    public static RectBox F_描边框(string name, Transform parent, Vector2 size, float thickness, Color color)
    {
        var r = F_矩形(name, parent, Vector2.Zero, size);
        void Bar(string n, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 sizeDelta)
        {
            var o = new SceneObject(n, r.Transform);
            o.AddComponent<RectBox>().Set(aMin, aMax, pivot, Vector2.Zero, sizeDelta);
            var img = o.AddComponent<UIImage>();
            img.Sprite = F_图("ui_white"); img.Color = color; img.RaycastTarget = false;
        }
        Bar("上", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, thickness));
        Bar("下", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, thickness));
        Bar("左", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(thickness, 0));
        Bar("右", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(thickness, 0));
        return r;
    }

    /// <summary>A skinned button with a label (and an optional icon on its left).</summary>
    public static UIButton F_按钮(string name, Transform parent, string label, Vector2 pos, Vector2 size, string icon = null)
    {
        var r = F_矩形(name, parent, pos, size);
        var bg = r.Owner.AddComponent<UIImage>();
        bg.Color = new Color(0, 0, 0, 0); // hit area; the nine pieces draw the face
        F_九宫格填充(r.Transform, "ui_btn_normal", Color.White);
        var btn = r.Owner.AddComponent<UIButton>();
        btn.TargetGraphic = bg;
        btn.Transition = SelectableTransition.None;
        float textX = 0;
        if (icon != null)
        {
            F_图片("图标", r.Transform, icon, new Vector2(-size.X / 2 + size.Y / 2 + 6, 0), new Vector2(size.Y - 22, size.Y - 22)).PreserveAspect = true;
            textX = size.Y / 2 - 6;
        }
        F_文字("文字", r.Transform, label, new Vector2(textX, 2), new Vector2(size.X - 20, size.Y), 30);
        r.Owner.AddComponent<UI烹饪_Button>();
        return btn;
    }
}
