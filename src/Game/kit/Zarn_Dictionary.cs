/*
 * Makes a dictionary storable by mirroring it into a plain list of pairs. The live data is the
 * dictionary itself: OnBeforeSerialize rewrites the list from it, and OnAfterDeserialize rebuilds
 * it from the list, so changes made to pairs in between are lost at the next write.
 */
using Trova.Platform;

namespace Zarn;

/// <summary>Hooks the record storage calls around writing and after reading an object.</summary>
public interface IZarn_SerializationCallback
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}

/// <summary>A map stored as an ordered list of pairs; enumeration follows the stored order.</summary>
public class Zarn_Dictionary<TKey, TValue> : Dictionary<TKey, TValue>, IZarn_SerializationCallback
{
    public struct Pair
    {
        public TKey key;
        public TValue value;
        public Pair(TKey key, TValue value) { this.key = key; this.value = value; }
    }

    public List<Pair> pairs = new();

    public void OnBeforeSerialize()
    {
        pairs ??= new List<Pair>();
        pairs.Clear();
        if (pairs.Capacity < Count) pairs.Capacity = Count;
        foreach (var kv in this) pairs.Add(new Pair(kv.Key, kv.Value));
    }

    public void OnAfterDeserialize()
    {
        Clear();
        if (pairs == null || pairs.Count == 0) return;
        for (int i = 0; i < pairs.Count; i++)
        {
            var (k, v) = (pairs[i].key, pairs[i].value);
            try
            {
                // The later pair wins: (a, 1) followed by (a, 2) leaves a = 2.
                if (ContainsKey(k))
                {
                    this[k] = v;
                    Log.Warning($"Zarn_Dictionary 反序列化出现重复 Key，已覆盖旧值。Index={i}, Key={k}");
                }
                else Add(k, v);
            }
            catch (Exception e)
            {
                // A bad entry, such as one with a null key, is logged and skipped so the remaining
                // pairs still load.
                Log.Error($"Zarn_Dictionary 反序列化失败。Index={i}\n{e.Message}");
            }
        }
    }
}
