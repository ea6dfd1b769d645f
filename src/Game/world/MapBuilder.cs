/*
 * Builds one inactive template object from a map's data: ground tiles, border markers, shrine,
 * teleports, enemies, colliders, props, zones and spawns, filling the controller's fields on the
 * way. Cooking, random-item and dialogue zones are made here; other kinds, and spawns under a
 * "spawn:" key, go to builders that must be registered before the map is built. A missing list
 * counts as empty, and an unknown tile or enemy template is logged and skipped. Children given a
 * world Position use map coordinates, which holds because the root stands at the origin during the
 * build.
 */
using System.Numerics;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// Builders of the zone kinds other areas own (barrier, special scene, boss lock, wine spot, camera stop).
public static partial class MapZoneBuilders
{
    static readonly Dictionary<string, Action<SceneObject, MapZone>> _builders = new();
    /// <summary>
    /// A second registration of a kind replaces the first. The kinds BuildZone handles in its
    /// switch never reach this table as zones.
    /// </summary>
    public static void Register(string kind, Action<SceneObject, MapZone> build) => _builders[kind] = build;
    public static bool TryGet(string kind, out Action<SceneObject, MapZone> build) => _builders.TryGetValue(kind, out build);
}

/// Marks an object built from a map zone, so the owner of its kind can find it.
public partial class C_地图区域 : Component
{
    public string _Kind;
    public MapZone _Zone;
}

/// Turns a map file into the map's template object.
public static partial class MapBuilder
{
    public const string GroundLayer = "Ground";

    public static SceneObject Build(MapData map)
    {
        var root = new SceneObject("Map_" + map.Id);
        // Built inactive: the template's components wake only in its copies.
        root.SetActive(false);
        var mc = root.AddComponent<MapController>();
        var t = root.Transform;

        // Ground: one renderer per tile; tiles share atlases so they batch.
        var ground = new SceneObject("Ground", t);
        // One number per tile layer: the first in the file gets 0, the next 1, so later layers
        // draw over earlier ones.
        int order = 0;
        var sheets = Sprites.Of(Engine.Current);
        var missing = new HashSet<string>();
        foreach (var layer in map.TileLayers ?? Array.Empty<MapTileLayer>())
        {
            var lo = new SceneObject(layer.Name, ground.Transform);
            for (int y = 0; y < layer.Height; y++)
                for (int x = 0; x < layer.Width; x++)
                {
                    var name = layer[x, y];
                    if (name == null) continue;
                    // A tile the sheets lack leaves its cell empty: one line per name, not one per cell.
                    if (!sheets.TryFind(name, out var tile))
                    {
                        if (missing.Add(name)) Log.Warning($"地图 {map.Id}: 没有图块 '{name}', 这些格子留空");
                        continue;
                    }
                    var cell = new SceneObject(name, lo.Transform);
                    // Cells are one unit wide with the object at the centre: x 3, y 2 gives (3.5,
                    // 2.5).
                    cell.Transform.LocalPosition = new Vector2(x + 0.5f, y + 0.5f);
                    var sr = cell.AddComponent<SpriteRenderer>();
                    sr.Sprite = tile;
                    sr.SortingLayer = GroundLayer;
                    sr.SortingOrder = order;
                }
            order++;
        }

        Transform Marker(string name, Vector2 p)
        {
            var o = new SceneObject(name, t);
            o.Transform.LocalPosition = p;
            return o.Transform;
        }
        var m = map.Markers;
        if (m != null)
        {
            mc._Tsf_左边界 = Marker("左边界", m.Left);
            mc._Tsf_右边界 = Marker("右边界", m.Right);
            mc._Tsf_上边界 = Marker("上边界", m.Top);
            mc._Tsf_下边界 = Marker("下边界", m.Bottom);
        }

        // The group objects are made even when the map has nothing for them, so the controller's
        // three group fields are set on each build.
        mc._List_Tsf_存档点 = new SceneObject("存档点", t).Transform;
        if (map.Shrine != null) BuildShrine(map.Shrine, mc._List_Tsf_存档点);

        mc._List_Tsf_传送点 = new SceneObject("传送点", t).Transform;
        foreach (var tp in map.Teleports ?? Array.Empty<MapTeleport>()) BuildTeleport(tp, mc._List_Tsf_传送点);

        mc._List_Tsf_Enemy = new SceneObject("Enemy", t).Transform;
        foreach (var e in map.Enemies ?? Array.Empty<MapEnemy>())
        {
            // Checked first so that one unknown name costs one enemy and a log line, not the rest
            // of the map.
            if (!Engine.Current.Templates.Has(e.Template))
            {
                Log.Error($"{map.File}: enemy '{e.Template}' at {e.Position}: no template of that kind");
                continue;
            }
            var eo = Engine.Current.Templates.Create(e.Template, mc._List_Tsf_Enemy);
            if (eo == null) continue;
            eo.Transform.LocalPosition = e.Position;
            if (e.Facing < 0) eo.Transform.LocalScale = new Vector2(-1, 1);
        }

        var walls = new SceneObject("Colliders", t).Transform;
        foreach (var c in map.Colliders ?? Array.Empty<MapCollider>())
        {
            // Only "Obstacle" gets a layer of its own; another name, or none, becomes Wall.
            var co = new SceneObject(c.Name ?? c.Layer, walls) { Layer = GameLayers.FromMapName(c.Layer) };
            co.Transform.LocalPosition = c.Rect.Center;
            co.AddComponent<BoxCollider>().Size = c.Rect.Size;
        }

        var props = new SceneObject("Props", t).Transform;
        foreach (var p in map.Props ?? Array.Empty<MapProp>()) BuildProp(p, props);

        var zones = new SceneObject("Zones", t).Transform;
        foreach (var z in map.Zones ?? Array.Empty<MapZone>()) BuildZone(map, z, zones);

        var spawns = new SceneObject("Spawns", t).Transform;
        foreach (var s in map.Spawns ?? Array.Empty<MapSpawn>())
        {
            var so = new SceneObject(s.Name ?? s.Kind, spawns);
            so.Transform.LocalPosition = s.Position;
            // Spawns reuse the zone table with a prefix, so a spawn and a zone may share a kind
            // name. The builder receives a zone of zero size at the spawn's position; with no
            // builder the named object stays as a bare marker.
            if (MapZoneBuilders.TryGet("spawn:" + s.Kind, out var b))
                b(so, new MapZone(s.Name, s.Kind, new WorldRect(s.Position.X, s.Position.Y, 0, 0), s.Properties));
        }
        return root;
    }

