using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>Connects the game's seams to the engine: the real store, world pointer picking, physics settings.</summary>
public static partial class GameWiring
{
    /// <summary>Called once by the boot, before the managers are created.</summary>
    public static void Install(Engine engine)
    {
        GameStore.Backend = new PlatformGameStore();
        UIEvents.WorldPicker = PickWorldObject;
        // Walls are thick and actors slow; the time-of-impact solver only costs time here.
        Physics.ContinuousCollision = false;
    }

    /// <summary>The topmost world object with a collider under a canvas point (for pointer events on actors).</summary>
    public static SceneObject PickWorldObject(Vector2 canvasPx)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var world = cam.CanvasToWorld(canvasPx);
        bool hitTriggers = Physics.QueriesHitTriggers;
        Physics.QueriesHitTriggers = true;
        try { return Physics.OverlapPoint(world, -1)?.Owner; }
        finally { Physics.QueriesHitTriggers = hitTriggers; }
    }
}

/// <summary>The game's store calls, answered by the engine's persistent store.</summary>
public sealed class PlatformGameStore : IGameStore
{
    static Store S => Store.Current;
    public string GetString(string key, string def = "") => S.GetString(key, def);
    public void SetString(string key, string v) => S.SetString(key, v);
    public void SetUtf8(string key, ReadOnlySpan<byte> v) => S.SetUtf8(key, v);
    public int GetInt(string key, int def = 0) => S.GetInt(key, def);
    public void SetInt(string key, int v) => S.SetInt(key, v);
    public float GetFloat(string key, float def = 0) => S.GetFloat(key, def);
    public void SetFloat(string key, float v) => S.SetFloat(key, v);
    public bool HasKey(string key) => S.HasKey(key);
    public void DeleteKey(string key) => S.DeleteKey(key);
    public void Save() => S.Save();
    public void SaveSoon() => S.SaveInBackground();
}
