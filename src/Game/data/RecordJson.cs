/*
 * Turns record objects into compact JSON and back through their public fields. ToJson and
 * WriteUtf8 share one kept buffer and writer per thread through BeginKept, and fall back to
 * ToJsonFresh while that pair is busy. Write chooses by the object's runtime type: classes and
 * List<T> get a writer that is compiled once and cached, while strings, structs, arrays and
 * delegates go to WriteByReflection. FromJson parses the text, and Read rebuilds the object
 * recursively from the target type. Both directions take their fields from FieldsOf, which keeps
 * the written and the read keys in step.
 */
using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Zarn;

/// <summary>
/// Plain-record JSON: public instance fields in declaration order (base class first), compact.
/// Reading ignores unknown keys and leaves missing fields at the new-record value.
/// Fields marked [NonSerialized] or [JsonIgnore] are never written or read.
/// </summary>
public static class RecordJson
{
    // The autosave writes a record every few seconds: the buffer and writer are kept, only the text is new.
    [ThreadStatic] static System.Buffers.ArrayBufferWriter<byte> _buffer;
    [ThreadStatic] static Utf8JsonWriter _writer;
    /// <summary>
    /// True while this thread's buffer is being filled or its bytes are in use. It catches re-entry
    /// on the same thread, such as an OnBeforeSerialize that itself calls ToJson, so it needs no
    /// lock.
    /// </summary>
    [ThreadStatic] static bool _writing;

    public static string ToJson(object o)
    {
        // On success the flag stays set until the finally below clears it; by then GetString has
        // copied the bytes into a new string.
        if (!BeginKept(o)) return ToJsonFresh(o);
        try { return Encoding.UTF8.GetString(_buffer.WrittenSpan); }
        finally { _writing = false; }
    }

    /// <summary>Writes into the kept buffer and holds it (true) until the caller clears _writing; false while it is in use.</summary>
    static bool BeginKept(object o)
    {
        if (_writing) return false;
        _writing = true;
        try
        {
            _buffer ??= new System.Buffers.ArrayBufferWriter<byte>(4096);
            // Drops the previous record's bytes but keeps the memory; without this the new JSON
            // would be appended to the old.
            _buffer.ResetWrittenCount();
            if (_writer == null) _writer = new Utf8JsonWriter(_buffer, WriterOptions);
            else _writer.Reset(_buffer);
            Write(_writer, o, o?.GetType());
            // The writer holds bytes back until it is flushed, and WrittenSpan would lack them.
            _writer.Flush();
            return true;
        }
        catch
        {
            _writer = null; // a half-written writer is not reused
            // Callers enter their try only after this method returns, so a failure has to release
            // the flag here; otherwise this thread would take the fresh-buffer path from then on.
            _writing = false;
            throw;
        }
    }

    static readonly JsonWriterOptions WriterOptions = new()
        { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Works on its own buffer and writer, so a record half written in the kept pair stays intact.
    /// Disposing the writer flushes it, which is why the text is read only after the using
    /// statement.
    /// </summary>
    static string ToJsonFresh(object o)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) Write(w, o, o?.GetType());
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Parses <paramref name="s"/>; throws <see cref="FormatException"/> or <see cref="JsonException"/> on bad text.</summary>
    public static T FromJson<T>(string s)
    {
        using var doc = JsonDocument.Parse(s, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return (T)Read(doc.RootElement, typeof(T), "$");
    }

    static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    /// <summary>
    /// Returns the cached array itself, shared by readers and writers, so callers must not change
    /// it. The order of the array is the key order of the JSON.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type t)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(t, out var f)) return f;
            var chain = new List<Type>();
            // Inserting at the front puts the base class first: for C : B : A the chain becomes A,
            // B, C. DeclaredOnly below then lists an inherited field once, at the class that
            // declares it.
            for (var x = t; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType) chain.Insert(0, x);
            var list = new List<FieldInfo>();
            foreach (var x in chain)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
#pragma warning disable SYSLIB0050 // [NonSerialized] is our marker for table caches, not formatter use
                    if ((fi.Attributes & FieldAttributes.NotSerialized) == 0 && !fi.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute)))
                        list.Add(fi);
