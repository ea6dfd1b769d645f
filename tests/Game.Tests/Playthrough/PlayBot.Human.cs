using System.Numerics;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Playthrough;

/// How a newcomer plays: reads every line, sees a swing late and dodges only some, walks each map's length,
/// and (when Cooks) gathers what enemies drop, cooks at the stove and eats when low.
sealed record FirstTimer
{
    /// Frames from the first sight of a wind-up before any answer to it.
    public int ReactFrames { get; init; } = 15;
    /// Share of seen swings the player rolls away from.
    public double DodgeChance { get; init; } = 0.5;
    /// Frames between presses of the attack key (a hand mashes, it does not press every frame).
    public int AttackEvery { get; init; } = 8;
    /// Reading: a second per line plus this many characters a second.
    public float CharsPerSecond { get; init; } = 8;
    public bool Cooks { get; init; } = true;
    public int Seed { get; init; } = 11;
}

/// What a run measured.
sealed class PlayStats
{
    public readonly Dictionary<int, int> Deaths = new();
    public int DishesCooked, CookRounds, DishesEaten, ReadFrames;
    public int ArmouredFrames, PlayFrames;
    /// Damage the player dealt and took, and frames spent fighting, by armoured (true) or not.
    public readonly Dictionary<bool, float> DamageOut = new() { [true] = 0, [false] = 0 };
    public readonly Dictionary<bool, float> DamageIn = new() { [true] = 0, [false] = 0 };
    public readonly Dictionary<bool, int> FightFrames = new() { [true] = 0, [false] = 0 };
    /// For each hit taken: frames since the longest-shown wind-up of a swing near the player (-1 when none was
    /// under way) and the kind that swung.
    public readonly List<(int Lead, string Who)> HitLeads = new();
    public int BossSeenFrame = -1, BossDownFrame = -1;

    public void DeathsOn(int map) => Deaths[map] = Deaths.GetValueOrDefault(map) + 1;
    public float Dps(bool armoured) => FightFrames[armoured] == 0 ? 0 : DamageOut[armoured] / (FightFrames[armoured] / 60f);
    public float HurtPerSecond(bool armoured) => FightFrames[armoured] == 0 ? 0 : DamageIn[armoured] / (FightFrames[armoured] / 60f);
    /// Hits from a swing whose wind-up showed for less than a reaction (projectiles from afar are not traced).
    public int UnreadableHits(int reactFrames) => HitLeads.Count(l => l.Lead >= 0 && l.Lead < reactFrames);
}

sealed partial class PlayBot
{
    readonly FirstTimer _style;
    readonly Random _rng;
    public PlayStats Stats { get; } = new();

    // ---- reading ----
    int _lineStart = -1, _promptAt;
    bool _promptWas;

    /// Waits until the line is typed out and read, then presses on.
    void ReadLine(UI_对话 dlg, bool justReleased)
    {
        Stats.ReadFrames++;
        bool prompt = dlg._GO_继续提示 == null || dlg._GO_继续提示.ActiveSelf;
        if (_lineStart < 0 || (_promptWas && !prompt)) _lineStart = Frame;
        if (prompt && !_promptWas) _promptAt = Frame;
        _promptWas = prompt;
        if (!prompt || justReleased) return;
        int chars = dlg._Text_对话文本?.Text?.Length ?? 0;
        int read = 60 + (int)(chars * 60 / _style.CharsPerSecond);
        if (Frame - _promptAt >= _style.ReactFrames && Frame - _lineStart >= read) Tap(Key.Space);
    }

    // ---- seeing swings ----
    readonly Dictionary<EnemyAI_Base, bool> _willDodge = new();

    void SwingStarted(EnemyAI_Base e)
    {
        if (_style != null) _willDodge[e] = _rng.NextDouble() < _style.DodgeChance;
    }

    bool Answers(EnemyAI_Base e, int t) => _style == null || (t >= _style.ReactFrames && _willDodge.GetValueOrDefault(e));

    int _nextSwing;
    bool MaySwing()
    {
        if (_style == null) return true;
        if (Frame < _nextSwing) return false;
        _nextSwing = Frame + _style.AttackEvery;
        return true;
    }

    // ---- measuring (reads only) ----
    PlayerController _hooked;
    int _lastCharges = -1;
    bool _armoured;
    float _lastMaxHp;

