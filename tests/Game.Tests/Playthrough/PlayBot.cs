/*
 * Plays the game from tests through Tick, which counts its calls in Frame and times everything by
 * that count. Tick deals first with whatever blocks ordinary play (menu, end screen, dialogue,
 * cooking, death, the charm scene) and returns at the first that applies. Otherwise Play chooses
 * between the hall, a fight, the shrine, wandering and the way to the next map. Key decisions go
 * out through Hold, so _held mirrors what the device was told. Within Play, CountKills and Measure
 * run before any choice, because Fight reads the wind-ups and armour flag they leave behind.
 */
using System.Numerics;
using Trova.Game.Tests.Maps;
using Trova.Game.Tests.Support;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Playthrough;

/// A scripted player. It looks at what is on screen (the shown map's objects, the panels, the bars) and
/// answers only with keys and the mouse through Devices, one decision per frame. Without a style it plays
/// perfectly (the recorded playthrough: it also gathers drops and cooks, to eat when low); with a FirstTimer
/// style it plays as a newcomer does.
sealed partial class PlayBot
{
    readonly TestGame _g;
    readonly Devices _dev;
    readonly Dictionary<int, MapData> _maps;
    readonly Dictionary<(int, bool), WalkMap> _walk = new();
    readonly HashSet<Key> _held = new();
    readonly HashSet<int> _incensed = new();

    public List<int> MapsVisited { get; } = new();
    public int Deaths { get; private set; }
    public List<string> Trace { get; } = new();
    public int Frame { get; private set; }
    /// 京娘 was seen fighting at the player's side.
    public bool CompanionSeen { get; private set; }
    public bool BossDefeated { get; private set; }

    List<Vector2> _path;
    Vector2 _pathGoal = new(float.NaN);
    int _pathAge;
    Vector2 _lastPos;
    int _stuckFrames, _unstickFrames;
    Key _unstickKey;
    int _tapCooldown;
    /// <summary>
    /// Below zero means no reading yet, which keeps the first frame of play from counting as a hit.
    /// </summary>
    float _lastHp = -1;
    bool _wasDead;
    int _lastMap = -1;

    /// <summary>
    /// Without a style _rng stays null, so code that draws from it must check _style or _rng first.
    /// The seed makes the sequence of draws repeatable. ToDictionary throws if two map files carry
    /// the same Id.
    /// </summary>
    public PlayBot(TestGame g, FirstTimer style = null)
    {
        _g = g;
        _style = style;
        if (style != null) _rng = new Random(style.Seed);
        _dev = Devices.Of(g.Engine);
        _maps = Directory.GetFiles(ContentPaths.Get("maps"), "*.tmj")
            .Select(f => MapFile.Load(f, RealMapsTests.EnemyKinds)).ToDictionary(m => m.Id);
    }

    static UIManager Ui => UIManager.Instance;
    public bool EndShown => Ui.F_GetUIPanel<UI_游戏结算>()._可见性;
    static bool CharmDone => DataManager.Instance._Data_SL?._已经完成一次电眼逼人 == true;

    void Note(string s) => Trace.Add($"[{Frame}] {s}");

    // ---- devices ----
    void Hold(Key k, bool down)
    {
        // Only changes reach the device, so callers may repeat the same Hold every frame. Change
        // _held nowhere else, or it stops matching the device.
        if (down == _held.Contains(k)) return;
        if (down) _held.Add(k); else _held.Remove(k);
        _dev.SetKey(k, down);
    }

    /// <summary>
    /// Hold removes from _held, so the loop runs over a copy.
    /// </summary>
    void ReleaseAll() { foreach (var k in _held.ToList()) Hold(k, false); }

    /// A tap: down this frame, up on the next decision.
    readonly HashSet<Key> _tapped = new();
    void Tap(Key k) { if (_held.Contains(k)) return; Hold(k, true); _tapped.Add(k); }