#pragma warning restore SYSLIB0050
            f = list.ToArray();
            _fields[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Matches arrays and exactly List&lt;&gt;; a class derived from List&lt;T&gt; is not a list
    /// here and is written as an object by its fields.
    /// </summary>
    static bool IsList(Type t, out Type item)
    {
        item = null;
        if (t.IsArray) { item = t.GetElementType(); return true; }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { item = t.GetGenericArguments()[0]; return true; }
        return false;
    }

    /// <summary>
    /// Writes <paramref name="o"/> as UTF-8 JSON into a buffer kept for the calling thread and hands the bytes to
    /// <paramref name="use"/>; nothing is allocated once a record type has been written once.
    /// </summary>
    public static void WriteUtf8<TState>(object o, TState state, Action<TState, ReadOnlySpan<byte>> use)
    {
        // The kept buffer is busy when a use callback or OnBeforeSerialize writes another record;
        // this path allocates a string and a byte array instead.
        if (!BeginKept(o)) { use(state, Encoding.UTF8.GetBytes(ToJsonFresh(o))); return; }
        // The buffer stays held while the bytes are used: a record written meanwhile gets a buffer of its own.
        try { use(state, _buffer.WrittenSpan); }
        finally { _writing = false; }
    }

    // ---- writing: one compiled writer per record type, so values are never boxed ----

    static readonly Dictionary<Type, Action<Utf8JsonWriter, object>> _compiled = new();

    static void Write(Utf8JsonWriter w, object o, Type t)
    {
        if (o == null) { w.WriteNullValue(); return; }
        // The runtime type replaces the declared one, so a field declared as a base class still
        // gets the derived class's fields.
        t = o.GetType();
        if (Plain(t)) { WriteByReflection(w, o, t); return; }
        Action<Utf8JsonWriter, object> write;
        // Held during compilation so that a type is compiled once. Compile only builds code for
        // nested classes to call Write later, so it does not come back for this lock, and a class
        // that refers to itself does not recurse.
        lock (_compiled)
            if (!_compiled.TryGetValue(t, out write))
                _compiled[t] = write = Compile(t);
        write(w, o);
    }

    /// <summary>Values whose text the reflection writer makes directly (and odd types it walks its own way).</summary>
    static bool Plain(Type t) => t.IsValueType || t == typeof(string) || t.IsArray || typeof(Delegate).IsAssignableFrom(t);

    static Action<Utf8JsonWriter, object> Compile(Type t)
    {
        var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
        var o = Expression.Parameter(typeof(object), "o");
        Expression body;
        if (IsList(t, out var item))
            body = Expression.Call(typeof(RecordJson).GetMethod(nameof(WriteList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item), w, Expression.Convert(o, t));
        else
        {
            var x = Expression.Variable(t, "x");
            body = Expression.Block(new[] { x }, Expression.Assign(x, Expression.Convert(o, t)), ObjectBody(w, x, t));
        }
        return Expression.Lambda<Action<Utf8JsonWriter, object>>(body, w, o).Compile();
    }

    static Expression ObjectBody(ParameterExpression w, Expression x, Type t)
    {
        var steps = new List<Expression>();
        // The callback comes before any field is read, so whatever it stores in the fields ends up
        // in the text.
        if (typeof(IZarn_SerializationCallback).IsAssignableFrom(t))
            steps.Add(Expression.Call(Expression.Convert(x, typeof(IZarn_SerializationCallback)), typeof(IZarn_SerializationCallback).GetMethod(nameof(IZarn_SerializationCallback.OnBeforeSerialize))!));
        steps.Add(Expression.Call(w, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteStartObject), Type.EmptyTypes)!));
        foreach (var fi in FieldsOf(t))
        {
            if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
            steps.Add(Expression.Call(w, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WritePropertyName), new[] { typeof(string) })!, Expression.Constant(fi.Name)));
            steps.Add(Value(w, Expression.Field(x, fi), fi.FieldType));
        }
        steps.Add(Expression.Call(w, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteEndObject))!));
        return Expression.Block(steps);
    }

    /// <summary>
    /// Builds the code for one field or list item from its declared type. Own finds helpers by name
    /// alone, so a second private static overload of Write, WriteList, WriteFloat, WriteDouble or
    /// WriteText would make GetMethod throw for an ambiguous match.
    /// </summary>
    static Expression Value(ParameterExpression w, Expression v, Type t)
    {
        MethodInfo Own(string name) => typeof(RecordJson).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;
        MethodInfo Number(Type arg) => typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), new[] { arg })!;
        if (t == typeof(int)) return Expression.Call(w, Number(typeof(int)), v);
        if (t == typeof(long)) return Expression.Call(w, Number(typeof(long)), v);
        if (t == typeof(bool)) return Expression.Call(w, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteBooleanValue))!, v);
        if (t == typeof(float)) return Expression.Call(Own(nameof(WriteFloat)), w, v);
        if (t == typeof(double)) return Expression.Call(Own(nameof(WriteDouble)), w, v);
        if (t == typeof(string)) return Expression.Call(Own(nameof(WriteText)), w, v);
        // Enums over ulong are left to the reflection writer: its Convert.ToInt64 throws above
        // long.MaxValue, whereas this unchecked conversion would wrap to a negative number.
        if (t.IsEnum && Enum.GetUnderlyingType(t) != typeof(ulong)) return Expression.Call(w, Number(typeof(long)), Expression.Convert(v, typeof(long)));
        if (!t.IsArray && IsList(t, out var item)) return Expression.Call(Own(nameof(WriteList)).MakeGenericMethod(item), w, v);
        // Plain structs (grid points, vectors) are written in place; anything else goes through the general writer.
        if (t.IsValueType && !t.IsPrimitive && !t.IsEnum && !typeof(IZarn_SerializationCallback).IsAssignableFrom(t) && t != typeof(decimal))
            return ObjectBody(w, v, t);
        // A struct with the serialization callback also ends here: it is boxed once, and the
        // callback and the field reads then work on that same box. Inline code would run the
        // callback on a temporary copy and lose its changes.
        return Expression.Call(Own(nameof(Write)), w, Expression.Convert(v, typeof(object)), Expression.Constant(t, typeof(Type)));
    }

    /// <summary>
    /// Utf8JsonWriter throws on NaN and infinities, which JSON cannot express, so they are stored
    /// as 0.
    /// </summary>
    static void WriteFloat(Utf8JsonWriter w, float f) => w.WriteNumberValue(float.IsFinite(f) ? f : 0f);
    static void WriteDouble(Utf8JsonWriter w, double d) => w.WriteNumberValue(double.IsFinite(d) ? d : 0d);
    static void WriteText(Utf8JsonWriter w, string s) { if (s == null) w.WriteNullValue(); else w.WriteStringValue(s); }

    static void WriteList<T>(Utf8JsonWriter w, List<T> list)
    {
        if (list == null) { w.WriteNullValue(); return; }
        var item = Items<T>.Write;
        w.WriteStartArray();
        for (int i = 0; i < list.Count; i++) item(w, list[i]);
        w.WriteEndArray();
    }

    /// <summary>
    /// One item writer per T, built by the static initializer when WriteList&lt;T&gt; first asks
    /// for it, then reused without a lock or a dictionary lookup.
    /// </summary>
    static class Items<T>
    {
        public static readonly Action<Utf8JsonWriter, T> Write = Build();

        static Action<Utf8JsonWriter, T> Build()
        {
            var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
            var v = Expression.Parameter(typeof(T), "v");
            // A list item is written by what it is, not by the list's declared item type.
            var body = typeof(T).IsValueType || typeof(T) == typeof(string)
                ? Value(w, v, typeof(T))
                : Expression.Call(typeof(RecordJson).GetMethod(nameof(RecordJson.Write), BindingFlags.NonPublic | BindingFlags.Static)!, w, v, Expression.Constant(typeof(T), typeof(Type)));
            return Expression.Lambda<Action<Utf8JsonWriter, T>>(body, w, v).Compile();
        }
    }

    /// <summary>The writer by field reflection: the reference the compiled writers match byte for byte.</summary>
    internal static string ToJsonByReflection(object o)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) WriteByReflection(w, o, o?.GetType());
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteByReflection(Utf8JsonWriter w, object o, Type t)
    {
        if (o == null) { w.WriteNullValue(); return; }
        t = o.GetType();
        // A field of a new scalar type needs a case here and in Read; Value falls back to this
        // method for types it does not handle itself.
        switch (o)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f: w.WriteNumberValue(float.IsFinite(f) ? f : 0f); return;
            case double d: w.WriteNumberValue(double.IsFinite(d) ? d : 0d); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
        }
        if (IsList(t, out _))
        {
            w.WriteStartArray();
            foreach (var x in (IEnumerable)o) WriteByReflection(w, x, null);
            w.WriteEndArray();
            return;
        }
        if (o is Delegate) { w.WriteNullValue(); return; }
        if (o is IZarn_SerializationCallback cb) cb.OnBeforeSerialize();
        w.WriteStartObject();
        foreach (var fi in FieldsOf(t))
        {
            if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
            w.WritePropertyName(fi.Name);
            WriteByReflection(w, fi.GetValue(o), fi.FieldType);
        }
        w.WriteEndObject();
    }

    static object Read(JsonElement e, Type t, string path)
    {
        // An explicit null differs from a missing key: it overwrites the new-record value, with 0
        // for a number and null for a list or string.
        if (e.ValueKind == JsonValueKind.Null)
            return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Bad(path, "text", e);
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Bad(path, "true/false", e);
        // A fraction such as 2.5 or a number outside the int range such as 3000000000 is refused,
        // not rounded or cut.
        if (t == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Bad(path, "integer", e);
        if (t == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Bad(path, "integer", e);
        if (t == typeof(float))
            return e.ValueKind == JsonValueKind.Number ? (float)e.GetDouble() : throw Bad(path, "number", e);
        if (t == typeof(double))
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Bad(path, "number", e);
        if (t.IsEnum)
        {
            // Any int is accepted, even one without a named member. Names must match in case.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) return Enum.ToObject(t, n);
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), out var named)) return named;
            throw Bad(path, t.Name, e);
        }
        if (IsList(t, out var item))
        {
            if (e.ValueKind != JsonValueKind.Array) throw Bad(path, "list", e);
            // Arrays are also gathered in a list first and copied at the end, when the length is
            // known.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item));
            int k = 0;
            foreach (var x in e.EnumerateArray()) list.Add(Read(x, item, $"{path}[{k++}]"));
            if (!t.IsArray) return list;
            var arr = Array.CreateInstance(item, list.Count);
            list.CopyTo(arr, 0);
            return arr;
        }
        if (e.ValueKind != JsonValueKind.Object) throw Bad(path, "object", e);
        // The constructor and field initializers run first, so a key missing from the text leaves
        // their values: a player table without _初始饱食度 keeps 60. A struct stays in this one box
        // while SetValue fills it.
        var obj = Activator.CreateInstance(t, nonPublic: true);
        var fields = FieldsOf(t);
        foreach (var p in e.EnumerateObject())
        {
            // The exact name wins over one that differs in case only. If a key occurs twice, the
            // later value replaces the earlier.
            var fi = Array.Find(fields, f => f.Name == p.Name)
                     ?? Array.Find(fields, f => string.Equals(f.Name, p.Name, StringComparison.OrdinalIgnoreCase));
            if (fi == null || typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
            fi.SetValue(obj, Read(p.Value, fi.FieldType, $"{path}.{p.Name}"));
        }
        // Runs after the fields are set, and nested objects have already had their own callback by
        // then.
        if (obj is IZarn_SerializationCallback cb) cb.OnAfterDeserialize();
        return obj;
    }

    /// <summary>
    /// The path leads to the faulty value, as in "$._List_Map_Infp[2]._MapID: expected integer,
    /// found String".
    /// </summary>
    static FormatException Bad(string path, string wanted, JsonElement got) =>
        new($"{path}: expected {wanted}, found {got.ValueKind}");
}
