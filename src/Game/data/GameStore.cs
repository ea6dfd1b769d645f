using Trova.Platform;

namespace Zarn;

/// <summary>The persistent key-value store as the game sees it.</summary>
public interface IGameStore
{
    string GetString(string key, string def = "");
    void SetString(string key, string v);
    /// <summary>A string given as UTF-8; stores that can keep the bytes avoid making the text.</summary>
    void SetUtf8(string key, ReadOnlySpan<byte> v) => SetString(key, System.Text.Encoding.UTF8.GetString(v));
    int GetInt(string key, int def = 0);
    void SetInt(string key, int v);
    float GetFloat(string key, float def = 0);
    void SetFloat(string key, float v);
    bool HasKey(string key);
    void DeleteKey(string key);
    void Save();
    /// <summary>A save the caller need not wait for (the autosave); stores that cannot defer save now.</summary>
    void SaveSoon() => Save();
}

/// <summary>Front door to the store; the host points <see cref="Backend"/> at the real one.</summary>
public static class GameStore
{
    public static IGameStore Backend { get; set; } = new MemoryGameStore();

    public static string GetString(string key, string def = "") => Backend.GetString(key, def);
    public static void SetString(string key, string v) => Backend.SetString(key, v);
    public static void SetUtf8(string key, ReadOnlySpan<byte> v) => Backend.SetUtf8(key, v);
    public static int GetInt(string key, int def = 0) => Backend.GetInt(key, def);
    public static void SetInt(string key, int v) => Backend.SetInt(key, v);
    public static float GetFloat(string key, float def = 0) => Backend.GetFloat(key, def);
    public static void SetFloat(string key, float v) => Backend.SetFloat(key, v);
    public static bool HasKey(string key) => Backend.HasKey(key);
    public static void DeleteKey(string key) => Backend.DeleteKey(key);
    public static void Save() => Backend.Save();
    public static void SaveSoon() => Backend.SaveSoon();
}

/// <summary>A store that lives in memory only (tests, and runs without a data folder).</summary>
public sealed class MemoryGameStore : IGameStore
{
    public readonly Dictionary<string, object> Values = new();
    public int SaveCount { get; private set; }

    public string GetString(string key, string def = "") => Values.TryGetValue(key, out var v) && v is string s ? s : def;
    public void SetString(string key, string v) => Values[key] = v ?? "";
    public int GetInt(string key, int def = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : def;
    public void SetInt(string key, int v) => Values[key] = v;
    public float GetFloat(string key, float def = 0) => Values.TryGetValue(key, out var v) && v is float f ? f : def;
    public void SetFloat(string key, float v) => Values[key] = v;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void Save() => SaveCount++;
}