    void MoveKeys(Vector2 dir)
    {
        // An axis within 0.05 of zero is ignored, and the smaller axis counts only above 0.4 of
        // the larger. So (1, 0.3) presses D alone, while (1, 0.5) presses D and W. A zero vector
        // lets all four keys go.
        float ax = MathF.Abs(dir.X), ay = MathF.Abs(dir.Y);
        bool right = dir.X > 0.05f && ax > ay * 0.4f, left = dir.X < -0.05f && ax > ay * 0.4f;
        bool up = dir.Y > 0.05f && ay > ax * 0.4f, down = dir.Y < -0.05f && ay > ax * 0.4f;
        Hold(Key.D, right); Hold(Key.A, left); Hold(Key.W, up); Hold(Key.S, down);
    }

    void StopMoving() => MoveKeys(Vector2.Zero);

    // ---- one frame ----
    public void Tick()
    {
        Frame++;
        // Last frame's taps are let go before anything new is decided. The menu and dialogue
        // branches use justReleased to leave a frame with the key up between two presses.
        foreach (var k in _tapped) Hold(k, false);
        bool justReleased = _tapped.Count > 0;
        _tapped.Clear();
        if (_tapCooldown > 0) _tapCooldown--;

        if (Ui.F_GetUIPanel<UI_MainMenu>()._可见性 && !GameManager._CanPlay)
        {
            StopMoving();
            if (!justReleased && _tapCooldown == 0) { Tap(Key.Enter); _tapCooldown = 20; }
            return;
        }
        if (EndShown) { ReleaseAll(); return; }
        var dlg = _g.Dialogue;
        if (dlg._正在对话)
        {
            StopMoving(); Hold(Key.J, false);
            if (_style != null) { ReadLine(dlg, justReleased); return; }
            if (!justReleased && _tapCooldown == 0) { Tap(Key.Space); _tapCooldown = 4; }
            return;
        }
        // No line is on screen here, so the next dialogue starts its reading time afresh.
        _lineStart = -1;
        if (CookingScreen(justReleased)) return;
        var pc = GameManager.Instance._PC;
        if (pc == null || !GameManager._CanPlay || GameManager._暂停游戏)
        {
            // A death can be noticed while play is blocked or while it is not, so both branches
            // count it. _wasDead holds it to one count until the player is seen alive in play
            // again.
            if (pc != null && pc._Data._Is死亡 && !_wasDead) { Deaths++; _wasDead = true; Stats.DeathsOn(_g.ShownMap); Note($"death #{Deaths} on {_g.ShownMap} {Scene(pc)}"); }
            StopMoving(); Hold(Key.J, false);
            return;
        }
        if (pc._Data._Is死亡) { if (!_wasDead) { Deaths++; _wasDead = true; Stats.DeathsOn(_g.ShownMap); Note($"death #{Deaths} on {_g.ShownMap} {Scene(pc)}"); } StopMoving(); return; }
        _wasDead = false;

        int map = _g.ShownMap;
        if (map != _lastMap)
        {
            _lastMap = map; MapsVisited.Add(map); _path = null;
            Note($"map {map} at {pc.Transform.Position} hp {pc._Data._Curr生命:0}/{pc._Data._Max生命:0} dishes {pc._Data._Curr食物使用次数}");
        }
        if (map == 203 && Charm()) return;
        // The charm scene can end with the button still down; it is let go before ordinary play
        // goes on.
        if (_mouseDown) { _dev.SetMouse(MouseButton.Left, false); _mouseDown = false; }
        if (!CompanionSeen && Frame % 30 == 0 && _g.Engine.FindFirst<NPCAI_同伴>() is { IsLive: true }) { CompanionSeen = true; Note($"京娘 at the side on {map}"); }
        Play(map, pc);
    }