    static void BuildShrine(MapShrine s, Transform parent)
    {
        var o = new SceneObject("C_土地庙", parent);
        o.Transform.LocalPosition = s.Position;
        var art = new SceneObject("Model", o.Transform);
        if (!string.IsNullOrEmpty(s.Sprite)) art.AddComponent<SpriteRenderer>().Sprite = Sprites.Get(s.Sprite);
        if (s.ColliderSize.X > 0 && s.ColliderSize.Y > 0)
        {
            var b = new SceneObject("Base", o.Transform);
            b.AddComponent<BoxCollider>().Size = s.ColliderSize;
        }
        // The interaction area: a trigger around the shrine's front.
        var trig = o.AddComponent<BoxCollider>();
        trig.IsTrigger = true;
        // Wider than the base by 2 and higher by 3, but at least 3 each way: a 4 by 1 base gives 6
        // by 4, a zero size gives 3 by 3.
        trig.Size = new Vector2(MathF.Max(3, s.ColliderSize.X + 2), MathF.Max(3, s.ColliderSize.Y + 3));
        o.Layer = GameLayers.Interact;
        var area = new SceneObject("传送位置", o.Transform);
        // Arrival is in map coordinates, so the world position is set; a local one would add the
        // shrine's own offset.
        area.Transform.Position = s.Arrival;
        var ac = area.AddComponent<BoxCollider>();
        ac.IsTrigger = true;
        // Built switched off, so it raises no trigger events as it stands. Its side is twice the
        // arrival radius: 1.5 gives 3 by 3.
        ac.Enabled = false;
        ac.Size = new Vector2(s.ArrivalRadius * 2, s.ArrivalRadius * 2);
        var ui = new SceneObject("UI", o.Transform);
        ui.Transform.LocalPosition = new Vector2(0, 3);
        var shrine = o.AddComponent<C_土地庙>();
        // Fields can be set after AddComponent because the inactive root keeps the component from
        // waking until it is copied.
        shrine._BC2D_传送位置 = ac;
        shrine._Tsf_UI = ui.Transform;
    }

    static void BuildTeleport(MapTeleport tp, Transform parent)
    {
        var o = new SceneObject(tp.Name ?? ("传送区域_" + tp.Index), parent) { Layer = GameLayers.Interact };
        o.Transform.LocalPosition = tp.Rect.Center;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = tp.Rect.Size;
        var arrive = new SceneObject("PlayerPos", o.Transform);
        arrive.Transform.Position = tp.Arrival;
        var z = o.AddComponent<C_传送区域>();
        z._Next_MapID = tp.TargetMap;
        z._Next_传送点ID = tp.TargetPoint;
        z._PlayerPos = arrive.Transform;
        // The cast does not check the number; F_方向 answers an undefined direction with a log line
        // and right.
        z._Dir_进入时遮罩方向 = (Enum_矩形运动方向)tp.Wipe;
        z._Event_进入门 = string.IsNullOrEmpty(tp.DoorEvent) ? null : tp.DoorEvent;
    }

