using MapGen;

// Writes every map of the story to content/maps/<id>.tmj. Deterministic: the same source gives the same files.
string root = args.Length > 0 ? args[0] : FindRepo();
string outDir = Path.Combine(root, "content", "maps");
Directory.CreateDirectory(outDir);
foreach (var m in Maps.All())
{
    string path = Path.Combine(outDir, m.Id + ".tmj");
    File.WriteAllText(path, m.ToJson());
    Console.WriteLine($"{path}  {m.W}x{m.H}");
}

static string FindRepo()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Trova.slnx"))) dir = dir.Parent;
    if (dir == null) throw new InvalidOperationException("run inside the repository or pass its root as the first argument");
    return dir.FullName;
}
