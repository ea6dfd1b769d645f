using System.Numerics;

namespace Trova.Platform;

/// <summary>A polyline with a width and colour that change from its start to its end; joins are mitred.</summary>
public sealed class LineRenderer : Component
{
    /// <summary>The points, in world units (or relative to the object when not in world space).</summary>
    public readonly List<Vector2> Points = new();
    public bool UseWorldSpace = true;
    public bool Loop;
    public float WidthStart = 0.1f, WidthEnd = 0.1f;
    public Color ColorStart = Color.White, ColorEnd = Color.White;
    /// <summary>Optional image stretched along the line; null draws flat colour.</summary>
    public Sprite Sprite;
    public string SortingLayer = "Effects";
    public int SortingOrder;
    /// <summary>Longest mitre, in half widths, before a sharp corner is cut short.</summary>
    public float MitreLimit = 4f;
    internal int _seq;
    internal LayerCache _layer;

    public float Width { set { WidthStart = WidthEnd = value; } }

    public void SetPoints(ReadOnlySpan<Vector2> pts)
    {
        Points.Clear();
        foreach (var p in pts) Points.Add(p);
    }

    protected override void OnCreated() => Engine.Current.Service<RenderRegistry>().Add(this);

    internal Vector2 WorldPoint(int i)
    {
        int n = Points.Count;
        var p = Points[((i % n) + n) % n];
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }
}
