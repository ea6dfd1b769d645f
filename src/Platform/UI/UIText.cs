using System.Numerics;

namespace Trova.Platform;

public enum TextAlign
{
    TopLeft, TopCentre, TopRight,
    MiddleLeft, MiddleCentre, MiddleRight,
    BottomLeft, BottomCentre, BottomRight,
}

/// <summary>
/// A text label wrapped to its rect's width: Latin text breaks between words, Chinese between any two
/// characters (closing punctuation never starts a line). Outline and shadow are offset copies drawn first.
/// </summary>
public sealed class UIText : UIGraphic
{
    string _text = "";
    public string Text { get => _text; set => _text = value ?? ""; }
    public string Font = TextMetrics.MainFont;
    public float FontSize = 32f;
    public TextAlign Alignment = TextAlign.TopLeft;
    public bool Wrap = true;
    /// <summary>Line pitch as a multiple of the measured line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>Characters shown (typewriter); −1 shows all. Line breaks do not count.</summary>
    public int VisibleCharacters = -1;

    public bool Outline;
    public Color OutlineColor = Color.Black;
    public float OutlineWidth = 2f;
    public bool Shadow;
    public Color ShadowColor = new(0, 0, 0, 0.5f);
    /// <summary>Canvas pixels, y down.</summary>
    public Vector2 ShadowOffset = new(2, 2);

    public UIText() { RaycastTarget = false; }

    // layout cache: only rebuilt when something it depends on changes
    readonly List<string> _lines = new();
    readonly List<float> _widths = new();
    string _cText, _cFont; float _cSize = -1, _cWidth = -1; bool _cWrap;
    int _cVisible = -2, _cPartLine = -1; string _cPart;

    /// <summary>Characters in the text that count for <see cref="VisibleCharacters"/>.</summary>
    public int CharacterCount { get { int n = 0; foreach (var ch in _text) if (ch != '\n') n++; return n; } }

    /// <summary>The lines as laid out for the current rect.</summary>
    public IReadOnlyList<string> Lines { get { Layout(GetComponent<RectBox>()?.Size.X ?? float.MaxValue); return _lines; } }

    public float LineHeight => TextMetrics.Measure(Font, FontSize, "国").Y * LineSpacing;

    /// <summary>Height of the laid-out text.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    public float PreferredWidth
    {
        get
        {
            Layout(float.MaxValue);
            float w = 0; foreach (var x in _widths) w = MathF.Max(w, x);
            return w;
        }
    }

    void Layout(float width)
    {
        if (ReferenceEquals(_cText, _text) && _cFont == Font && _cSize == FontSize && _cWidth == width && _cWrap == Wrap) return;
        _cText = _text; _cFont = Font; _cSize = FontSize; _cWidth = width; _cWrap = Wrap;
        WrapLines(_text, Font, FontSize, Wrap ? width : float.MaxValue, _lines);
        _widths.Clear();
        foreach (var l in _lines) _widths.Add(TextMetrics.Measure(Font, FontSize, l).X);
        _cVisible = -2;
    }

    static bool IsWide(char c) => c >= 0x2E80;
    static bool NoLineStart(char c) => "，。！？、；：）》」』】〉”’,.!?;:)]}…".IndexOf(c) >= 0;

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> (a word or
    /// character wider than the line gets a line of its own, cut by characters if it must).</summary>
    public static void WrapLines(string text, string font, float size, float width, List<string> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        foreach (var para in text.Split('\n'))
        {
            if (width == float.MaxValue || TextMetrics.Measure(font, size, para).X <= width) { into.Add(para); continue; }
            int lineStart = 0, i = 0;
            while (i < para.Length)
            {
                // the next unbreakable piece: one wide character (with trailing closing punctuation) or a word
                int end = i;
                if (IsWide(para[end])) { end++; }
                else if (para[end] == ' ') { end++; }
                else { while (end < para.Length && !IsWide(para[end]) && para[end] != ' ') end++; }
                while (end < para.Length && NoLineStart(para[end])) end++;
                var candidate = para.Substring(lineStart, end - lineStart).TrimEnd();
                if (TextMetrics.Measure(font, size, candidate).X <= width || lineStart == i)
                {
                    if (lineStart == i && TextMetrics.Measure(font, size, candidate).X > width && end - i > 1)
                    {
                        // one piece wider than the line: cut it by characters
                        int k = i + 1;
                        while (k < end && TextMetrics.Measure(font, size, para.Substring(i, k - i + 1)).X <= width) k++;
                        into.Add(para.Substring(i, k - i));
                        lineStart = i = k;
                        continue;
                    }
                    i = end;
                    continue;
                }
                into.Add(para.Substring(lineStart, i - lineStart).TrimEnd());
                while (i < para.Length && para[i] == ' ') i++;
                lineStart = i;
            }
            if (lineStart < para.Length) into.Add(para.Substring(lineStart).TrimEnd());
        }
    }

    internal override void Paint(UIPaint p)
    {
        var color = DrawColor(p.Alpha);
        if (color.A <= 0 || _text.Length == 0 || VisibleCharacters == 0) return;
        var r = p.Local;
        Layout(r.W);
        float scale = p.Scale;
        float lh = LineHeight;
        float block = _lines.Count * lh;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch { 0 => r.Y + r.H, 1 => r.Y + r.H - (r.H - block) / 2, _ => r.Y + block };
        int budget = VisibleCharacters < 0 ? int.MaxValue : VisibleCharacters;
        for (int li = 0; li < _lines.Count && budget > 0; li++)
        {
            var line = _lines[li];
            if (line.Length > budget) line = Partial(li, budget);
            budget -= _lines[li].Length;
            float w = _widths[li];
            float x = col switch { 0 => r.X, 1 => r.X + (r.W - w) / 2, _ => r.X + r.W - w };
            var at = p.ToCanvas(new Vector2(x, top - li * lh));
            float size = FontSize * scale;
            if (Shadow) p.List.AddText(Font, size, line, at + ShadowOffset, Fade(ShadowColor, p.Alpha));
            if (Outline)
            {
                var oc = Fade(OutlineColor, p.Alpha);
                float o = OutlineWidth;
                p.List.AddText(Font, size, line, at + new Vector2(-o, 0), oc);
                p.List.AddText(Font, size, line, at + new Vector2(o, 0), oc);
                p.List.AddText(Font, size, line, at + new Vector2(0, -o), oc);
                p.List.AddText(Font, size, line, at + new Vector2(0, o), oc);
            }
            p.List.AddText(Font, size, line, at, color);
        }
    }

    Color Fade(Color c, float groupAlpha) { c.A *= groupAlpha * Color.A * Tint.A; return c; }

    string Partial(int line, int count)
    {
        if (_cVisible != count || _cPartLine != line)
        {
            _cVisible = count; _cPartLine = line;
            _cPart = _lines[line].Substring(0, count);
        }
        return _cPart;
    }
}
