/*
 * Loads each actor's animation sets from JSON on first request and caches them by actor name. Load
 * drives the work: ReadFrames builds sets and clips from the main file, ReadEvents adjusts those
 * clips from the optional events file, and CheckTransitions then removes links to states that do
 * not exist. Problems found on the way go through Report into both the error list and the log, and
 * loading continues with what is usable. Validation of event hooks is a separate step that callers
 * ask for, since it needs the actor's component types. The static members work on the current
 * engine's instance.
 */
using System.Globalization;
using System.Text.Json;

namespace Trova.Platform;

/// <summary>
/// The actors' controller sets from content/anim: "&lt;actor&gt;.json" (frames, rates, loops; written by the art
/// tools) merged with "&lt;actor&gt;.events.json" (events, rate and loop overrides, transitions; written by hand).
/// A broken file or entry is reported with its file and entry and left out; everything else loads.
/// </summary>
public sealed class AnimationLibrary : IEngineService
{
    /// <summary>
    /// Also holds actors whose files failed, as empty dictionaries, so a failure is not read again
    /// until Clear.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, AnimationSet>> _actors = new();
    readonly List<string> _errors = new();

    /// <summary>
    /// Nothing to prepare: files are read when an actor is first asked for.
    /// </summary>
    public void Attach(Engine engine) { }

    public static AnimationLibrary Of(Engine e) => e.Service<AnimationLibrary>();
    public static AnimationLibrary Current => Engine.Current.Service<AnimationLibrary>();

    /// <summary>Every load problem so far, one line each (also written to the log at error level).</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The set of an actor, or null with an error line.</summary>
    public static AnimationSet Get(string actor, string setName) => Current.Find(actor, setName);

    public AnimationSet Find(string actor, string setName)
    {
        var sets = Load(actor);
        // A null name would make the lookup throw, so it is replaced first. A miss is logged on
        // each call but not added to Errors, which holds load and validation problems.
        if (sets.TryGetValue(setName ?? "", out var s)) return s;
        Log.Error($"anim/{actor}.json: no set '{setName}'");
        return null;
    }

    /// <summary>All sets of an actor by name (empty when its file is missing or broken).</summary>
    public IReadOnlyDictionary<string, AnimationSet> Sets(string actor) => Load(actor);

