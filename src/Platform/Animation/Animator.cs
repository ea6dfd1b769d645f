namespace Trova.Platform;

/// <summary>
/// Plays named states of its controller set on a sprite renderer (its own object's, or <see cref="Target"/>).
/// Advances after the routines of each frame by the frame time × <see cref="Speed"/> (scaled time unless
/// <see cref="UseRealTime"/>), fires clip events on the object's components, follows "next" and trigger
/// transitions of the set.
/// </summary>
public sealed class Animator : Component
{
    AnimationSet _set;
    Clip _clip;
    float _time;          // seconds into the current pass of the clip
    int _loops;           // completed passes of a looping clip
    bool _ended;          // a non-looping clip reached its end
    int _playSerial;      // changes on every Play, so a hook that switches state stops the old clip's events
    List<string> _triggers = new(); // a list so copies of the object get their own
    bool _needsCheck;

    /// <summary>Renderer the frames go to; defaults to the one on the same object.</summary>
    public SpriteRenderer Target;
    /// <summary>Playback rate; 0 pauses. Negative reads as 0.</summary>
    public float Speed = 1f;
    /// <summary>Advance in real time (menus and masks that run while the game is halted).</summary>
    public bool UseRealTime;

    /// <summary>Raised with the state's name when a non-looping clip reaches its end.</summary>
    public event Action<string> OnStateEnd;

    /// <summary>Stable hash of a state name: 32-bit FNV-1a over the UTF-16 code units, low byte first.</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name)
            {
                h = (h ^ (byte)ch) * 16777619;
                h = (h ^ (byte)(ch >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>The controller set. Setting it is <see cref="SwapController"/>.</summary>
    public AnimationSet Controller
    {
        get => _set;
        set => SwapController(value);
    }

    public string CurrentStateName => _clip?.Name;
    public int CurrentStateHash => _clip?.Hash ?? 0;
    public Clip CurrentClip => _clip;
    /// <summary>Progress through the state: 0..1 in the first pass; looping clips keep counting (1.5 = mid second pass).</summary>
    public float NormalizedTime => _clip == null ? 0 : _loops + _time / _clip.Length;
    public bool IsPlaying(string state) => _clip != null && _clip.Name == state;
    public bool HasState(string state) => _set != null && _set.HasState(state);
    public bool HasState(int hash) => _set != null && _set.HasState(hash);
    /// <summary>State name → seconds of the current set's clips.</summary>
    public IReadOnlyDictionary<string, float> ClipLengths => _set?.ClipLengths ?? EmptyLengths;
    static readonly IReadOnlyDictionary<string, float> EmptyLengths = new Dictionary<string, float>();

    // A copy made from a template must not call the original's listeners.
    protected override void OnCreated() => OnStateEnd = null;
    protected override void OnEnabled() => Engine.Current.Service<Animators>().Add(this);
    protected override void OnDisabled() => Engine.Current.Service<Animators>().Remove(this);
    protected override void OnDestroyed() => Engine.Current.Service<Animators>().Remove(this);

    /// <summary>
    /// Changes the set; the current state keeps playing from its start when the new set has it,
    /// otherwise the new set's default state starts.
    /// </summary>
    public void SwapController(AnimationSet set)
    {
        var keep = _clip?.Name;
        _set = set;
        _triggers.Clear();
        if (set == null) { _clip = null; return; }
        _needsCheck = true; // hooks are checked on the first advance, once the object has all its components
        var next = set.Find(keep) ?? set.DefaultState;
        if (next != null) Start(next, 0);
        else _clip = null;
    }

    public void Play(string state, float normalizedTime = 0)
    {
        var c = _set?.Find(state);
        if (c == null) { Log.Warning($"animator on '{Owner?.Name}': no state '{state}' in set '{_set?.Name}'"); return; }
        Start(c, normalizedTime);
    }

    public void Play(int hash, float normalizedTime = 0)
    {
        var c = _set?.Find(hash);
        if (c == null) { Log.Warning($"animator on '{Owner?.Name}': no state with hash {hash} in set '{_set?.Name}'"); return; }
        Start(c, normalizedTime);
    }

    /// <summary>Sprite clips have nothing to blend: a cross-fade is a play.</summary>
    public void CrossFade(string state, float fadeSeconds = 0, float normalizedTime = 0) => Play(state, normalizedTime);
    public void CrossFade(int hash, float fadeSeconds = 0, float normalizedTime = 0) => Play(hash, normalizedTime);

    /// <summary>Sets a trigger; it stays set until a transition of the current state uses it or it is reset.</summary>
    public void SetTrigger(string name) { if (name != null && !_triggers.Contains(name)) _triggers.Add(name); }
    public void ResetTrigger(string name) { if (name != null) _triggers.Remove(name); }

    void Start(Clip c, float normalizedTime)
    {
        _clip = c;
        _playSerial++;
        _ended = false;
        float n = float.IsNaN(normalizedTime) ? 0 : Math.Max(0, normalizedTime);
        if (c.Loop) { _loops = (int)n; _time = (n - _loops) * c.Length; }
        else { _loops = 0; _time = Math.Min(n, 1f) * c.Length; }
        ShowFrame();
    }

    void CheckHooks()
    {
        if (Owner == null || _set == null) return;
        // A form change swaps sets back and forth: a kind of actor already checked against this set costs nothing.
        long sig = TypesSignature(Owner._components);
        if (!_set._checkedSignatures.Add(sig)) return;
        var types = Owner._components.Select(c => c.GetType()).Distinct().ToArray();
        // Many actors share a set: report a problem once per set and kind of actor.
        var key = string.Join("|", types.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal));
        if (!_set._checkedFor.Add(key)) return;
        foreach (var line in _set.Validate(types)) Log.Error(line);
    }

    /// <summary>The distinct component types of an actor as one number, whatever their order.</summary>
    static long TypesSignature(List<Component> comps)
    {
        long sig = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var t = comps[i].GetType();
            bool seen = false;
            for (int j = 0; j < i && !seen; j++) seen = comps[j].GetType() == t;
            if (seen) continue;
            ulong z = (ulong)t.TypeHandle.Value.ToInt64() + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            sig += (long)(z ^ (z >> 31));
        }
        return sig;
    }

    SpriteRenderer Renderer => Target ??= Owner?.GetComponent<SpriteRenderer>();

    void ShowFrame()
    {
        var c = _clip;
        if (c == null || c.Frames.Length == 0) return;
        var r = Renderer;
        if (r == null) return;
        int i = (int)(_time * c.Fps);
        if (i >= c.Frames.Length) i = c.Frames.Length - 1;
        if (i < 0) i = 0;
        var s = c.Frames[i];
        if (s != null) r.Sprite = s;
    }

    /// <summary>Moves time on by <paramref name="dt"/> seconds (before speed), firing every event passed.</summary>
    internal void Advance(float dt)
    {
        if (_clip == null) return;
        if (_needsCheck) { _needsCheck = false; CheckHooks(); }
        TakeTrigger();
        float step = dt * Math.Max(0, Speed);
        if (!(step > 0)) { ShowFrame(); return; }
        int guard = 0;
        while (step > 0 && _clip != null && guard++ < 64)
        {
            var c = _clip;
            int serial = _playSerial;
            if (_ended) break;
            float len = c.Length;
            float from = _time, to = _time + step;
            if (to < len)
            {
                _time = to;
                Fire(c, from, to, false, serial);
                step = 0;
                break;
            }
            // This pass ends inside the step.
            step = to - len;
            if (!Fire(c, from, len, true, serial)) break;
            if (c.Loop)
            {
                _time = 0;
                _loops++;
                continue;
            }
            _time = len;
            _ended = true;
            ShowFrame();
            RaiseEnd(c.Name);
            if (serial != _playSerial) continue; // a listener played another state: carry on with it
            if (c.Next != null && _set?.Find(c.Next) is { } next) { Start(next, 0); continue; }
            break;
        }
        TakeTrigger();
        ShowFrame();
    }

    bool TakeTrigger()
    {
        if (_triggers.Count == 0 || _clip == null || _clip.Triggers.Count == 0) return false;
        foreach (var (trigger, target) in _clip.Triggers)
        {
            if (!_triggers.Contains(trigger)) continue;
            var c = _set.Find(target);
            if (c == null) continue;
            _triggers.Remove(trigger);
            Start(c, 0);
            return true;
        }
        return false;
    }

    void RaiseEnd(string state)
    {
        try { OnStateEnd?.Invoke(state); }
        catch (Exception e) { Log.Exception(e, $"animator on '{Owner?.Name}' state end '{state}'"); }
    }

    /// <summary>Fires events with from ≤ t &lt; to (≤ to at a clip's end). False when a hook changed the state.</summary>
    bool Fire(Clip c, float from, float to, bool toEnd, int serial)
    {
        var evs = c.Events;
        for (int i = 0; i < evs.Length; i++)
        {
            var e = evs[i];
            if (e.Time < from) continue;
            if (e.Time > to || (e.Time == to && !toEnd)) break;
            Call(e, c);
            if (serial != _playSerial || IsDestroyed || !IsLive) return false;
        }
        return true;
    }

    void Call(AnimationEvent e, Clip c)
    {
        var comps = Owner._components;
        e.Animator = this;
        e.State = c.Name;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            var b = HookBinder.Resolve(comp.GetType(), e.Hook);
            if (b.Call == null) continue;
            try { b.Call(comp, e); }
            catch (Exception ex) { Log.Exception(ex, $"animation hook '{e.Hook}' of {comp.GetType().Name} on '{Owner.Name}' (state '{c.Name}')"); }
        }
    }
}