    void Measure(PlayerController pc, float hp, float lastHp)
    {
        if (_hooked != pc && pc._C_攻击判断 != null)
        {
            _hooked = pc;
            pc._C_攻击判断._攻击命中回调 += d => Stats.DamageOut[_armoured] += d;
        }
        _armoured = pc._Data._当前套装 == 0;
        Stats.PlayFrames++;
        if (_armoured) Stats.ArmouredFrames++;
        int charges = pc._Data._Curr食物使用次数;
        if (_lastCharges >= 0 && charges == _lastCharges - 1) Stats.DishesEaten++;
        _lastCharges = charges;
        // A form's end lowers the bar with the maximum: that is no hit.
        float maxHp = pc._Data._Max生命;
        bool formChanged = maxHp != _lastMaxHp;
        _lastMaxHp = maxHp;
        if (lastHp >= 0 && hp < lastHp - 0.01f && !formChanged)
        {
            Stats.DamageIn[_armoured] += lastHp - hp;
            var me = pc.Transform.Position;
            int lead = -1;
            string who = "none";
            // A bowman's bolt flies on after he is out of the picture: he counts from further away, or a swordsman's
            // fresh wind-up nearby takes the blame for the bolt.
            foreach (var (e, start) in _swingStart)
                if (e.IsLive && Frame - start <= (e is EnemyAI_奶龙 ? 240 : 120) && Frame - start > lead
                    && Vector2.Distance(e.Transform.Position, me) < (e is EnemyAI_远程小怪 ? 22 : 14))
                { lead = Frame - start; who = e is EnemyAI_奶龙 ? "奶龙" : $"{e.GetType().Name}({e._mData?._MaxHP:0})"; }
            Stats.HitLeads.Add((lead, who));
            if (lead >= 0 && _style != null && lead < _style.ReactFrames)
                Note($"hit {lead} frames into a wind-up: {lastHp - hp:0.0} on {_g.ShownMap}; {Scene(pc)} swings [{string.Join(", ", _swingStart.Where(kv => kv.Key.IsLive && Frame - kv.Value <= 120).Select(kv => $"{kv.Key.GetType().Name}@{Vector2.Distance(kv.Key.Transform.Position, me):0.0}:{Frame - kv.Value}"))}]");
            if (lead < 0) Note($"hit with no swing under way: {lastHp - hp:0.0} on {_g.ShownMap}; {Scene(pc)} states [{string.Join(", ", LiveEnemies(null).Where(e => Vector2.Distance(e.Transform.Position, me) < 14).Select(e => $"{e.GetType().Name}:{e.当前状态_仅显示}"))}]");
        }
        var boss = _g.ShownMap == 301 ? _g.Engine.FindFirst<EnemyAI_奶龙>() : null;
        if (boss != null && boss.IsLive && Stats.BossSeenFrame < 0) Stats.BossSeenFrame = Frame;
        if (BossDefeated && Stats.BossDownFrame < 0) Stats.BossDownFrame = Frame;
    }

    // ---- off the fight: loot, the stove, the map's far corners ----
    readonly HashSet<C_掉落物品> _lootSkipped = new();
    C_掉落物品 _lootAim;
    int _lootSince, _stoveFrames = -1, _sinceWaypoint;
    /// Maps whose stove has been used (or given up on); each stove is visited once.
    readonly HashSet<int> _cookedOn = new();
    readonly Dictionary<int, Queue<Vector2>> _waypoints = new();

    static int IngredientUnits() => My背包Manager.Instance._List_背包中物品.Where(d => !d._是否为空).Sum(d => d._当前数量);

