namespace Trova.Platform;

/// <summary>One event of a clip: at <see cref="Time"/> seconds it calls the hook of that name on the animator's object.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Hook;
    /// <summary>The argument as written ("1", "站立", "0.5"); null when the event has none.</summary>
    public string StringArg;
    public float FloatArg;
    public int IntArg;
    /// <summary>The animator firing the event (set for the duration of the call).</summary>
    public Animator Animator { get; internal set; }
    /// <summary>The state whose clip carries the event.</summary>
    public string State { get; internal set; }

    internal object _enumCache;
    internal Type _enumCacheType;

    public override string ToString() => $"{Hook}@{Time:0.###}" + (StringArg != null ? $"({StringArg})" : "");
}

/// <summary>A state's clip: sprite frames at a rate, looping or not, with events; also where it goes next.</summary>
public sealed class Clip
{
    public string Name;
    public int Hash;
    public float Fps = 12;
    public bool Loop;
    public Sprite[] Frames = Array.Empty<Sprite>();
    /// <summary>Sorted by time.</summary>
    public AnimationEvent[] Events = Array.Empty<AnimationEvent>();
    /// <summary>State played when a non-looping clip ends; null stays on the last frame.</summary>
    public string Next;
    /// <summary>Trigger name → state it leads to from this state.</summary>
    public Dictionary<string, string> Triggers = new();

    /// <summary>Seconds: frame count over rate (never zero, so time always moves).</summary>
    public float Length => Frames.Length > 0 && Fps > 0 ? Frames.Length / Fps : 1f / Math.Max(Fps, 1f);

    public Clip() { }
    public Clip(string name, float fps, bool loop, params Sprite[] frames)
    {
        Name = name; Hash = Animator.StringToHash(name); Fps = fps; Loop = loop; Frames = frames ?? Array.Empty<Sprite>();
    }

    internal void SortEvents() => Events = Events.OrderBy(e => e.Time).ToArray();

    public override string ToString() => Name;
}

/// <summary>A named controller set: the states an animator can play, by name and by hash.</summary>
public sealed class AnimationSet
{
    public string Name { get; }
    public string Actor { get; internal set; }
    /// <summary>The content files the set came from, for error messages.</summary>
    public string SourceFile { get; internal set; }
    readonly List<Clip> _order = new();
    readonly Dictionary<string, Clip> _byName = new();
    readonly Dictionary<int, Clip> _byHash = new();
    Dictionary<string, float> _lengths;
    internal readonly HashSet<string> _checkedFor = new();
    internal readonly HashSet<long> _checkedSignatures = new();

    public AnimationSet(string name) { Name = name; SourceFile = "(code)"; }

    public IReadOnlyList<Clip> States => _order;
    /// <summary>The state an animator starts in: the first one declared.</summary>
    public Clip DefaultState => _order.Count > 0 ? _order[0] : null;

    public AnimationSet Add(Clip c)
    {
        if (c.Hash == 0) c.Hash = Animator.StringToHash(c.Name);
        c.SortEvents();
        if (_byName.TryGetValue(c.Name, out var old)) _order.Remove(old);
        _order.Add(c);
        _byName[c.Name] = c;
        _byHash[c.Hash] = c;
        _lengths = null;
        return this;
    }

    internal void Changed() => _lengths = null;

    public Clip Find(string state) => state != null && _byName.TryGetValue(state, out var c) ? c : null;
    public Clip Find(int hash) => _byHash.TryGetValue(hash, out var c) ? c : null;
    public bool HasState(string state) => Find(state) != null;
    public bool HasState(int hash) => _byHash.ContainsKey(hash);

    /// <summary>State name → clip length in seconds.</summary>
    public IReadOnlyDictionary<string, float> ClipLengths =>
        _lengths ??= _order.ToDictionary(c => c.Name, c => c.Length);

    /// <summary>
    /// Checks that every event hook exists, with a usable parameter, on one of the given component types.
    /// Returns one line per problem naming the file, set, state and event (empty when all is well).
    /// </summary>
    public List<string> Validate(IReadOnlyList<Type> componentTypes)
    {
        var errors = new List<string>();
        foreach (var clip in _order)
            foreach (var ev in clip.Events)
            {
                bool found = false;
                string bad = null;
                foreach (var t in componentTypes)
                {
                    var b = HookBinder.Resolve(t, ev.Hook);
                    if (b.Call != null) { found = true; break; }
                    bad ??= b.Problem;
                }
                if (!found)
                    errors.Add($"{SourceFile}: set '{Name}' state '{clip.Name}' event '{ev.Hook}' at {ev.Time:0.###}s: " +
                               (bad ?? $"no component of the actor has a hook named '{ev.Hook}'"));
            }
        return errors;
    }

    public override string ToString() => $"{Actor}/{Name}";
}
