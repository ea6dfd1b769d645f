/*
 * Turns records into JSON text and back through one shared, frozen set of serializer options. The
 * first time the serializer meets an object type it calls OrderAndFilter, which drops some
 * properties, wraps the float and double getters and numbers what is left in writing order. The
 * two converters then check float and double values in both directions, wherever they stand in the
 * data. A JsonException or InvalidOperationException raised while reading comes out as a
 * RecordFormatException. Order keys are cached per member in a concurrent dictionary, since
 * several threads may prepare types at once.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Trova.Platform;

/// <summary>Raised when a JSON text does not fit the record it is read into; the message names the field.</summary>
public sealed class RecordFormatException : Exception
{
    /// <summary>
    /// Path of the failing value without the leading "$.", such as "pos.x"; "$" means the document
    /// as a whole.
    /// </summary>
    public string FieldPath { get; }
    public RecordFormatException(string message, string fieldPath, Exception inner) : base(message, inner) { FieldPath = fieldPath; }
}

/// <summary>
/// JSON for plain records: public fields and settable properties as keys, in declaration order with the base
/// class's members first; compact; enums as numbers; floats that round-trip. A private field is written when it
/// carries [JsonInclude]; a member marked [JsonIgnore] is not.
/// </summary>
public static class Records
{
    /// <summary>
    /// This initialiser runs before the one for _orderKeys further down. That works because
    /// CreateOptions only registers OrderAndFilter, which first runs when a type is read or
    /// written.
    /// </summary>
    static readonly JsonSerializerOptions _options = CreateOptions();

    /// <summary>The options the game's JSON uses; shared so that every record reads and writes the same way.</summary>
    public static JsonSerializerOptions Options => _options;

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Chinese names stay readable in the save file. Relaxed escaping is fine here: the text goes to a
            // local file and never into HTML or a script.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.Strict,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OrderAndFilter } },
        };
        // These replace the built-in float and double handling, so list elements and map values
        // are checked as well as plain fields.
        o.Converters.Add(new FiniteFloatConverter());
        o.Converters.Add(new FiniteDoubleConverter());
        // Freezes the shared options: a later attempt to change them throws instead of altering
        // how other records are written.
        o.MakeReadOnly();
        return o;
    }

    public static string ToJson(object record)
    {
        // The runtime type is passed on, so a derived record held in a base-typed variable still
        // writes its own members.
        if (record == null) return "null";
        return JsonSerializer.Serialize(record, record.GetType(), _options);
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        // Null is a caller's mistake and stays an ArgumentNullException; empty text is malformed
        // JSON and ends as a RecordFormatException.
        if (json == null) throw new ArgumentNullException(nameof(json));
        try
        {
            return JsonSerializer.Deserialize(json, type, _options);
        }
        catch (JsonException e)
        {
            var path = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
            // "$.pos.x" becomes "pos.x", while "$" and "$[2]" do not start with "$." and stay as
            // they are.
            var field = path.StartsWith("$.") ? path[2..] : path;
            // An inner exception usually holds the more exact cause. LineNumber counts from zero,
            // hence the + 1 below; the byte position is left counting from zero.
            var what = e.InnerException?.Message ?? FirstLine(e.Message);
            throw new RecordFormatException(
                $"{type.Name}: cannot read field '{field}' (line {e.LineNumber + 1}, byte {e.BytePositionInLine}): {what}", field, e);
        }
        catch (InvalidOperationException e)
        {
            // This kind of failure concerns the type's setup rather than a place in the text, so
            // there is no field to name.
            throw new RecordFormatException($"{type.Name}: cannot be read from JSON: {e.Message}", "$", e);
        }
    }

    /// <summary>
    /// Cuts the position the serializer appends, as the new message already gives it: "... to
    /// System.Int32. Path: $.hp | LineNumber: 0" keeps only the part before " Path:". Text without
    /// that mark is returned whole.
    /// </summary>
    static string FirstLine(string s)
    {
        int i = s.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? s[..i] : s;
    }

    // ---- member order --------------------------------------------------------------------------

    static readonly ConcurrentDictionary<MemberInfo, (int Depth, int Group, int Token)> _orderKeys = new();

    static void OrderAndFilter(JsonTypeInfo info)
    {
        // Lists, maps and values handled by a converter have no member list to order.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Runs backwards so that RemoveAt does not shift the entries still to be visited.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is PropertyInfo pi)
            {
                bool included = pi.GetCustomAttribute<JsonIncludeAttribute>() != null;
                // GetSetMethod() finds public setters only, so "Hp { get; private set; }" is
                // dropped unless it carries [JsonInclude]. Fields skip this test.
                if (!included && pi.GetSetMethod() == null) { info.Properties.RemoveAt(i); continue; }
                if (pi.GetIndexParameters().Length > 0) { info.Properties.RemoveAt(i); continue; }
            }
            WarnOnNonFinite(info.Type, p);
        }
        var keyed = info.Properties.Select(p => (Prop: p, Key: OrderKey(info.Type, p.AttributeProvider as MemberInfo))).ToList();
        keyed.Sort((a, b) =>
        {
            // Depth is compared first because metadata tokens only give a meaningful order within
            // one class.
            int c = a.Key.Depth.CompareTo(b.Key.Depth);
            if (c != 0) return c;
            c = a.Key.Group.CompareTo(b.Key.Group);
            return c != 0 ? c : a.Key.Token.CompareTo(b.Key.Token);
        });
        // The serializer writes by Order, not by position in this sorted copy. Setting it here
        // also overrides any [JsonPropertyOrder] value.
        for (int i = 0; i < keyed.Count; i++) keyed[i].Prop.Order = i;
    }

    /// <summary>
    /// Base classes first, then declaration order inside each class. Fields and auto-properties sort by their
    /// field's metadata token (the order of the source); properties with hand-written bodies come after them.
    /// </summary>
    static (int Depth, int Group, int Token) OrderKey(Type owner, MemberInfo m)
    {
        // A member without reflection data goes after the others.
        if (m == null) return (int.MaxValue, 0, 0);
        return _orderKeys.GetOrAdd(m, static m =>
        {
            int depth = 0;
            // Counts the ancestors of the declaring class: one that derives straight from object
            // gets 1 and its subclass 2, so inherited members come first.
            for (var t = m.DeclaringType?.BaseType; t != null; t = t.BaseType) depth++;
            if (m is FieldInfo) return (depth, 0, m.MetadataToken);
            // An auto-property borrows the token of its hidden field and so sorts among the real
            // fields. Without such a field it falls into group 1.
            var backing = m.DeclaringType?.GetField($"<{m.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);
            return backing != null ? (depth, 0, backing.MetadataToken) : (depth, 1, m.MetadataToken);
        });
    }

    /// <summary>A NaN or infinity is written as 0 with a warning that names the field.</summary>
    static void WarnOnNonFinite(Type owner, JsonPropertyInfo p)
    {
        // The original getter is kept for the wrapper to call. Only exact float and double members
        // are wrapped; a float? relies on the converter, whose warning cannot name the field.
        var get = p.Get;
        if (get == null) return;
        if (p.PropertyType == typeof(float))
        {
            p.Get = o =>
            {
                var v = (float)get(o);
                if (float.IsFinite(v)) return v;
                Log.Warning($"JSON: {owner.Name}.{p.Name} is {v.ToString(CultureInfo.InvariantCulture)}; written as 0");
                return 0f;
            };
        }
        else if (p.PropertyType == typeof(double))
        {
            p.Get = o =>
            {
                var v = (double)get(o);
                if (double.IsFinite(v)) return v;
                Log.Warning($"JSON: {owner.Name}.{p.Name} is {v.ToString(CultureInfo.InvariantCulture)}; written as 0");
                return 0d;
            };
        }
    }

    sealed class FiniteFloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a number, found {Describe(reader.TokenType)}");
            // 1e40 is beyond the float range of about 3.4e38 and ends in the exception below,
            // whether parsing fails or yields infinity.
            if (reader.TryGetSingle(out var f) && float.IsFinite(f)) return f;
            throw new JsonException("the number does not fit a float");
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            // WriteNumberValue throws on NaN and infinity, so the value is replaced first.
            if (!float.IsFinite(value))
            {
                Log.Warning($"JSON: a float in a list or map is {value.ToString(CultureInfo.InvariantCulture)}; written as 0");
                value = 0;
            }
            writer.WriteNumberValue(value);
        }
    }

    sealed class FiniteDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a number, found {Describe(reader.TokenType)}");
            // Same rule as for floats, with the limit near 1.8e308: 1e400 is refused.
            if (reader.TryGetDouble(out var d) && double.IsFinite(d)) return d;
            throw new JsonException("the number does not fit a double");
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
        {
            if (!double.IsFinite(value))
            {
                Log.Warning($"JSON: a number in a list or map is {value.ToString(CultureInfo.InvariantCulture)}; written as 0");
                value = 0;
            }
            writer.WriteNumberValue(value);
        }
    }

    /// <summary>
    /// Wording for the converters' errors: "12" in quotes where a number belongs gives "expected a
    /// number, found a string".
    /// </summary>
    static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        _ => t.ToString(),
    };
}