    string Scene(PlayerController pc)
    {
        var mc = MapManager.Instance._Last_MapC;
        var me = pc.Transform.Position;
        var near = LiveEnemies(mc).Where(e => Vector2.Distance(e.Transform.Position, me) < 10)
            .Select(e => $"{e.GetType().Name}:{e._mData._Curr生命:0}/{e._mData._MaxHP:0}@{Vector2.Distance(e.Transform.Position, me):0.0}");
        var jn = _g.Engine.FindFirst<NPCAI_同伴>();
        return $"jn {(jn != null && jn.IsLive ? "yes" : "no")} at {me} form {pc._Data._当前套装} rage {pc._Data._Curr怒气:0} kills {Kills} near [{string.Join(", ", near)}]";
    }

    public int Kills { get; private set; }
    readonly HashSet<EnemyAI_Base> _alive = new();
    readonly Dictionary<EnemyAI_Base, EnemyStateName_Type> _states = new();
    readonly List<EnemyAI_Base> _windUps = new();
    /// <summary>
    /// Frame at which each enemy last entered its attack state. Entries stay after the swing is
    /// over, so a reader must also check their age or the enemy's state.
    /// </summary>
    readonly Dictionary<EnemyAI_Base, int> _swingStart = new();
    int _dodgeCooldown;
    /// <summary>
    /// Compares this frame's live enemies with the last call's to find new swings and deaths. It
    /// also rebuilds _windUps and counts down _dodgeCooldown, so it must run exactly once per frame
    /// of play.
    /// </summary>
    void CountKills(MapController mc)
    {
        var now = LiveEnemies(mc).ToHashSet();
        _windUps.Clear();
        if (_dodgeCooldown > 0) _dodgeCooldown--;
        foreach (var e in now)
        {
            var st = e.当前状态_仅显示;
            if (st == EnemyStateName_Type.攻击)
            {
                if (!_states.TryGetValue(e, out var was) || was != EnemyStateName_Type.攻击) { _swingStart[e] = Frame; SwingStarted(e); }
                int t = Frame - _swingStart[e];
                // Frames at which a roll would meet the blow. An attack entered at frame 100 is
                // answered in frames 109 to 116 and 141 to 146; a style with 15 reaction frames
                // has only 115, 116 and the second window. The dragon is left out because
                // KeepOutOfBoss times its moves by clip.
                bool soon = t is >= 9 and <= 16 || t is >= 41 and <= 46;
                if (soon && e is not EnemyAI_奶龙 && Answers(e, t)) _windUps.Add(e);
            }
            _states[e] = st;
        }
        // An enemy that merely disappears, as on a change of map, is no kill: it must have been
        // live at the last call and now be marked dead.
        foreach (var e in _alive)
            if (!now.Contains(e) && e._mData != null && e._mData._Is死亡)
            {
                Kills++;
                if (e is EnemyAI_奶龙) { BossDefeated = true; Note("奶龙 defeated"); }
            }
        _alive.Clear(); _alive.UnionWith(now);
    }

    // ---- the charm street: the walk is automatic, the mouse does the charming ----
    bool _mouseDown; int _pressFrames;
    EnemyAI_电眼逼人_男 _mark, _pointedAt;
    public int Charmed { get; private set; }
    readonly HashSet<EnemyAI_电眼逼人_男> _charmed = new();

