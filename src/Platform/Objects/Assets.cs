namespace Trova.Platform;

/// <summary>Data assets loaded by path ("SOData/..."), each built once by its registered loader.</summary>
public sealed class Assets
{
    readonly Dictionary<string, Func<object>> _loaders = new();
    readonly Dictionary<string, object> _loaded = new();

    public void Register(string path, Func<object> load) { _loaders[path] = load; _loaded.Remove(path); }

    public T Load<T>(string path) where T : class
    {
        if (_loaded.TryGetValue(path, out var o)) return o as T;
        if (!_loaders.TryGetValue(path, out var load)) { Log.Error($"no asset at '{path}'"); return null; }
        try { o = load(); }
        catch (Exception e) { Log.Exception(e, $"loading asset '{path}'"); return null; }
        _loaded[path] = o;
        return o as T;
    }
}

/// <summary>Where the game's content folder is: set by the host, else found above the program.</summary>
public static class ContentPaths
{
    static string _root;

    public static string Root
    {
        get => _root ??= Find();
        set => _root = value;
    }

    static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "SOData")) || File.Exists(Path.Combine(c, ".content-root")))
                    return c;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>A path inside the content folder; refuses names that climb out of it.</summary>
    public static string Get(params string[] parts)
    {
        var full = Path.GetFullPath(Path.Combine(Root, Path.Combine(parts)));
        var root = Path.GetFullPath(Root);
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"content path leaves the content folder: {Path.Combine(parts)}");
        return full;
    }
}
