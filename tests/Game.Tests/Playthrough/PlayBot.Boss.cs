using System.Numerics;
using Trova.Platform;
using Trova.Game.Tests.BossScenario;
using Zarn;

namespace Trova.Game.Tests.Playthrough;

/// Reading the dragon: which move its clip winds up, and (from the boss bot's table) when it lands and how far it
/// reaches. A move that reaches the player is walked out of and rolled away from just before it lands; a newcomer
/// sees only some of them, and only a reaction after the clip starts.
sealed partial class PlayBot
{
    const string Punch = "攻击_1_挥拳", Flame = "攻击_2_喷火", Leap = "攻击_3_泰山压顶", Hearts = "攻击_4_发射爱心";

    string _bossMove;
    float _bossMoveTime;
    bool _bossRolled, _bossRolled2, _bossNoticed;

    /// True when this frame went to keeping out of the dragon's move.
    bool KeepOutOfBoss(PlayerController pc, EnemyAI_奶龙 boss, WalkMap walk)
    {
        var me = pc.Transform.Position;
        var at = boss.Transform.Position;
        var ani = boss._Data?._Mono组件?._Ani;
        string clip = boss._FSM.currState != null && boss._FSM.currStateName == EnemyStateName_Type.攻击 && ani.Ok() ? ani.CurrentStateName : null;
        if (clip != _bossMove)
        {
            _bossMove = clip; _bossMoveTime = 0; _bossRolled = _bossRolled2 = false;
            _bossNoticed = clip != null && (_style == null || _rng.NextDouble() < _style.DodgeChance);
        }
        else if (clip != null) _bossMoveTime += Clock.DeltaTime;
        if (clip == null || !BossBot.Moves.TryGetValue(clip, out var m) || Vector2.Distance(me, at) >= m.reach) return false;
        if (!_bossNoticed || (_style != null && _bossMoveTime * 60 < _style.ReactFrames)) return false;

        bool second = clip == Punch && _bossMoveTime > m.hit + 0.2f;
        float hit = second ? BossBot.第二拳 : m.hit;
        ref bool rolled = ref (second ? ref _bossRolled2 : ref _bossRolled);
        if (pc._FSM.currState != null && pc._FSM.currStateName == Player_StateName_Type.闪避) rolled = true;
        Hold(Key.J, false);
        var away = me - at;
        if (away.LengthSquared() < 1e-4f) away = Vector2.UnitX;
        Vector2 dir;
        if (clip == Hearts)
        {
            // The hearts fan out ahead of it: stand well above or below its head, not further out in front.
            float up = me.Y >= at.Y ? 1 : -1;
            if (!walk.Free(at + new Vector2(0, up * 3.4f))) up = -up;
            var spot = at + new Vector2(MathF.Sign(away.X) * 0.6f, up * 3.4f);
            if (_bossMoveTime > 1.0f || Vector2.Distance(me, spot) < 0.4f) { StopMoving(); return _bossMoveTime <= 1.0f; }
            GoTo(walk, me, walk.Nearest(spot));
            return true;
        }
        // The flame is a long stream ahead of it: leave it up or down. Everything else: straight away.
        dir = clip == Flame ? new Vector2(0, me.Y >= at.Y + 1.8f ? 1 : -1) : Vector2.Normalize(away);
        dir = OpenWay(walk, me, dir);
        // The roll covers about a quarter second: start it just before the blow lands (the leap lands where the
        // player stood half a second in, so that roll waits until then).
        float rollAt = clip == Leap ? 0.62f : hit - 0.15f;
        if (!rolled && _bossMoveTime >= rollAt && _bossMoveTime <= hit + 0.05f && pc._Data._Curr气力 >= 16)
        {
            MoveKeys(dir);
            if (!_held.Contains(Key.L)) Tap(Key.L);
            return true;
        }
        if (_bossMoveTime < hit + 0.1f || (clip == Flame && _bossMoveTime < 1.3f)) { MoveKeys(dir); return true; }
        return false;
    }

    /// dir, or the nearest turn of it that does not run into a wall within two units.
    static Vector2 OpenWay(WalkMap walk, Vector2 me, Vector2 dir)
    {
        foreach (var deg in new[] { 0, 40, -40, 80, -80, 120, -120 })
        {
            float r = deg * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
            var d = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
            if (walk.Free(me + d * 1.2f) && walk.Free(me + d * 2.2f)) return d;
        }
        return dir;
    }
}