    /// <summary>
    /// Returns true for as long as the scene runs, even with nobody to point at, so Play never
    /// steers during it.
    /// </summary>
    bool Charm()
    {
        var scene = _g.Engine.FindFirst<C_特殊场景>();
        if (scene == null || !scene._进行中) return false;
        StopMoving(); Hold(Key.J, false);
        var cam = Camera.Main;
        foreach (var m in _g.Engine.FindAll<EnemyAI_电眼逼人_男>())
            if (m._Curr状态 == 2 && _charmed.Add(m)) { Charmed++; Note($"charmed {m.Name}"); }
        Vector2 Aim(EnemyAI_电眼逼人_男 m)
        {
            // Aims at the middle of the collider, or one unit above his position when there is no
            // collider or its bounds are empty.
            var b = m._Co2D != null ? m._Co2D.Bounds : default;
            var world = m._Co2D != null && b.Max != b.Min ? (b.Min + b.Max) / 2 : m.Transform.Position + new Vector2(0, 1);
            return cam.WorldToCanvas(world);
        }
        static bool OnScreen(Vector2 c) => c.X > 40 && c.X < 1880 && c.Y > 40 && c.Y < 1040;
        if (_mark == null || !_mark.IsLive || _mark._Curr状态 == 2 || !OnScreen(Aim(_mark)))
        {
            // Lets go of the old mark and spends the frame on that, so the button is up before the
            // next one is chosen.
            if (_mouseDown) { _dev.SetMouse(MouseButton.Left, false); _mouseDown = false; return true; }
            _mark = _g.Engine.FindAll<EnemyAI_电眼逼人_男>().Where(m => m.IsLive && m._Curr状态 != 2 && OnScreen(Aim(m)))
                .OrderBy(m => Vector2.Distance(Aim(m), new Vector2(1100, 540))).FirstOrDefault();
            if (_mark == null) return true;
        }
        var at = Aim(_mark);
        _dev.MoveMouse(at);
        // Point first, press once nothing covers him (the wipe still sliding off takes clicks), as a hand does;
        // a press that did not take is let go and tried again.
        var ev = UIEvents.Of(_g.Engine);
        // The count runs only while the button is down and he is still in state 0; at the seventh
        // such frame the press is given up.
        if (_mouseDown && _mark._Curr状态 == 0 && ++_pressFrames > 6) { _dev.SetMouse(MouseButton.Left, false); _mouseDown = false; _pressFrames = 0; return true; }
        // _pointedAt equals _mark only if the mouse was already on him in an earlier frame, so a
        // press never comes in the frame he is first pointed at.
        if (!_mouseDown && _pointedAt == _mark && !ev.IsPointerOverUI()) { _dev.SetMouse(MouseButton.Left, true); _mouseDown = true; _pressFrames = 0; }
        _pointedAt = _mark;
        return true;
    }

    // ---- what to do on a map ----
    WalkMap Walk(int map)
    {
        // The flag is part of the key because it changes the grid: once the charm scene is done,
        // each map gets a second WalkMap instead of the cached closed one.
        bool closed = !CharmDone;
        if (!_walk.TryGetValue((map, closed), out var w)) _walk[(map, closed)] = w = new WalkMap(_maps[map], closed);
        return w;
    }

    /// <summary>
    /// The query is lazy and searches again at each enumeration. The result does not depend on mc,
    /// so callers without a map controller pass null.
    /// </summary>
    IEnumerable<EnemyAI_Base> LiveEnemies(MapController mc) =>
        _g.Engine.FindAll<EnemyAI_Base>().Where(e => e.IsLive && e._mData != null && !e._mData._Is死亡 && !e._mData._Is虚幻);

