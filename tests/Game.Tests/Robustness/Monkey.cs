using System.Numerics;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Robustness;

/// Random play: keys held and tapped, the mouse moved and clicked, from a seed so a failing run can be replayed.
public sealed class Monkey
{
    static readonly Key[] Keys = { Key.W, Key.A, Key.S, Key.D, Key.J, Key.K, Key.L, Key.R, Key.E, Key.Escape, Key.Space, Key.Enter, Key.Tab };
    // Movement and attacks come far more often than the keys that open panels, as in real play.
    static readonly int[] Weights = { 6, 8, 6, 8, 6, 3, 3, 1, 2, 1, 3, 2, 1 };

    readonly Random _rng;
    readonly Dictionary<Key, int> _held = new();
    int _mouseHeld;
    readonly int _weightSum;

    public Monkey(int seed) { _rng = new Random(seed); _weightSum = Weights.Sum(); }

    Key PickKey()
    {
        int r = _rng.Next(_weightSum);
        for (int i = 0; i < Keys.Length; i++) { r -= Weights[i]; if (r < 0) return Keys[i]; }
        return Keys[0];
    }

    /// Writes this frame's devices; call before each engine step.
    public void Act(Devices dev)
    {
        foreach (var k in _held.Keys.ToList())
        {
            if (--_held[k] > 0) continue;
            _held.Remove(k);
            dev.SetKey(k, false);
        }
        if (_rng.NextDouble() < 0.12)
        {
            var k = PickKey();
            if (!_held.ContainsKey(k))
            {
                // Taps of one to three frames; holds of up to two seconds.
                _held[k] = _rng.NextDouble() < 0.6 ? _rng.Next(1, 4) : _rng.Next(10, 121);
                dev.SetKey(k, true);
            }
        }
        if (_rng.NextDouble() < 0.03)
            dev.MoveMouse(new Vector2(_rng.Next(0, 1920), _rng.Next(0, 1080)));
        if (_mouseHeld > 0 && --_mouseHeld == 0) dev.SetMouse(MouseButton.Left, false);
        else if (_mouseHeld == 0 && _rng.NextDouble() < 0.01)
        {
            _mouseHeld = _rng.NextDouble() < 0.8 ? _rng.Next(1, 4) : _rng.Next(10, 60);
            dev.SetMouse(MouseButton.Left, true);
        }
    }

    public void ReleaseAll(Devices dev)
    {
        foreach (var k in _held.Keys) dev.SetKey(k, false);
        _held.Clear();
        if (_mouseHeld > 0) dev.SetMouse(MouseButton.Left, false);
        _mouseHeld = 0;
    }
}

/// One monkey run per map: a record at that map's shrine, "开始游戏", then random input for a number of frames.
public static class MonkeyRun
{
    public static readonly int[] Maps = { 101, 102, 103, 104, 201, 202, 203, 204, 302, 301 };

    public sealed class Result
    {
        public readonly List<string> Faults = new();
        public readonly HashSet<int> MapsSeen = new();
        public int Frames, Restarts, PlayFrames, MenuFrames;
    }

    /// A record that starts at the map's shrine; past the first chapter 京娘 is already with the hero; past the
    /// first map the backpack is stocked.
    public static MemoryGameStore StoreAt(int map)
    {
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(map, 0) };
        rec._List_所有上香的地图ID.Add(map);
        if (map >= 103) rec._List_对话类型_ID_已完成.AddRange(new[] { 1001, 1002, 1003, 1004 });
        if (map != 101)
        {
            // Ingredients and dishes on hand, so eating, cooking and the backpack get their share of the keys.
            for (int i = 0; i < 8; i++) rec._List_背包中物品.Add(new Data_背包中物品(i) { _是否为空 = false, _物品ID = 10001 + i, _m当前数量 = 3 });
            for (int i = 0; i < 4; i++) rec._List_背包中菜肴.Add(new Data_背包中菜肴(i) { _是否为空 = false, _是否解锁 = true, _菜肴ID = 20001 + i, _m当前数量 = 2 });
        }
        var store = new MemoryGameStore();
        store.SetString(DataManager._PlayerData_Key, RecordJson.ToJson(rec));
        return store;
    }

    public static void Run(int map, int frames, int seed, Result result)
    {
        WorldTemplates.Overrides.Clear(); // the real maps, whatever test ran before
        int done = 0;
        while (done < frames)
        {
            // Every other map start has the phone controls on screen, for the mouse to press.
            var switches = new BootSwitches { touchUI = Array.IndexOf(Maps, map) % 2 == 1 };
            var g = new TestGame(StoreAt(map), switches, instantMasks: false, seed: seed);
            string quitBy = null;
            g.Engine.QuitRequested += () => quitBy = Environment.StackTrace;
            g.NewGame();
            g.StepUntil(() => g.ShownMap == map && GameManager._CanPlay, 600);
            if (g.ShownMap != map) { result.Faults.Add($"map {map}: the record's shrine did not start there (shown {g.ShownMap})"); return; }
            var monkey = new Monkey(seed);
            var dev = Devices.Of(g.Engine);
            for (; done < frames; done++)
            {
                monkey.Act(dev);
                g.Engine.Step(1f / 60);
                if (g.ShownMap > 0) result.MapsSeen.Add(g.ShownMap);
                if (GameManager._CanPlay && !GameManager._暂停游戏) result.PlayFrames++;
                else if (UIManager.Instance.F_GetUIPanel<UI_MainMenu>()._可见性) result.MenuFrames++;
                if (quitBy != null) break;
            }
            monkey.ReleaseAll(dev);
            foreach (var f in ExpectedTraces.Faults(g.Log)) result.Faults.Add($"map {map} seed {seed}: {f}");
            if (quitBy == null) break;
            // The main menu's exit button is the player's own way out: start again. Anything else is a fault.
            if (!quitBy.Contains(nameof(UI_MainMenu.On_Btn_退出游戏)))
            {
                result.Faults.Add($"map {map} seed {seed}: the game quit by itself at frame {done}:\n{quitBy}");
                return;
            }
            result.Restarts++;
            seed++;
        }
        result.Frames += done;
    }
}