    /// <summary>Names of the actors that have an animation file.</summary>
    public IEnumerable<string> Actors()
    {
        var dir = ContentPaths.Get("anim");
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        // "hero.json" gives "hero" by dropping the last five characters, and "hero.events.json" is
        // skipped. The ordinal sort makes the order independent of the file system.
        return Directory.GetFiles(dir, "*.json")
            .Select(Path.GetFileName)
            .Where(f => !f.EndsWith(".events.json", StringComparison.Ordinal))
            .Select(f => f[..^5])
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>
    /// Checks every event hook of the actor's sets against the component types the actor carries.
    /// Returns (and logs) one line per unknown hook naming the file, set, state and event.
    /// </summary>
    public static List<string> Validate(string actor, params Type[] componentTypesOnActor) => Current.ValidateActor(actor, componentTypesOnActor);

    List<string> ValidateActor(string actor, Type[] componentTypesOnActor)
    {
        var lines = new List<string>();
        // Loads the actor if needed, so load problems may be reported before the hook problems;
        // only the latter are in the returned list.
        foreach (var set in Load(actor).Values) lines.AddRange(set.Validate(componentTypesOnActor));
        foreach (var l in lines) Report(l);
        return lines;
    }

    /// <summary>Checks every loaded actor against the same component types.</summary>
    public static List<string> Validate(Type[] componentTypesOnActor)
    {
        var lib = Current;
        var lines = new List<string>();
        // Goes by the files on disk, so actors not read so far are loaded by this call.
        foreach (var actor in lib.Actors()) lines.AddRange(lib.ValidateActor(actor, componentTypesOnActor));
        return lines;
    }

    /// <summary>Forgets loaded files (content changed on disk, or a test's content root).</summary>
    public void Clear() { _actors.Clear(); _errors.Clear(); }

    void Report(string line) { _errors.Add(line); Log.Error(line); }

    Dictionary<string, AnimationSet> Load(string actor)
    {
        actor ??= "";
        if (_actors.TryGetValue(actor, out var sets)) return sets;
        sets = new Dictionary<string, AnimationSet>();
        // Stored before anything is read, so each early return below leaves a remembered result
        // and a missing file is reported once, not on each lookup. The readers fill this same
        // instance.
        _actors[actor] = sets;
        string file, eventsFile;
        try
        {
            // ArgumentException from the path lookup is treated as a bad actor name and reported
            // like a missing file.
            file = ContentPaths.Get("anim", actor + ".json");
            eventsFile = ContentPaths.Get("anim", actor + ".events.json");
        }
        catch (ArgumentException e) { Report($"anim/{actor}: {e.Message}"); return sets; }
        string name = $"anim/{actor}.json", evName = $"anim/{actor}.events.json";
        if (!File.Exists(file)) { Report($"{name}: missing animation file"); return sets; }
        // The filter names what bad content raises: malformed JSON, a value of the wrong kind, an
        // absent "sets" property, an unreadable number or a failed read. Other exceptions pass
        // through to the caller.
        try { ReadFrames(name, File.ReadAllText(file), actor, sets); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException)
        {
            Report($"{name}: broken animation file: {e.Message}");
            // Drops sets read before the failure, so a broken file yields none rather than an
            // arbitrary part.
            sets.Clear();
            return sets;
        }
        if (File.Exists(eventsFile))
        {
            try { ReadEvents(evName, File.ReadAllText(eventsFile), sets); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException)
            {
                // Here the sets stay: the frames are good, and changes made before the failure
                // remain in effect.
                Report($"{evName}: broken events file: {e.Message}");
            }
        }
        foreach (var s in sets.Values) if (File.Exists(eventsFile)) s.SourceFile = $"{name} + {evName}";
        // Runs after both files because the events file can add or replace transitions.
        foreach (var s in sets.Values) CheckTransitions(s);
        return sets;
    }

    void ReadFrames(string file, string json, string actor, Dictionary<string, AnimationSet> sets)
    {
        // Elements are valid only until the document is disposed, so the loops copy strings and
        // numbers out and keep no element.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var sprites = Engine.Current.Service<Sprites>();
        foreach (var se in doc.RootElement.GetProperty("sets").EnumerateArray())
        {
            var setName = Str(se, "name");
            if (string.IsNullOrEmpty(setName)) { Report($"{file}: a set without a name"); continue; }
            if (sets.ContainsKey(setName)) Report($"{file}: set '{setName}' defined twice; the later one wins");
            var set = new AnimationSet(setName) { Actor = actor, SourceFile = file };
            // A repeated name replaces the whole earlier set; their states are not merged. A set
            // without a states array stays, empty.
            sets[setName] = set;
            if (!se.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array) continue;
            foreach (var st in states.EnumerateArray())
            {
                var stateName = Str(st, "name");
                if (string.IsNullOrEmpty(stateName)) { Report($"{file}: set '{setName}': a state without a name"); continue; }
                var where = $"{file}: set '{setName}' state '{stateName}'";
                // A missing or non-numeric rate means 12 frames per second.
                float fps = st.TryGetProperty("fps", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetSingle() : 12f;
                // The state is dropped, so transitions leading to it are later reported and
                // removed as well.
                if (!(fps > 0)) { Report($"{where}: fps must be above 0"); continue; }
                var frames = new List<Sprite>();
                var missing = new List<string>();
                if (st.TryGetProperty("frames", out var fr) && fr.ValueKind == JsonValueKind.Array)
                    foreach (var fe in fr.EnumerateArray())
                    {
                        var sn = fe.ValueKind == JsonValueKind.String ? fe.GetString() : null;
                        // Null holds the slot of an unknown sprite until the loop below fills it
                        // from the nearest earlier frame, or else the next later one: unknown, A,
                        // unknown, B becomes A, A, A, B. If none is known, the slots stay null.
                        if (sn != null && sprites.TryFind(sn, out var sp)) frames.Add(sp);
                        else { missing.Add(sn ?? fe.ToString()); frames.Add(null); }
                    }
                if (missing.Count > 0) Report($"{where}: missing sprite frame(s) {string.Join(", ", missing.Select(m => $"'{m}'"))}");
                // A missing frame shows its neighbour so the clip keeps its length and event timing.
                for (int i = 0; i < frames.Count; i++)
                    if (frames[i] == null) frames[i] = frames.Take(i).LastOrDefault(x => x != null) ?? frames.Skip(i).FirstOrDefault(x => x != null);
                // The clip is still added, so transitions to it hold; its length falls back to one
                // frame's time, 1/12 s at 12 fps.
                if (frames.Count == 0) Report($"{where}: no frames");
                var clip = new Clip(stateName, fps, Bool(st, "loop") ?? false, frames.ToArray());
                ReadTransitions(st, clip);
                // File order matters: the first state of a set is the one an animator starts in.
                set.Add(clip);
            }
        }
    }

    void ReadEvents(string file, string json, Dictionary<string, AnimationSet> sets)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        foreach (var se in doc.RootElement.GetProperty("sets").EnumerateArray())
        {
            var setName = Str(se, "name");
            // This file only adjusts what the frames file declared and cannot create sets or
            // states.
            if (setName == null || !sets.TryGetValue(setName, out var set)) { Report($"{file}: events for unknown set '{setName}'"); continue; }
            if (!se.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array) continue;
            foreach (var st in states.EnumerateArray())
            {
                var stateName = Str(st, "name");
                var clip = set.Find(stateName);
                var where = $"{file}: set '{setName}' state '{stateName}'";
                if (clip == null) { Report($"{where}: events for a state the animation file does not have"); continue; }
                if (st.TryGetProperty("fps", out var f) && f.ValueKind == JsonValueKind.Number)
                {
                    // The rate must be settled before the events are read, because their times are
                    // checked against the new length. Twelve frames at 12 fps last 1 s; overridden
                    // to 24 they last 0.5 s, and an event at 0.8 moves to 0.5.
                    if (f.GetSingle() > 0) clip.Fps = f.GetSingle();
                    else Report($"{where}: fps must be above 0; kept {clip.Fps}");
                }
                // An absent or non-boolean value gives null and keeps the loop setting from the
                // frames file.
                if (Bool(st, "loop") is bool loop) clip.Loop = loop;
                ReadTransitions(st, clip);
                // Starts from the clip's present events, so two entries for the same state add up
                // instead of the second replacing the first.
                var events = new List<AnimationEvent>(clip.Events);
                if (st.TryGetProperty("events", out var evs) && evs.ValueKind == JsonValueKind.Array)
                    foreach (var ee in evs.EnumerateArray())
                    {
                        var hook = Str(ee, "hook");
                        // NaN marks a time that is absent or not a number, and the check below
                        // rejects it together with negative times.
                        float t = ee.TryGetProperty("t", out var tv) && tv.ValueKind == JsonValueKind.Number ? tv.GetSingle() : float.NaN;
                        if (string.IsNullOrEmpty(hook)) { Report($"{where}: an event without a hook"); continue; }
                        if (float.IsNaN(t) || t < 0) { Report($"{where} event '{hook}': time 't' missing or below 0"); continue; }
                        // The tolerance lets rounded times through: five frames at 12 fps last
                        // 0.41667 s, so 0.4167 is accepted as written.
                        if (t > clip.Length + 1e-4f)
                        {
                            Report($"{where} event '{hook}': time {t.ToString(CultureInfo.InvariantCulture)}s lies past the clip's end ({clip.Length:0.###}s); moved to the end");
                            t = clip.Length;
                        }
                        var ev = new AnimationEvent { Time = t, Hook = hook };
                        string arg = null;
                        // Numbers keep their text as written, so 0.50 stays "0.50"; objects,
                        // arrays and null count as no argument.
                        if (ee.TryGetProperty("arg", out var a))
                            arg = a.ValueKind switch
                            {
                                JsonValueKind.String => a.GetString(),
                                JsonValueKind.Number => a.GetRawText(),
                                JsonValueKind.True => "true",
                                JsonValueKind.False => "false",
                                _ => null,
                            };
                        HookBinder.SetArgument(ev, arg);
                        events.Add(ev);
                    }
                clip.Events = events.ToArray();
                // Events may be written in any order. The sort is stable, so those with equal
                // times keep their file order.
                clip.SortEvents();
            }
            set.Changed(); // rates may have changed: lengths again
        }
    }

    /// <summary>
    /// Runs for both files, so the events file overrides "next" and triggers of the same name and
    /// adds new ones. Values that are not strings are skipped, so a JSON null does not remove a
    /// transition.
    /// </summary>
    static void ReadTransitions(JsonElement st, Clip clip)
    {
        if (st.TryGetProperty("next", out var n) && n.ValueKind == JsonValueKind.String) clip.Next = n.GetString();
        if (st.TryGetProperty("triggers", out var tr) && tr.ValueKind == JsonValueKind.Object)
            foreach (var p in tr.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) clip.Triggers[p.Name] = p.Value.GetString();
    }

    void CheckTransitions(AnimationSet set)
    {
        foreach (var c in set.States)
        {
            if (c.Next != null && !set.HasState(c.Next))
            {
                Report($"{set.SourceFile}: set '{set.Name}' state '{c.Name}': next state '{c.Next}' does not exist");
                // Without a next state a clip that ends stays on its last frame, which is the
                // fallback for a bad name.
                c.Next = null;
            }
            // Iterates over a copy because entries are removed from the dictionary inside the
            // loop.
            foreach (var (trig, target) in c.Triggers.ToArray())
                if (!set.HasState(target))
                {
                    Report($"{set.SourceFile}: set '{set.Name}' state '{c.Name}': trigger '{trig}' leads to missing state '{target}'");
                    c.Triggers.Remove(trig);
                }
        }
    }

    /// <summary>
    /// Returns null for an absent property, a value of another kind or an element that is not an
    /// object. Callers test the name first, which also shows that later property lookups on the
    /// element cannot throw for its kind.
    /// </summary>
    static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Null means not given, which lets callers tell a missing value from false. It has no object
    /// check of its own and relies on the caller having read a name from the same element with Str.
    /// </summary>
    static bool? Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
}