    void Play(int map, PlayerController pc)
    {
        var me = pc.Transform.Position;
        var mc = MapManager.Instance._Last_MapC;
        var data = _maps[map];
        CountKills(mc);
        var walk = Walk(map);
        float hp = pc._Data._Curr生命, maxHp = pc._Data._Max生命;
        bool hurt = _lastHp >= 0 && hp < _lastHp - 0.01f;
        // Needs the previous _lastHp, so it comes before the update below, and after CountKills,
        // whose _swingStart it reads to trace a hit.
        Measure(pc, hp, _lastHp);
        _lastHp = hp;

        // Eat when low and a dish is chosen.
        if (hp < maxHp * 0.4f && _tapCooldown == 0 && pc._Data._Curr食物使用次数 > 0) { Tap(Key.R); _tapCooldown = 30; Note($"eat at {hp:0}"); }

        // The hall: the robe, then the cups while the dragon is out of reach, then the dragon itself.
        if (map == 301 && Hall(pc, walk, hurt)) return;

        // Fight whatever is close; on the way to an unlit shrine only what is in the way.
        bool shrineFirst = data.Shrine != null && !_incensed.Contains(map);
        float radius = shrineFirst ? 2.5f : FightRadius(map);
        var foe = LiveEnemies(mc).Select(e => (e, d: Vector2.Distance(e.Transform.Position, me)))
            .Where(t => t.d < radius).OrderBy(t => t.d).Select(t => t.e).FirstOrDefault();
        if (foe != null) { Fight(pc, foe, walk, hurt); return; }
        Hold(Key.J, false);

        // Burn incense at the shrine on the way (it also heals).
        if (data.Shrine != null && !_incensed.Contains(map))
        {
            var at = data.Shrine.Position - new Vector2(0, 1.0f);
            // Takes the first free spot going down from 0.8 below the shrine's centre; if none is
            // free, the spot 1.0 below stands.
            for (float k = 0.8f; k < 1.45f; k += 0.05f)
                if (walk.Free(data.Shrine.Position - new Vector2(0, k))) { at = data.Shrine.Position - new Vector2(0, k); break; }
            var sh = data.Shrine;
            // Half the size of the area around the shrine, less a 0.3 margin. A collider 2 wide
            // gives max(3, 4) / 2 - 0.3 = 1.7, and one 0.5 wide gives 1.2.
            float hw = MathF.Max(3, sh.ColliderSize.X + 2) / 2 - 0.3f, hh = MathF.Max(3, sh.ColliderSize.Y + 3) / 2 - 0.3f;
            bool inside = MathF.Abs(me.X - sh.Position.X) < hw && MathF.Abs(me.Y - sh.Position.Y) < hh;
            if (!inside || Vector2.Distance(at, me) > 0.9f) { GoTo(walk, me, at); return; }
            StopMoving();
            // The map is marked on the press itself, so E is tapped here once per map, and from
            // the next frame the wider FightRadius applies.
            if (_tapCooldown == 0) { Tap(Key.E); _tapCooldown = 30; _incensed.Add(map); Note($"incense on {map} hp {hp:0}/{maxHp:0}"); }
            return;
        }

        if (Wander(map, pc, walk, data)) return;
        var goal = Goal(map, data);
        GoTo(walk, me, goal);
    }

    /// <summary>
    /// Returns false only when neither robe nor dragon is live, which hands the frame back to the
    /// rest of Play. Dodging the dragon's move comes before cups and minions in both phases.
    /// </summary>
    bool Hall(PlayerController pc, WalkMap walk, bool hurt)
    {
        var me = pc.Transform.Position;
        var robe = _g.Engine.FindFirst<Enemy_奶龙_龙袍>();
        if (robe != null && robe.IsLive) { Hold(Key.J, false); GoTo(walk, me, robe.Transform.Position); return true; }
        var boss = _g.Engine.FindFirst<EnemyAI_奶龙>();
        if (boss == null || !boss.IsLive) return false;
        if (KeepOutOfBoss(pc, boss, walk)) return true;
        if (boss._是二阶段中)
        {
            var cup = _g.Engine.FindAll<Enemy_奶龙_杯酒释兵权>().Where(c => c.IsLive && c._Tsf_目标 == null)
                .OrderBy(c => Vector2.Distance(c.Transform.Position, me)).FirstOrDefault();
            // The cups end the phase before its time runs out: run for each one as it appears, rolling past a
            // minion in the way (a newcomer stops to fight it).
            var close = LiveEnemies(null).Where(e => e != boss && Vector2.Distance(e.Transform.Position, me) < 1.8f)
                .OrderBy(e => Vector2.Distance(e.Transform.Position, me)).FirstOrDefault();
            if (close != null && (cup == null || (_style != null && pc._Data._Curr生命 > pc._Data._Max生命 * 0.3f))) { Fight(pc, close, walk, hurt); return true; }
            if (cup != null)
            {
                Hold(Key.J, false); GoTo(walk, me, cup.Transform.Position);
                if (_style == null && close != null && pc._Data._Curr气力 >= 16 && _dodgeCooldown == 0) { Tap(Key.L); _dodgeCooldown = 20; }
                return true;
            }
            var minion = LiveEnemies(null).Where(e => e != boss).OrderBy(e => Vector2.Distance(e.Transform.Position, me)).FirstOrDefault();
            if (minion != null && Vector2.Distance(minion.Transform.Position, me) < 8) { Fight(pc, minion, walk, hurt); return true; }
            // Nothing to pick up yet: keep away from the dragon.
            var away = boss.Transform.Position + Vector2.Normalize(me - boss.Transform.Position + new Vector2(0.01f, 0)) * 8;
            // The point 8 units out takes no account of walls, hence Nearest. The 0.01 added above
            // keeps Normalize from dividing by zero when both stand on the same spot.
            GoTo(walk, me, walk.Nearest(away));
            return true;
        }
        var near = LiveEnemies(null).Where(e => e != boss && Vector2.Distance(e.Transform.Position, me) < 2.5f).FirstOrDefault();
        Fight(pc, near ?? boss, walk, hurt);
        return true;
    }