/// <summary>Advances every enabled animator once per frame, after the routines.</summary>
public sealed class Animators : IEngineService
{
    readonly List<Animator> _list = new();
    Animator[] _snapshot = Array.Empty<Animator>();
    int _snapshotCount;
    bool _dirty;

    public void Attach(Engine engine) => engine.AddPhase(FramePhase.Advance, 0, Tick);

    public int Count => _list.Count;
    internal void Add(Animator a) { if (!_list.Contains(a)) { _list.Add(a); _dirty = true; } }
    internal void Remove(Animator a) { if (_list.Remove(a)) _dirty = true; }

    void Tick()
    {
        if (_dirty)
        {
            // Effects come and go all the time: the snapshot is copied into the same array while it has room.
            if (_snapshot.Length < _list.Count) _snapshot = new Animator[Math.Max(_list.Count, _snapshot.Length * 2)];
            _list.CopyTo(_snapshot);
            Array.Clear(_snapshot, _list.Count, _snapshot.Length - _list.Count);
            _snapshotCount = _list.Count;
            _dirty = false;
        }
        var arr = _snapshot;
        int n = _snapshotCount;
        for (int i = 0; i < n; i++)
        {
            var a = arr[i];
            if (!a.IsLive) continue;
            try { a.Advance(a.UseRealTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime); }
            catch (Exception e) { Log.Exception(e, $"animator on '{a.Owner?.Name}'"); }
        }
    }
}
