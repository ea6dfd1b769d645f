/*
 * Checks how the serialisable dictionary turns its pair list into entries and back, and what the
 * kit's extension helpers return for lists, vectors, layer masks and scene trees. Dictionary tests
 * either fill pairs by hand and call OnAfterDeserialize, or go through RecordJson both ways.
 * Helper tests use inputs small enough to work out on paper, and random helpers are checked by
 * range or content instead of exact results.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Kit;

public class DictionaryAndExtsTests : GameTestBase
{
    [Fact]
    public void Loading_pairs_keeps_the_last_duplicate_and_warns_with_its_index()
    {
        var d = new Zarn_Dictionary<int, string>();
        // Key 1 stands at indexes 0 and 2. The later value wins but the entry keeps its first
        // position, so (1, "c") comes before (2, "b").
        d.pairs.Add(new(1, "a")); d.pairs.Add(new(2, "b")); d.pairs.Add(new(1, "c"));
        d.OnAfterDeserialize();
        Assert.Equal(new[] { (1, "c"), (2, "b") }, d.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal("Zarn_Dictionary 反序列化出现重复 Key，已覆盖旧值。Index=2, Key=1",
            Assert.Single(Logs.Lines, l => l.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void A_pair_with_an_empty_key_is_reported_and_the_rest_load()
    {
        var d = new Zarn_Dictionary<string, int>();
        // The null key fails at index 0; the error is logged with that index and loading goes on
        // to "x".
        d.pairs.Add(new(null, 1)); d.pairs.Add(new("x", 2));
        d.OnAfterDeserialize();
        Assert.Equal(2, d["x"]);
        Assert.True(Logs.Has(LogLevel.Error, "Zarn_Dictionary 反序列化失败。Index=0\n"));
    }

    [Fact]
    public void Storing_and_loading_again_keeps_the_entries_in_order()
    {
        // Keys are added as 3, 1 so that a result sorted by key would fail the order check.
        var d = new Zarn_Dictionary<int, string> { [3] = "c", [1] = "a" };
        var back = RecordJson.FromJson<Zarn_Dictionary<int, string>>(RecordJson.ToJson(d));
        Assert.Equal(new[] { (3, "c"), (1, "a") }, back.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal("{\"pairs\":[{\"key\":3,\"value\":\"c\"},{\"key\":1,\"value\":\"a\"}]}", RecordJson.ToJson(d));
    }

    [Fact]
    public void List_helpers()
    {
        var l = new List<int> { 1 };
        l.TryAdd(1); l.TryAdd(2);
        // TryAdd skips a value already present, but TryAddRange appends without that check and
        // ignores null: [1] becomes [1, 2], then [1, 2, 2, 2].
        l.TryAddRange(new List<int> { 2, 2 }); l.TryAddRange(null);
        Assert.Equal(new[] { 1, 2, 2, 2 }, l);
        var one = new List<int> { 5 }; one.RandOrder();
        var arr = new[] { 5 }; arr.RandOrder();
        Assert.Equal((5, 5), (one[0], arr[0]));
        var many = Enumerable.Range(0, 50).ToArray(); many.RandOrder();
        // The shuffled order is random, so sorting it back shows that no element was lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 50), many.OrderBy(x => x));
        var e = Assert.Throws<ArgumentException>(() => new Dictionary<int, int>().GetRanKeyVal());
        Assert.Contains("字典为空", e.Message);
    }

    [Fact]
    public void Vector_and_curve_helpers()
    {
        // The angle is in degrees and turns anticlockwise, taking (1, 0) to (0, 1); the comparison
        // is rounded because of float trigonometry.
        var r = new Vector2(1, 0).Rotate(90, Vector2.Zero);
        Assert.Equal(0, r.X, 5); Assert.Equal(1, r.Y, 5);
        // This is the squared distance: 9 + 16 = 25, with no root taken.
        Assert.Equal(25, new Vector2(0, 0).Distance_2(new Vector2(3, 4)));
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).ConvertToVector3());
        for (int i = 0; i < 50; i++)
        {
            // The integer range leaves out its upper bound, so 2 and 3 are the possible results.
            Assert.InRange(new Vector2Int(2, 4).GetRanVal(), 2, 3);
            Assert.InRange(new Vector2(2, 4).GetRanVal(), 2f, 4f);
        }
        Vector3 p0 = new(0, 0, 0), p1 = new(2, 4, 0), p2 = new(4, 0, 0);
        var path = MyTools.F_抛物线路径(p0, p1, p2, 3);
        // Three points sit at t = 0, 0.5 and 1 of a quadratic Bézier curve. The middle one is (2,
        // 2, 0), so p1 pulls the curve but does not lie on it.
        Assert.Equal(new[] { p0, 0.25f * p0 + 0.5f * p1 + 0.25f * p2, p2 }, path);
        Assert.Empty(MyTools.F_抛物线路径(p0, p1, p2, 0));
        Assert.Equal(0, MyTools.F_返回路径长度(new[] { p0 }));
        Assert.Equal(8, MyTools.F_返回路径长度(new[] { p0, new Vector3(4, 0, 0), new Vector3(4, 4, 0) }));
    }

    /// <summary>
    /// C# uses the low five bits of an int shift count, so layer 33 acts as layer 1, whose bit is
    /// set in 0b10.
    /// </summary>
    [Theory]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 2, false)]
    public void Layer_mask_contains_wraps_at_32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, mask.Contains(layer));

    [Fact]
    public void Child_searches()
    {
        var root = new SceneObject("骨架");
        var a = new SceneObject("骨架_手", root.Transform);
        var b = new SceneObject("hit", a.Transform);
        var c = new SceneObject("hit", root.Transform);
        c.AddComponent<SpriteRenderer>();
        // The plural search includes the root and matches part of a name; the single search below
        // skips the root and wants the whole name.
        Assert.Equal(new[] { root.Transform, a.Transform }, root.Transform.FindChildrens("骨架"));
        Assert.Null(root.Transform.FindChildren("骨架"));
        // The search goes down a branch before the next sibling, so b inside a is found ahead of
        // c.
        Assert.Same(b.Transform, root.Transform.FindChildren("hit"));
        // The first "hit" has no renderer, so the component search has to go on to c; the path
        // lookup below ends at b and gives null.
        Assert.Same(c.GetComponent<SpriteRenderer>(), root.Transform.Get_子物体组件<SpriteRenderer>("hit"));
        Assert.Null(root.Transform.GetComponentInPathChildren<SpriteRenderer>("骨架_手/hit"));
        b.Transform.Position = new Vector2(0, 2);
        Assert.Equal(1, root.Transform.GetDot(b.Transform, Vector2.UnitY), 5);
        // A transform measured against itself has no direction, and the result is 0 instead of
        // NaN.
        Assert.Equal(0, root.Transform.GetDot(root.Transform, Vector2.UnitY));
        var sr = c.GetComponent<SpriteRenderer>();
        sr.Color = new Color(0.2f, 0.3f, 0.4f, 1);
        sr.SetAlpha(0.5f);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), sr.Color);
    }
}
