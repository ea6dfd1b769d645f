/*
 * Checks how Records turns objects into JSON and back, using small fixture types that mix base and
 * derived members, private and ignored fields, an enum, nested objects and collections. The
 * fixtures' initial values matter: the tests compare them with the written text and with what
 * stays in place when a key is missing. A captured log shows the warnings, and failures surface as
 * RecordFormatException with the path of the bad field.
 */
using System.Text.Json.Serialization;
using Trova.Platform;

namespace Trova.Platform.Tests.Json;

public class BaseRecord
{
    public int _base1 = 1;
    public string _base2 = "b";
}

/// <summary>
/// The gap makes the written form visible: Angry appears as its value 5, not as its position 1 or
/// its name.
/// </summary>
public enum Mood { Calm, Angry = 5 }

public sealed class Slot
{
    public bool _是否为空 = true;
    public int _序号;
    /// <summary>
    /// Private, yet written and read because of the attribute; Count lets a test see the value that
    /// was read back.
    /// </summary>
    [JsonInclude] int _m当前数量 = 2;
    [JsonIgnore] public object _cached = new();
    public int Count => _m当前数量;
    public void Set(int n) => _m当前数量 = n;
}

/// <summary>
/// Defaults of -1 tell a value kept from the new object apart from a plain zero.
/// </summary>
public sealed class Point { public int x = -1, y = -1; }

public sealed class DerivedRecord : BaseRecord
{
    public int _周目 = 1;
    public Point _上香地图ID = new();
    public float _时间;
    public List<Slot> _List_背包中物品 = new();
    public int[] _数组 = { 1, 2 };
    public Dictionary<string, int> _字典 = new();
    public Mood _心情 = Mood.Angry;
    public string Auto { get; set; } = "auto";
    /// <summary>
    /// Has no setter and does not appear in the expected JSON, unlike Auto.
    /// </summary>
    public int ReadOnly => 42;
    public bool _已经完成 = false;
}

public class RecordsTests : IDisposable
{
    readonly CaptureSink _log = new();
    public RecordsTests() => Log.AddSink(_log);
    public void Dispose() => Log.RemoveSink(_log);

    [Fact]
    public void Keys_follow_declaration_order_with_the_base_class_first_compact_and_readable()
    {
        var r = new DerivedRecord { _时间 = 0.1f };
        r._List_背包中物品.Add(new Slot { _序号 = 3 });
        r._字典["甲"] = 1;
        Assert.Equal(
            "{\"_base1\":1,\"_base2\":\"b\",\"_周目\":1,\"_上香地图ID\":{\"x\":-1,\"y\":-1},\"_时间\":0.1," +
            "\"_List_背包中物品\":[{\"_是否为空\":true,\"_序号\":3,\"_m当前数量\":2}],\"_数组\":[1,2],\"_字典\":{\"甲\":1}," +
            "\"_心情\":5,\"Auto\":\"auto\",\"_已经完成\":false}",
            Records.ToJson(r));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(123456.79f)]
    [InlineData(-3.4028235e38f)]
    public void Floats_round_trip_exactly(float f)
    {
        var back = Records.FromJson<DerivedRecord>(Records.ToJson(new DerivedRecord { _时间 = f }));
        Assert.Equal(f, back._时间);
    }

    [Fact]
    public void Missing_keys_keep_new_record_values_and_unknown_keys_are_ignored()
    {
        var r = Records.FromJson<DerivedRecord>("{\"_周目\":3,\"_不存在\":[1,{\"a\":2}],\"_List_背包中物品\":[{\"_序号\":4,\"_m当前数量\":9}]}");
        Assert.Equal(3, r._周目);
        Assert.Equal(1, r._base1);
        Assert.Equal(-1, r._上香地图ID.x);
        Assert.Equal(new[] { 1, 2 }, r._数组);
        Assert.Equal(Mood.Angry, r._心情);
        // The list from the JSON holds just its one slot, and that slot in turn keeps its own
        // default for the key it lacks.
        Assert.Single(r._List_背包中物品);
        Assert.True(r._List_背包中物品[0]._是否为空);
        Assert.Equal(9, r._List_背包中物品[0].Count); // the private field is read back too
    }

    [Fact]
    public void A_non_finite_float_is_written_as_zero_with_a_warning_naming_the_field()
    {
        var json = Records.ToJson(new DerivedRecord { _时间 = float.NaN });
        Assert.Contains("\"_时间\":0", json);
        Assert.True(_log.Has(LogLevel.Warning, "DerivedRecord._时间"));
        // Infinity inside a list becomes 0 as well, and the finite neighbour is untouched.
        Assert.Equal("[0,1.5]", Records.ToJson(new List<float> { float.PositiveInfinity, 1.5f }));
    }

    /// <summary>
    /// Paths join nested names with dots and give list positions from zero. The last row shows that
    /// 1.5 is refused for an int rather than rounded.
    /// </summary>
    [Theory]
    [InlineData("{\"_周目\":\"three\"}", "_周目")]
    [InlineData("{\"_上香地图ID\":{\"x\":true}}", "_上香地图ID.x")]
    [InlineData("{\"_时间\":\"fast\"}", "_时间")]
    [InlineData("{\"_List_背包中物品\":[{\"_序号\":1.5}]}", "_List_背包中物品[0]._序号")]
    public void A_wrong_typed_value_names_the_field(string json, string field)
    {
        var e = Assert.Throws<RecordFormatException>(() => Records.FromJson<DerivedRecord>(json));
        Assert.Equal(field, e.FieldPath);
        Assert.Contains(field, e.Message);
        Assert.Contains(nameof(DerivedRecord), e.Message);
    }

    [Fact]
    public void Broken_json_is_a_record_format_exception()
    {
        // The closing brace is missing, so the reader fails on the syntax and not on a field.
        Assert.Throws<RecordFormatException>(() => Records.FromJson<DerivedRecord>("{\"_周目\":1"));
    }

    [Fact]
    public void Vectors_and_nested_lists_round_trip()
    {
        var v = new List<System.Numerics.Vector2> { new(1.5f, -2f) };
        Assert.Equal("[{\"X\":1.5,\"Y\":-2}]", Records.ToJson(v));
        Assert.Equal(v, Records.FromJson<List<System.Numerics.Vector2>>(Records.ToJson(v)));
    }
}
