/*
 * Registers the builders for the maps and for the dropped item. Register reads the map table at
 * once, but a map's own data is loaded only when its builder runs. BuildMap takes the data from
 * Overrides if the map ID is there and from the map file otherwise, then passes it to MapBuilder.
 */
using System.Numerics;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

public static partial class WorldTemplates
{
    /// Registers a map template for every row of the map table and the dropped item.
    public static void Register(Engine e)
    {
        e.Templates.Register(GameManager.LootTemplate, BuildLoot);
        var table = LoadMapTable(e);
        foreach (var info in table._List_Map_Infp)
        {
            var row = info;
            e.Templates.Register(row._MapController_Prefab, () => BuildMap(row));
        }
    }

    static SOData_Map LoadMapTable(Engine e)
    {
        // Has to come before the load below. If the table cannot be found, an empty one is used
        // and only the dropped item gets registered.
        SODataRegistry.EnsureRegistered(e);
        return e.Assets.Load<SOData_Map>(SODataRegistry.SOData_Map) ?? new SOData_Map();
    }

    /// Maps a test or tool supplies directly instead of a file (by map ID).
    public static readonly Dictionary<int, MapData> Overrides = new();

    static SceneObject BuildMap(DataInfo_Map row)
    {
        MapData data = null;
        // An override wins, and the file is then not read.
        if (!Overrides.TryGetValue(row._MapID, out data))
        {
            var path = ContentPaths.Get(row._Path_MapC_Prefab.Split('/'));
            try { data = MapFile.Load(path, Enum.GetNames<Enum_Enemy>()); }
            catch (Exception ex) { Log.Error($"{row._Path_MapC_Prefab}: {ex.Message}"); }
        }
        if (data == null)
        {
            Log.Error($"地图 {row._MapID}: {row._Path_MapC_Prefab} 无法读取");
            // An inactive, empty object under the expected name stands in, so callers get an
            // object and not null.
            var empty = new SceneObject(row._MapController_Prefab);
            empty.SetActive(false);
            return empty;
        }
        var root = MapBuilder.Build(data);
        root.Name = row._MapController_Prefab;
        return root;
    }

    /// One dropped ingredient: a dynamic body that scatters, a model child that hops.
    static SceneObject BuildLoot()
    {
        var o = new SceneObject("C_掉落物品") { Layer = GameLayers.LootScatter };
        o.SetActive(false);
        var body = o.AddComponent<RigidBody>();
        // Without gravity, only the drag slows the body as it scatters.
        body.GravityScale = 0;
        body.LinearDrag = 4;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.5f, 0.5f);
        // The sprite has its own child, so it can move without shifting the body and collider.
        var model = new SceneObject("Model", o.Transform);
        var sr = model.AddComponent<SpriteRenderer>();
        var item = o.AddComponent<C_掉落物品>();
        item._Rb2D = body;
        item._Co2D = box;
        item._Tsf_Model = model.Transform;
        item._SR_Model = sr;
        return o;
    }
}
