/*
 * Brings the game up inside an engine and returns the launcher of the boot screen. Boot runs in a
 * fixed order: wiring, layers, static reset, template registration, the builder for the game
 * scene, the state dump, and last the boot screen, which is built at once. The game scene is
 * handed over as a delegate, so its builder does not run during Boot. The switches parsed from the
 * command line travel through Boot into the launcher's fields. The state dump registers lambdas
 * that read the managers when they are called, so they tolerate managers that do not exist yet.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// The four switches of a build, set from the command line.
public sealed partial class BootSwitches
{
    /// <summary>
    /// A switch left off the command line stays false, so touchUI is false by default and the
    /// launcher then gets the PC interface.
    /// </summary>
    public bool debug, fixedStick, debugPanel, touchUI;

    /// Reads "--debug", "--fixed-stick", "--debug-panel" and "--touch-ui"; other arguments are left to the host.
    public static BootSwitches FromArgs(IEnumerable<string> args)
    {
        var s = new BootSwitches();
        // Null arguments count as an empty list. Matching is exact and case-sensitive, so
        // "--Debug" changes nothing, and repeating a switch has no further effect.
        foreach (var a in args ?? Array.Empty<string>())
            switch (a)
            {
                case "--debug": s.debug = true; break;
                case "--fixed-stick": s.fixedStick = true; break;
                case "--debug-panel": s.debugPanel = true; break;
                case "--touch-ui": s.touchUI = true; break;
            }
        return s;
    }
}

/// Starts the game in an engine: wiring, templates, the two scenes, the boot loader.
public static partial class GameBoot
{
    public static Launcher Boot(Engine e, BootSwitches s)
    {
        // A caller may pass null, which gives the same result as a command line without switches.
        s ??= new BootSwitches();
        // Sets the store backend and the world picker, so it comes before the steps that might
        // read the store or handle pointers.
        GameWiring.Install(e);
        GameLayers.Define();
        GameLayers.F_设置碰撞();
        GameManager.F_重置静态();
        RegisterTemplates(e);
        // Registers the builder under the name the launcher's constant holds. Both must use that
        // constant, or a load by that name would not find this builder.
        e.RegisterScene(Launcher.GameScene, BuildGameScene);
        RegisterStateDump();
        return BuildBootScene(s);
    }

    public static void RegisterTemplates(Engine e)
    {
        PlayerTemplates.Register(e);
        AudioTemplates.Register(e);
        EffectTemplates.Register(e);
        WorldTemplates.Register(e);
        CameraTemplates.Register(e);
        UITemplates.Register(e);
        EnemyTemplates.Register(e);
        CompanionTemplates.Register(e);
        CookingTemplates.Register(e);
        NailongTemplates.Register(e);
        CharmTemplates.Register(e);
    }

    /// "Game" holds nothing of its own: the managers live across scenes and the maps are children of theirs.
    static void BuildGameScene(Scene scene) => _ = new SceneObject("Game");

    static Launcher BuildBootScene(BootSwitches s)
    {
        var canvasObj = new SceneObject("BootCanvas");
        // The canvas stays inactive while it is assembled and is switched on at the end, once the
        // launcher has its switches, slider and text. Activating it earlier would expose a
        // launcher with unset references.
        canvasObj.SetActive(false);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectBox>().Stretch();
        var bg = new SceneObject("Background", canvasObj.Transform);
        bg.AddComponent<RectBox>().Stretch();
        bg.AddComponent<UIImage>().Color = Color.FromHex("#14161c");

        var sliderObj = new SceneObject("Slider_进度", canvasObj.Transform);
        var sr = sliderObj.AddComponent<RectBox>();
        sr.Set(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 24));
        sliderObj.AddComponent<UIImage>().Color = Color.FromHex("#2a2d36");
        var fill = new SceneObject("Fill", sliderObj.Transform);
        var fr = fill.AddComponent<RectBox>();
        fr.Stretch();
        fill.AddComponent<UIImage>().Color = Color.FromHex("#d9a441");
        var slider = sliderObj.AddComponent<UISlider>();
        slider.Min = 0; slider.Max = 1;
        // The slider drives the Fill child's rectangle, so the fill must exist before this
        // assignment. Progress runs from 0 to 1 and starts at 0.
        slider.FillRect = fr;
        slider.Value = 0;

        var textObj = new SceneObject("Text_进度", canvasObj.Transform);
        textObj.AddComponent<RectBox>().Set(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(1100, 60));
        var text = textObj.AddComponent<UIText>();
        text.Text = "搭建场景中...";
        text.FontSize = 36;
        text.Alignment = TextAlign.MiddleCentre;
        text.Color = Color.FromHex("#f0e6d2");

        var launcher = canvasObj.AddComponent<Launcher>();
        launcher._m开启Debug = s.debug;
        launcher._m是固定遥感 = s.fixedStick;
        launcher._m开启柳丁 = s.debugPanel;
        // Inverted on the way in: without "--touch-ui" this is true, with it false.
        launcher._m是PCUI = !s.touchUI;
        launcher._Slider_进度 = slider;
        launcher._Text_进度 = text;
        canvasObj.SetActive(true);
        return launcher;
    }

    /// Whether an enemy counts as alive in the state dump; the enemy code may answer from its own data.
    public static Func<IEnemy, bool> EnemyAlive = e => e is Component c && c.Ok() && c.Owner.ActiveSelf;

    /// <summary>
    /// Each entry is a closure evaluated on request, so it reports the state at that moment and not
    /// at boot. Each one checks that its manager exists before touching the instance, except the
    /// companion entry, which reads a static list.
    /// </summary>
    static void RegisterStateDump()
    {
        // Gives -1 both when there is no map manager and when no map has been entered in
        // _Last_MapC.
        StateDump.Register("map", () => MapManager.Exists && MapManager.Instance._Last_MapC != null ? MapManager.Instance._Last_MapC._MapID : -1);
        StateDump.Register("enemies", () =>
        {
            var d = new Dictionary<string, object>();
            if (!MapManager.Exists || MapManager.Instance._mDict_ID_Map == null) return d;
            foreach (var (id, m) in MapManager.Instance._mDict_ID_Map)
            {
                // A map without an enemy list is still reported, with zero alive and zero total.
                int alive = 0, total = m._List_Enemy?.Count ?? 0;
                if (m._List_Enemy != null)
                    foreach (var e in m._List_Enemy)
                        if (EnemyAlive(e)) alive++;
                // A map with ID 3 and five listed enemies, two of them alive, appears as "3" with
                // alive 2 and total 5.
                d[id.ToString()] = new Dictionary<string, int> { ["alive"] = alive, ["total"] = total };
            }
            return d;
        });
        NPCAI_同伴._List_在场.Clear(); // a fresh engine: companions of an earlier one are gone
        StateDump.Register("companion", () =>
        {
            var list = new List<object>();
            foreach (var c in NPCAI_同伴._List_在场)
            {
                // Companions that are gone, or inactive themselves or through a parent, are left
                // out of the dump.
                if (!c.Ok() || !c.Owner.ActiveInHierarchy) continue;
                var p = c.Transform.Position;
                // The position keeps X and Y to three decimals, so 1.23456 is written as 1.235.
                list.Add(new Dictionary<string, object>
                {
                    ["name"] = c.Owner.Name,
                    ["state"] = c._只读当前状态.ToString(),
                    ["pos"] = new[] { MathF.Round(p.X, 3), MathF.Round(p.Y, 3) },
                });
            }
            return list;
        });
        StateDump.Register("record", () => DataManager.Exists ? DataManager.Instance._Data_SL : null);
        StateDump.Register("backpack", () =>
        {
            var d = new Dictionary<string, object>();
            if (!My背包Manager.Exists) return d;
            var bp = My背包Manager.Instance;
            var items = new Dictionary<string, int>();
            // Amounts are summed by item ID across slots: two slots of one item holding 3 and 4
            // give 7. Empty slots are skipped, so an absent ID means none carried.
            foreach (var slot in bp._List_背包中物品)
                if (!slot._是否为空) items[slot._物品ID.ToString()] = items.GetValueOrDefault(slot._物品ID.ToString()) + slot._当前数量;
            var dishes = new Dictionary<string, object>();
            // An unlocked dish is listed even at count 0, so unlocks show in the dump; a dish both
            // empty and locked is skipped. Unlike items, dishes are not summed: a later entry with
            // the same ID replaces the earlier one.
            foreach (var dish in bp._List_背包中菜肴)
                if (!dish._是否为空 || dish._是否解锁)
                    dishes[dish._菜肴ID.ToString()] = new Dictionary<string, object> { ["unlocked"] = dish._是否解锁, ["count"] = dish._当前数量 };
            d["items"] = items;
            d["dishes"] = dishes;
            return d;
        });
    }
}