    // The tower forecourt is a run for the gate: a fight there only costs the health the dragon needs.
    static float FightRadius(int map) => map switch { 301 => 40, 202 => 1.6f, _ => 6.5f };

    /// <summary>
    /// The spot to walk to next, mostly the centre of a teleport picked by its index in the map
    /// data, so reordering a map's teleports changes the route. Map 102 first needs dialogue 1004,
    /// and 201 changes exit once the charm scene is done.
    /// </summary>
    Vector2 Goal(int map, MapData data)
    {
        Vector2 Tp(int i) => data.Teleports[i].Rect.Center;
        switch (map)
        {
            case 101: return Tp(1);
            case 102:
                if (!DataManager.Instance.F_判断对话(1004))
                    return data.ZonesOf("dialogue").First(z => z.Properties.Int("dialogue") == 1004).Rect.Center;
                return Tp(1);
            case 103: return Tp(1);
            case 104: return Tp(1);
            case 201: return CharmDone ? Tp(2) : Tp(1);
            case 202: return Tp(1);
            case 203: return Tp(1);
            case 302: return Tp(1);
            // Single throws unless exactly one teleport leads to 202.
            case 204: return Tp(data.Teleports.Single(t => t.TargetMap == 202).Index);
            default: return data.Teleports[0].Rect.Center;
        }
    }

    /// <summary>
    /// Call it at most once per frame, since it counts calls without movement to tell when the
    /// player is stuck.
    /// </summary>
    void GoTo(WalkMap walk, Vector2 me, Vector2 goal)
    {
        if (Vector2.Distance(me, _lastPos) < 0.01f) _stuckFrames++; else _stuckFrames = 0;
        _lastPos = me;
        if (_unstickFrames > 0)
        {
            _unstickFrames--;
            MoveKeys(_unstickKey switch { Key.W => Vector2.UnitY, Key.S => -Vector2.UnitY, Key.A => -Vector2.UnitX, _ => Vector2.UnitX });
            return;
        }
        if (_stuckFrames > 20)
        {
            _stuckFrames = 0; _unstickFrames = 12; _path = null;
            // While nothing moves, this point is reached again every 21 frames, so Frame / 21
            // grows by one and the push goes through W, S, A and D in turn. Frame 130 gives 6 % 4
            // = 2, so A.
            _unstickKey = (Frame / 21 % 4) switch { 0 => Key.W, 1 => Key.S, 2 => Key.A, _ => Key.D };
            return;
        }
        // Searches again when the goal has moved over half a unit or the path is 30 calls old;
        // otherwise the old path is reused.
        if (_path == null || Vector2.Distance(goal, _pathGoal) > 0.5f || ++_pathAge > 30)
        {
            _path = walk.Path(me, goal); _pathGoal = goal; _pathAge = 0;
        }
        if (_path == null || _path.Count == 0) { MoveKeys(goal - me); return; }
        // Steer at the farthest path point in plain sight, a few cells ahead.
        int best = 0;
        for (int i = Math.Min(_path.Count - 1, 12); i >= 0; i--)
            if (walk.Clear(me, _path[i])) { best = i; break; }
        while (_path.Count > 1 && Vector2.Distance(_path[0], me) < 0.2f) _path.RemoveAt(0);
        // Reached points were just dropped from the front, so the list may now be shorter than
        // best.
        var aim = _path[Math.Min(best, _path.Count - 1)];
        if (Vector2.Distance(aim, me) < 0.1f) aim = goal;
        MoveKeys(aim - me);
    }

