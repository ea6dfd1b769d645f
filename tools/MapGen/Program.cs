using MapGen;

// Writes every map of the story to content/maps/<id>.tmj. Deterministic: the same source gives the same files.
//   dotnet run --project tools/MapGen                                   regenerate the maps
//   dotnet run --project tools/MapGen -- --preview <outDir> [spritesDir]  also draw each map with its sprites
string root = FindRepo();
string outDir = Path.Combine(root, "content", "maps");
Directory.CreateDirectory(outDir);
int pi = Array.IndexOf(args, "--preview");
string previewDir = pi >= 0 && pi + 1 < args.Length ? args[pi + 1] : null;
string spriteDir = pi >= 0 && pi + 2 < args.Length ? args[pi + 2] : Path.Combine(root, "content", "sprites");
foreach (var m in Maps.All())
{
    string path = Path.Combine(outDir, m.Id + ".tmj");
    File.WriteAllText(path, m.ToJson());
    Console.WriteLine($"{path}  {m.W}x{m.H}");
    if (previewDir != null)
    {
        Directory.CreateDirectory(previewDir);
        Preview.Render(path, spriteDir, Path.Combine(previewDir, m.Id + ".png"));
    }
}

static string FindRepo()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Trova.slnx"))) dir = dir.Parent;
    if (dir == null) throw new InvalidOperationException("run inside the repository");
    return dir.FullName;
}
