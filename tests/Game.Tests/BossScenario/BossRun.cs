using System.Numerics;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.BossScenario;

/// <summary>The real game booted on a crafted save, played toward and through the dragon hall with keys.</summary>
public sealed class BossRun
{
    public const int Hall = 301;
    public TestGame G { get; }

    public BossRun(MemoryGameStore store, int seed = 1, BootSwitches switches = null)
    {
        WorldTemplates.Overrides.Clear();
        G = new TestGame(store, switches, instantMasks: false, seed: seed);
    }

    /// A store whose save continues at the given map's shrine (or its teleport point 0), with finished dialogues.
    public static MemoryGameStore Save(int map, params int[] dialogues)
    {
        var store = new MemoryGameStore();
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(map, 0) };
        rec._List_对话类型_ID_已完成.AddRange(dialogues);
        store.SetString(DataManager._PlayerData_Key, RecordJson.ToJson(rec));
        return store;
    }

    public EnemyAI_奶龙 Boss => MapManager.Instance.F_Get地图(Hall).Owner.GetComponentInChildren<EnemyAI_奶龙>(true);
    public C_传送区域 Door => MapManager.Instance.F_Get地图(Hall)._List_传送区域[0];
    public Vector2 P => G.Player.Transform.Position;
    public UI_游戏结算 End => UIManager.Instance.F_GetUIPanel<UI_游戏结算>();

    /// "开始游戏" from the main menu, as the player does it.
    public bool Begin(int map)
    {
        G.Tap(Key.Enter);
        return G.StepUntil(() => G.ShownMap == map && G.Player != null, 400);
    }

    /// Waits out the fly-over and reads the meeting dialogue to its end.
    public bool MeetBoss() => G.StepUntil(() => G.Dialogue._正在对话, 60 * 12) && G.ReadDialogue();

    public void Release() { foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) G.Press(k, false); }

    /// Holds the direction keys toward a point; releases them when within reach or out of frames (always at least one frame).
    public bool WalkTo(Vector2 to, float reach = 0.6f, int frames = 60 * 20, Action eachFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            var d = to - P;
            if (d.Length() < reach) { Release(); G.Step(); eachFrame?.Invoke(); return true; }
            G.Press(Key.D, d.X > 0.25f); G.Press(Key.A, d.X < -0.25f);
            G.Press(Key.W, d.Y > 0.25f); G.Press(Key.S, d.Y < -0.25f);
            G.Step();
            eachFrame?.Invoke();
        }
        Release();
        return (to - P).Length() < reach;
    }

    /// Keeps the player alive: the scenario checks the hall's flow, not the fight (the bot test does that).
    public void Heal() { var d = G.Player._Data; d._Curr生命 = d._Max生命; }

    public List<Enemy_奶龙_杯酒释兵权> Cups() =>
        G.Engine.FindAll<Enemy_奶龙_杯酒释兵权>().Where(c => c.Ok()).ToList();

    public Enemy_奶龙_龙袍 Robe() => G.Engine.FindAll<Enemy_奶龙_龙袍>().FirstOrDefault(r => r.Ok());
}
