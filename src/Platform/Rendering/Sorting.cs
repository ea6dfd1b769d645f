namespace Trova.Platform;

/// <summary>
/// The named sorting layers, back to front. Within a layer renderers sort by order; in the y-sorted layers equal
/// orders then sort by height so that what stands lower on screen is drawn in front.
/// </summary>
public static class SortingLayers
{
    public static readonly string[] DefaultOrder = { "Background", "Ground", "Default", "Actors", "Effects", "Foreground", "Overlay" };
    public static readonly string[] DefaultYSorted = { "Default", "Actors" };

    static string[] _names = DefaultOrder;
    static readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    static bool[] _ySorted = Array.Empty<bool>();
    static readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    static int _default;
    /// <summary>Changes whenever the layers are redefined, so cached indexes know to look again.</summary>
    public static int Version { get; private set; }

    static SortingLayers() => Define(DefaultOrder);

    public static IReadOnlyList<string> Names => _names;

    /// <summary>Sets the layers, back to front. The y-sorted set keeps the names it still finds.</summary>
    public static void Define(params string[] backToFront)
    {
        if (backToFront == null || backToFront.Length == 0) throw new ArgumentException("at least one sorting layer is needed");
        var old = _ySorted.Length == _names.Length ? YSortedNames() : DefaultYSorted;
        _names = (string[])backToFront.Clone();
        _index.Clear();
        for (int i = 0; i < _names.Length; i++)
        {
            if (!_index.TryAdd(_names[i], i)) throw new ArgumentException($"sorting layer '{_names[i]}' given twice");
        }
        _default = _index.TryGetValue("Default", out var d) ? d : 0;
        _ySorted = new bool[_names.Length];
        foreach (var n in old) if (_index.TryGetValue(n, out var i)) _ySorted[i] = true;
        _warned.Clear();
        Version++;
    }

    /// <summary>Which layers sort by height.</summary>
    public static void SetYSorted(params string[] names)
    {
        Array.Clear(_ySorted);
        foreach (var n in names)
        {
            if (_index.TryGetValue(n, out var i)) _ySorted[i] = true;
            else Log.Warning($"unknown sorting layer '{n}'");
        }
    }

    public static string[] YSortedNames() => _names.Where((n, i) => _ySorted[i]).ToArray();

    /// <summary>Back to the built-in layers.</summary>
    public static void Reset() { _ySorted = Array.Empty<bool>(); Define(DefaultOrder); SetYSorted(DefaultYSorted); }

    /// <summary>The layer's place, back to front; an unknown name sorts as "Default" and is reported once.</summary>
    public static int IndexOf(string name)
    {
        if (name != null && _index.TryGetValue(name, out var i)) return i;
        name ??= "(none)";
        if (_warned.Add(name)) Log.Warning($"unknown sorting layer '{name}', drawn in \"{_names[_default]}\"");
        return _default;
    }

    public static bool IsYSorted(int index) => index >= 0 && index < _ySorted.Length && _ySorted[index];
}

/// <summary>A renderer's layer name resolved to its index, looked up again only when the name or the layers change.</summary>
internal struct LayerCache
{
    string _name;
    int _index, _version;

    public int Get(string name)
    {
        if (!ReferenceEquals(name, _name) || _version != SortingLayers.Version || _name == null)
        {
            _index = SortingLayers.IndexOf(name);
            _name = name;
            _version = SortingLayers.Version;
        }
        return _index;
    }
}

/// <summary>Everything rendered under this object sorts as one unit, at this object's place, layer and order.</summary>
public sealed class SortingGroup : Component
{
    public string SortingLayer = "Default";
    public int SortingOrder;
    internal int _seq = -1;
    internal LayerCache _layer;

    protected override void OnCreated() { _seq = RenderRegistry.NextSeq(); Engine.Current.Service<RenderRegistry>().GroupsMade++; }
}

/// <summary>The engine's cameras and renderers, kept so drawing never searches the scene.</summary>
public sealed class RenderRegistry : IEngineService
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<SpriteRenderer> SpriteList = new(256);
    internal readonly List<ParticleSystem> ParticleList = new();
    internal readonly List<LineRenderer> LineList = new();
    internal readonly FrameBuffers Buffers = new();
    /// <summary>Sorting groups ever made in this engine: with none, drawing skips the search for them.</summary>
    internal int GroupsMade;
    static int _seq;

    internal static int NextSeq() => Interlocked.Increment(ref _seq);

    public void Attach(Engine engine) => engine.AddPhase(FramePhase.Advance, 500, AdvanceParticles);

    public int SpriteCount => SpriteList.Count;

    internal void Add(Camera c) { c._seq = NextSeq(); Cameras.Add(c); }
    internal void Add(SpriteRenderer r) { r._seq = NextSeq(); SpriteList.Add(r); }
    internal void Add(ParticleSystem p) { p._seq = NextSeq(); ParticleList.Add(p); }
    internal void Add(LineRenderer l) { l._seq = NextSeq(); LineList.Add(l); }

    internal Camera MainCamera()
    {
        Camera best = null;
        bool dirty = false;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (c.IsDestroyed) { dirty = true; continue; }
            if (!c.IsLive) continue;
            if (best == null || c.Depth < best.Depth || (c.Depth == best.Depth && c._seq < best._seq)) best = c;
        }
        if (dirty) Cameras.RemoveAll(static c => c.IsDestroyed);
        return best;
    }

    void AdvanceParticles()
    {
        var list = ParticleList;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.IsLive) p.Simulate(p.UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);
        }
    }

    /// <summary>Drops destroyed components without allocating (order kept).</summary>
    internal static void Compact<T>(List<T> list) where T : Component
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c.IsDestroyed) continue;
            if (w != r) list[w] = c;
            w++;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