    bool Wander(int map, PlayerController pc, WalkMap walk, MapData data)
    {
        var me = pc.Transform.Position;
        if (_style?.Cooks ?? true)
        {
            var loot = _g.Engine.FindAll<C_掉落物品>().Where(l => l.IsLive && l._已落地 && l._Tsf_目标 == null && !_lootSkipped.Contains(l)
                    && Vector2.Distance(l.Transform.Position, me) < 9)
                .OrderBy(l => Vector2.Distance(l.Transform.Position, me)).FirstOrDefault();
            if (loot != null)
            {
                if (loot != _lootAim) { _lootAim = loot; _lootSince = Frame; }
                if (Frame - _lootSince > 300) _lootSkipped.Add(loot);
                GoTo(walk, me, walk.Nearest(loot.Transform.Position));
                return true;
            }
            if (!_cookedOn.Contains(map) && DataManager.Instance.F_判断对话(1004) && IngredientUnits() >= 2 && Stove() is { } stove && Vector2.Distance(stove.Transform.Position, me) < 16)
            {
                // Only the frames spent on the way count: fights and loot on the way are not the stove's fault.
                if (_stoveFrames < 0) { _stoveFrames = 0; _cookRounds = 0; }
                if (++_stoveFrames > 1200) { _cookedOn.Add(map); _stoveFrames = -1; Note("gave up on the stove"); return false; }
                if (stove._已订阅交互)
                {
                    StopMoving();
                    if (_tapCooldown == 0) { Tap(Key.E); _tapCooldown = 30; }
                }
                else GoTo(walk, me, walk.Nearest(stove.Transform.Position));
                return true;
            }
        }
        if (_style == null || map is 203 or 301) return false;
        if (!_waypoints.TryGetValue(map, out var q))
        {
            _waypoints[map] = q = new Queue<Vector2>(Sights(map).Select(f => walk.Nearest(new Vector2(data.Width * f.X, data.Height * f.Y))));
            _sinceWaypoint = Frame;
        }
        while (q.Count > 0 && (Vector2.Distance(q.Peek(), me) < 1.2f || Frame - _sinceWaypoint > 900)) { q.Dequeue(); _sinceWaypoint = Frame; }
        if (q.Count == 0) return false;
        GoTo(walk, me, q.Peek());
        return true;
    }

    /// The places a newcomer goes to look at, as shares of the map's size: the stockade has its yards' corners
    /// (the tents, the kitchen, the drill ground, the grain behind the gate); the drill ground is a loop (the yard
    /// east, then the barracks row back west), so its sights follow the loop rather than crossing the fence;
    /// elsewhere a far side and the middle.
    static Vector2[] Sights(int map) => map switch
    {
        104 => new Vector2[] { new(0.36f, 0.68f), new(0.56f, 0.66f), new(0.75f, 0.22f), new(0.93f, 0.3f), new(0.72f, 0.66f), new(0.88f, 0.7f) },
        204 => new[] { new Vector2(0.45f, 0.12f), new Vector2(0.9f, 0.12f), new Vector2(0.95f, 0.6f), new Vector2(0.4f, 0.5f) },
        _ => new[] { new Vector2(0.35f, 0.8f), new Vector2(0.65f, 0.2f), new Vector2(0.9f, 0.55f) },
    };

    C_交互区域_烹饪 Stove() => _g.Engine.FindAll<C_交互区域_烹饪>().FirstOrDefault(s => s.IsLive);

    // ---- the cooking screen, through its keys and the mouse ----
    readonly List<int> _plan = new();
    int _cookRounds, _resultSince = -1, _clickPhase, _focusSteps;
    Vector2 _clickAt;
    float _qteAim = float.NaN;
    int _qteDone = -1;

    static Vector2 Centre(Component c) => c.GetComponent<RectBox>().CanvasRect.Center;

    /// A click over three frames: point, press, let go.
    bool Clicking()
    {
        if (_clickPhase == 0) return false;
        if (_clickPhase == 3) { _dev.MoveMouse(_clickAt); }
        else if (_clickPhase == 2) _dev.SetMouse(MouseButton.Left, true);
        else _dev.SetMouse(MouseButton.Left, false);
        _clickPhase--;
        return true;
    }

    void Click(Vector2 at) { _clickAt = at; _clickPhase = 3; Clicking(); }

