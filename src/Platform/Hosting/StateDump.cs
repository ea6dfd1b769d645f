using System.Text;
using System.Text.Json;

namespace Trova.Platform;

/// <summary>
/// The end-of-run state as one JSON object: "frame" first, then the keys that subsystems registered, in the order
/// they registered. A subsystem that has not registered has no key: nothing is invented.
/// </summary>
public sealed class StateDump : IEngineService
{
    readonly List<(string Key, Func<object> Fill)> _entries = new();

    public void Attach(Engine engine) { }

    /// <summary>Adds (or replaces) a key of the current engine's dump; <paramref name="fill"/> runs when the dump is written.</summary>
    public static void Register(string key, Func<object> fill) => Engine.Current.Service<StateDump>().Add(key, fill);
    public static void Unregister(string key) => Engine.Current.Service<StateDump>().Remove(key);

    public IReadOnlyList<string> Keys => _entries.Select(e => e.Key).ToList();

    public void Add(string key, Func<object> fill)
    {
        if (string.IsNullOrEmpty(key) || key == "frame" || fill == null) throw new ArgumentException($"'{key}' cannot be a state key");
        int i = _entries.FindIndex(e => e.Key == key);
        if (i >= 0) _entries[i] = (key, fill); else _entries.Add((key, fill));
    }

    public void Remove(string key) => _entries.RemoveAll(e => e.Key == key);

    /// <summary>The dump as compact JSON. A key whose fill fails is left out with an error line.</summary>
    public string Build(int frame)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = Records.Options.Encoder }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            foreach (var (key, fill) in _entries)
            {
                string json;
                try { json = Records.ToJson(fill()); }
                catch (Exception e) { Log.Exception(e, $"state dump '{key}'"); continue; }
                w.WritePropertyName(key);
                w.WriteRawValue(json, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public void Write(string path, int frame)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Build(frame));
    }
}