    static void BuildProp(MapProp p, Transform parent)
    {
        var o = new SceneObject(p.Sprite, parent);
        o.Transform.LocalPosition = p.Position;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprites.Get(p.Sprite);
        sr.SortingLayer = string.IsNullOrEmpty(p.SortLayer) ? "Default" : p.SortLayer;
        if (p.ColliderSize.X > 0 && p.ColliderSize.Y > 0)
        {
            var b = new SceneObject("Base", o.Transform) { Layer = GameLayers.Obstacle };
            b.AddComponent<BoxCollider>().Size = p.ColliderSize;
        }
        if (p.FadeBehind && sr.Sprite != null)
        {
            // The area behind the prop: its picture above the base.
            var size = sr.Sprite.WorldSize;
            var f = new SceneObject("半透明", o.Transform) { Layer = GameLayers.Sensor };
            // With a height of 0.7 the box covers 0.2 to 0.9 of the picture's height, measured
            // from the prop's position: for 10 units the centre is 5.5 and the span 2 to 9.
            f.Transform.LocalPosition = new Vector2(0, size.Y * 0.55f);
            var trig = f.AddComponent<BoxCollider>();
            trig.IsTrigger = true;
            trig.Size = new Vector2(size.X * 0.8f, size.Y * 0.7f);
            f.AddComponent<C_场景_玩家在下面就半透明>()._SR = sr;
        }
    }

    static void BuildZone(MapData map, MapZone z, Transform parent)
    {
        var o = new SceneObject(z.Name ?? z.Kind, parent) { Layer = GameLayers.Interact };
        o.Transform.LocalPosition = z.Rect.Center;
        var mark = o.AddComponent<C_地图区域>();
        mark._Kind = z.Kind;
        mark._Zone = z;
        var pr = z.Properties ?? MapProperties.Empty;
        BoxCollider Trigger()
        {
            var b = o.AddComponent<BoxCollider>();
            b.IsTrigger = true;
            b.Size = z.Rect.Size;
            return b;
        }
        switch (z.Kind)
        {
            case "cooking":
                Trigger();
                // Set while the template sleeps, since F_唤醒 reads the text when it fetches the
                // prompt.
                o.AddComponent<C_交互区域_烹饪>()._Text_交互 = pr.Str("text", "烹饪");
                return;
            case "randomItem":
                // The flag is read at build time: Launcher sets it before it has the maps made,
                // and a later change does not bring back a zone already switched off.
                if (pr.Bool("debugOnly") && !Launcher._开启Debug) { o.SetActive(false); return; }
                Trigger();
                var ri = o.AddComponent<C_交互区域_柳丁_随机道具>();
                ri._Text_交互 = pr.Str("text", "交互");
                ri._数量 = pr.Int("count", 5);
                return;
            case "dialogue":
                BuildDialogue(map, z, o, pr);
                Trigger();
                return;
        }
        if (MapZoneBuilders.TryGet(z.Kind, out var build))
        {
            // A throwing builder costs its own zone; the build goes on, and whatever it had added
            // to the object stays.
            try { build(o, z); }
            catch (Exception e) { Log.Error($"{map.File}: zone '{z.Name}' ({z.Kind}): {e.Message}"); }
        }
    }

    static void BuildDialogue(MapData map, MapZone z, SceneObject o, MapProperties pr)
    {
        var d = o.AddComponent<C_对话>();
        d._Enum_对话类型 = (Enum_对话)pr.Int("dialogue", 0);
        // "once" defaults to true, so a dialogue repeats only when the map says false.
        d._需要重复触发 = !pr.Bool("once", true);
        d._Event_对话结束 = pr.Str("endEvent");
        // Without endX the argument stays null, and C_对话事件_1.F_调用 uses the zone's own transform
        // instead.
        if (pr.Has("endX"))
        {
            var end = new SceneObject("对话结束位置", o.Transform);
            end.Transform.Position = new Vector2(pr.Float("endX"), pr.Float("endY"));
            d._Tsf_对话结束参数 = end.Transform;
        }
        var sprite = pr.Str("characterSprite");
        // A "character" property alone makes an object with no picture. C_对话 switches this object
        // off on enabling once a dialogue that does not repeat is done.
        if (!string.IsNullOrEmpty(sprite) || pr.Has("character"))
        {
            // The waiting character is a picture only: the real companion is made when the dialogue ends.
            var ch = new SceneObject("对话角色", o.Transform);
            ch.Transform.Position = new Vector2(pr.Float("characterX", z.Rect.Center.X), pr.Float("characterY", z.Rect.Center.Y));
            if (pr.Int("characterFacing", 1) < 0) ch.Transform.LocalScale = new Vector2(-1, 1);
            if (!string.IsNullOrEmpty(sprite)) ch.AddComponent<SpriteRenderer>().Sprite = Sprites.Get(sprite);
            d._GO_对话角色 = ch;
        }
    }
}
