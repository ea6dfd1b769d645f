namespace Trova.Platform;

/// <summary>
/// Names of the 32 object layers. The names are part of the program (not of one world), so they survive
/// <see cref="Engine.Reset"/>; layer 0 is "Default".
/// </summary>
public static class Layers
{
    static readonly string[] _names = new string[32];

    static Layers() { _names[0] = "Default"; }

    /// <summary>Names a layer; a name already used by another layer moves to this one.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        if (string.IsNullOrEmpty(name)) { _names[layer] = null; return; }
        for (int i = 0; i < 32; i++) if (_names[i] == name) _names[i] = null;
        _names[layer] = name;
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";
}

/// <summary>Bit masks of layers for physics queries (bit n = layer n).</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>The mask of the named layers; an unknown name is logged and adds nothing. Cache the result.</summary>
    public static int Of(params string[] names)
    {
        int mask = 0;
        if (names == null) return 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l < 0) Log.Warning($"layer mask: no layer named '{n}'");
            else mask |= 1 << l;
        }
        return mask;
    }

    public static int Of(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;
    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