    /// <summary>
    /// Tries in order: roll from a swing, roll back after a hit, strike, close in. The first that
    /// fits takes the frame.
    /// </summary>
    void Fight(PlayerController pc, EnemyAI_Base foe, WalkMap walk, bool hurt)
    {
        Stats.FightFrames[_armoured]++;
        var me = pc.Transform.Position;
        var at = foe.Transform.Position;
        float dx = at.X - me.X, dy = at.Y - me.Y;
        float reach = foe is EnemyAI_奶龙 ? 2.2f : 1.3f;
        // Roll away from a swing just before it lands (the roll's cover is short).
        var threat = _windUps.FirstOrDefault(e => Vector2.Distance(e.Transform.Position, me) < (e is EnemyAI_奶龙 ? 6.5f : 3.2f) && MathF.Abs(e.Transform.Position.Y - me.Y) < (e is EnemyAI_奶龙 ? 3.5f : 1.3f));
        if (threat != null && _dodgeCooldown == 0 && pc._Data._Curr气力 >= 16)
        {
            Hold(Key.J, false);
            var away = me - threat.Transform.Position;
            // Sign(0) is 0 and would give no direction, so an enemy straight above or below counts
            // as being to the left.
            var dir = new Vector2(MathF.Sign(away.X == 0 ? 1 : away.X), 0);
            if (!walk.Free(me + dir * 2)) dir = new Vector2(0, walk.Free(me + new Vector2(0, 2)) ? 1 : -1);
            MoveKeys(dir);
            Tap(Key.L); _dodgeCooldown = 20;
            return;
        }
        // hurt holds only in the frame the loss is seen, so this is one roll away from the foe,
        // not a lasting retreat.
        if (hurt && pc._Data._Curr生命 < pc._Data._Max生命 * 0.5f && _tapCooldown == 0)
        {
            Hold(Key.J, false);
            MoveKeys(new Vector2(-MathF.Sign(dx), 0));
            Tap(Key.L); _tapCooldown = 20;
            return;
        }
        // A strike needs nearly the same height and a gap sideways; closer than 0.3 the player
        // steps out to the spot below first.
        if (MathF.Abs(dy) < 0.45f && MathF.Abs(dx) < reach && MathF.Abs(dx) > 0.3f)
        {
            bool facing = pc._Data._朝向右边 == dx > 0;
            if (!facing) { MoveKeys(new Vector2(MathF.Sign(dx), 0)); return; }
            StopMoving();
            // Tick has already let go of the last tap, so without a style J is pressed anew each
            // frame, while MaySwing spaces a newcomer's presses by AttackEvery.
            if (!_tapped.Contains(Key.J)) { if (_held.Contains(Key.J)) Hold(Key.J, false); else if (MaySwing()) Tap(Key.J); }
            return;
        }
        Hold(Key.J, false);
        float side = me.X < at.X ? -1 : 1;
        // At 0.7 of the reach the strike test above passes: 0.91 for a reach of 1.3, and 1.54 for
        // the dragon's 2.2. The player's own side is tried first, to avoid walking through the
        // foe.
        var spot = at + new Vector2(side * reach * 0.7f, 0);
        if (!walk.Free(spot)) spot = at + new Vector2(-side * reach * 0.7f, 0);
        GoTo(walk, me, spot);
    }
}