    bool CookingScreen(bool justReleased)
    {
        var ui = UIManager.Instance;
        var pot = ui.F_GetUIPanel<UI_烹饪>();
        if (pot == null || !pot._可见性) return false;
        StopMoving(); Hold(Key.J, false);
        if (Clicking() || justReleased || _tapCooldown > 0) return true;
        var qte = ui.F_GetUIPanel<UI_QTE>();
        if (qte._可见性) { Qte(qte); return true; }
        _qteAim = float.NaN; _qteDone = -1;
        var result = ui.F_GetUIPanel<UI_烹饪结算>();
        if (result._可见性)
        {
            if (_resultSince < 0) { _resultSince = Frame; Stats.DishesCooked++; Note($"cooked: {result._Text_你烹饪出了.Text}"); }
            if (Frame - _resultSince > 90) { Tap(Key.Enter); _tapCooldown = 10; }
            return true;
        }
        _resultSince = -1;
        var cells = pot._UI烹饪_物品背包._格子列表;
        if (pot._锅中物品.Count == 0 && _plan.Count == 0 && _cookRounds < 3) Plan(cells);
        if (_plan.Count > 0)
        {
            var target = cells[_plan[0]].GetComponent<RectBox>();
            if (pot._当前焦点 != target && ++_focusSteps > 40) { Note("could not reach a cell"); _plan.Clear(); _cookRounds = 3; return true; }
            if (pot._当前焦点 != target)
            {
                var d = target.CanvasRect.Center - (pot._当前焦点?.CanvasRect.Center ?? Vector2.Zero);
                Tap(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up));
                _tapCooldown = 6;
                return true;
            }
            Tap(Key.Enter); _tapCooldown = 12; _plan.RemoveAt(0); _focusSteps = 0;
            return true;
        }
        if (pot._锅中物品.Count > 0) { Click(Centre(pot._Btn_烹饪)); _cookRounds++; Stats.CookRounds++; _tapCooldown = 20; return true; }
        // Done cooking: choose the dish that heals most, then close.
        var best = pot._UI烹饪_菜肴背包._格子列表.Where(c => c._可选)
            .OrderByDescending(c => DataManager.Instance._SOData_菜肴.F_通过ID获得菜肴(c.F_获得当前菜肴ID())?._回复生命值 ?? 0).FirstOrDefault();
        if (best != null && DataManager.Instance._Data_SL._当前选中的食物 != best.F_获得当前菜肴ID()) { Click(Centre(best)); _tapCooldown = 20; return true; }
        _cookedOn.Add(_g.ShownMap); _stoveFrames = -1;
        Note($"leaves the stove: {Stats.DishesCooked} cooked of {_cookRounds}, chosen {DataManager.Instance._Data_SL._当前选中的食物}");
        Tap(Key.Escape); _tapCooldown = 30;
        return true;
    }

    /// The best recipe the backpack holds (a newcomer has the recipe book open), else any two units.
    void Plan(IReadOnlyList<UI烹饪_物品网格> cells)
    {
        var have = cells.Select((c, i) => (i, d: c.F_Get_Data_背包中物品())).Where(t => t.d != null && !t.d._是否为空 && t.d._当前数量 > 0).ToList();
        if (have.Sum(t => t.d._当前数量) < 2) return;
        foreach (var dish in DataManager.Instance._SOData_菜肴._Dict_菜肴.Values.OrderByDescending(d => d._回复生命值))
        {
            var need = dish._List_合成材料ID;
            if (need == null || need.Count == 0) continue;
            var left = have.ToDictionary(t => t.i, t => t.d._当前数量);
            var pick = new List<int>();
            foreach (var id in need)
            {
                var at = have.FirstOrDefault(t => t.d._物品ID == id && left[t.i] > 0);
                if (at.d == null) { pick = null; break; }
                left[at.i]--; pick.Add(at.i);
            }
            if (pick != null) { _plan.AddRange(pick); return; }
        }
        _plan.Add(have[0].i);
        _plan.Add(have[0].d._当前数量 > 1 ? have[0].i : have[1].i);
    }

    /// Presses once inside each window: on its middle, or a little early or late as a newcomer's hand is.
    void Qte(UI_QTE qte)
    {
        float v = qte._Slider_2.Value;
        var next = qte._判定点列表.Take(qte._判定点数量).Select((p, i) => (p, i)).FirstOrDefault(t => !t.p._已经判定结束);
        if (next.p == null || v <= 0) return;
        float h = qte._判定范围 * 0.5f;
        if (next.i != _qteDone && float.IsNaN(_qteAim)) _qteAim = next.p._Val + (_rng == null ? 0 : (float)(_rng.NextDouble() * 2 - 1) * h * 0.8f);
        if (!float.IsNaN(_qteAim) && v >= _qteAim) { Tap(Key.Space); _qteDone = next.i; _qteAim = float.NaN; }
    }
}
