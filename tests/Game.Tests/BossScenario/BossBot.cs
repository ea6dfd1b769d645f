using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.BossScenario;

/// <summary>
/// A plain player of the boss fight: it reads what the screen shows (where things are, which move the boss
/// winds up) and acts with keys only: walk up, J, L out of a wind-up, pick up cups, R when low.
/// </summary>
public sealed class BossBot
{
    // When each move's first blow lands (seconds into its clip) and how far it reaches: the wind-up a player sees.
    internal static readonly Dictionary<string, (float hit, float reach)> Moves = new()
    {
        ["攻击_1_挥拳"] = (0.5f, 6f),
        ["攻击_2_喷火"] = (0.5f, 12f),
        ["攻击_3_泰山压顶"] = (0.8f, 99f),
        ["攻击_4_发射爱心"] = (0.5f, 16f),
        ["攻击_5_大笑"] = (0.5f, 6f),
    };
    // The second blow of the double punch.
    internal const float 第二拳 = 1.333f;

    readonly BossRun _r;
    string _move;
    float _moveTime;
    bool _dodged, _dodged2;
    int _swing, _uses;
    public int Dodges, Eats, Swings;
    public Dictionary<int, int> FramesInForm = new();
    public Dictionary<string, int> MovesSeen = new();

    public readonly List<string> Hurts = new();
    float _lastHp = -1;
    public BossBot(BossRun r, bool careful = true) { _r = r; _careful = careful; }
    readonly bool _careful;


    /// One frame of play.
    public void Frame()
    {
        var g = _r.G;
        var boss = _r.Boss;
        var pd = g.Player._Data;
        FramesInForm[pd._m当前套装] = FramesInForm.GetValueOrDefault(pd._m当前套装) + 1;
        Vector2 p = _r.P, b = boss.Transform.Position;
        var ani = boss._Data._Mono组件._Ani;
        string clip = boss._FSM.currStateName == EnemyStateName_Type.攻击 ? ani.CurrentStateName : null;
        if (_lastHp >= 0 && pd._Curr生命 < _lastHp - 0.5f) Hurts.Add($"{_lastHp - pd._Curr生命:0}@{_move ?? "-"}+{_moveTime:0.00} d{Vector2.Distance(p, b):0.0} st {g.Player._FSM.currStateName}");
        _lastHp = pd._Curr生命;
        if (clip != _move) { _move = clip; _moveTime = 0; _dodged = _dodged2 = false; if (clip != null) MovesSeen[clip] = MovesSeen.GetValueOrDefault(clip) + 1; }
        else if (clip != null) _moveTime += Clock.DeltaTime;

        // A wind-up: stop swinging at once, roll out just before the blow, away from the boss and off its line.
        if (_careful && clip != null && Moves.TryGetValue(clip, out var m) && Vector2.Distance(p, b) < m.reach)
        {
            bool two = clip == "攻击_1_挥拳" && _moveTime > m.hit + 0.2f;
            float hit = two ? 第二拳 : m.hit;
            ref bool done = ref (two ? ref _dodged2 : ref _dodged);
            var away = p - b;
            if (away.LengthSquared() < 1e-4f) away = new Vector2(1, 0);
            // The flame is a long stream in front: leave it sideways. Everything else: straight away.
            var dir = clip == "攻击_2_喷火" ? new Vector2(0, p.Y >= b.Y + 1.8f ? 1 : -1) : Vector2.Normalize(away);
            if (g.Player._FSM.currStateName == Player_StateName_Type.闪避) done = true;
            if (!done && _moveTime >= hit - 0.3f && _moveTime <= hit + 0.1f)
            {
                Hold(dir);
                g.Press(Key.L, !Devices.Of(g.Engine).IsDown(Key.L));
                if (Devices.Of(g.Engine).IsDown(Key.L)) Dodges++;
                g.Step();
                return;
            }
            g.Press(Key.L, false);
            if (_moveTime < hit + 0.1f || (clip == "攻击_2_喷火" && _moveTime < 1.3f))
            {
                // Waiting out the wind-up (or the flame): step back rather than swing into it.
                Hold(dir);
                g.Step();
                return;
            }
        }
        g.Press(Key.L, false);

        // Low: eat when the boss is not winding up.
        if (pd._Curr食物使用次数 < _uses) Eats++;
        _uses = pd._Curr食物使用次数;
        if (_careful && pd._Curr生命 < pd._Max生命 * 0.45f && pd._Curr食物使用次数 > 0 && (clip == null || clip == EnemyAI_奶龙._常量_二阶段招式))
        {
            // Stop swinging and press R until the meal starts.
            _r.Release();
            g.Press(Key.J, false);
            g.Press(Key.R, !Devices.Of(g.Engine).IsDown(Key.R));
            g.Step();
            return;
        }
        g.Press(Key.R, false);

        // Phase two: the cups end it. Roll toward the next cup past minions in the way; fight them when no cup is out.
        var near = (boss._List_生成的小怪 ?? new()).Where(e => e.Ok() && e._Data != null && !e._Data._Is死亡)
            .OrderBy(e => Vector2.Distance(e.Transform.Position, p)).FirstOrDefault();
        bool crowded = near != null && Vector2.Distance(near.Transform.Position, p) < 3f;
        var cup = _r.Cups().Where(c => c._Tsf_目标 == null).OrderBy(c => Vector2.Distance(c.Transform.Position, p)).FirstOrDefault();
        if (cup != null)
        {
            Hold(cup.Transform.Position - p);
            bool roll = crowded && pd._Curr气力 > 20 && g.Player._FSM.currStateName != Player_StateName_Type.闪避;
            g.Press(Key.L, roll && !Devices.Of(g.Engine).IsDown(Key.L));
            g.Step();
            return;
        }
        if (crowded)
        {
            var dx = near.Transform.Position.X - p.X;
            g.Press(Key.W, false); g.Press(Key.S, false);
            g.Press(Key.A, dx < 0); g.Press(Key.D, dx > 0);
            g.Press(Key.J, (++_swing & 3) < 2);
            g.Step();
            return;
        }

        // Otherwise stand beside the boss, facing it, and swing.
        float side = p.X >= b.X ? 1 : -1;
        var spot = new Vector2(b.X + side * 2.4f, b.Y);
        var to = spot - p;
        if (to.Length() > 0.5f) { Hold(to); g.Step(); return; }
        // Face the boss and swing: J goes down and up every other frame pair.
        g.Press(Key.W, false); g.Press(Key.S, false);
        g.Press(Key.A, side > 0); g.Press(Key.D, side < 0);
        bool down = (++_swing & 3) < 2;
        g.Press(Key.J, down);
        if (down) Swings++;
        g.Step();
    }

    void Hold(Vector2 d)
    {
        var g = _r.G;
        g.Press(Key.J, false);
        g.Press(Key.D, d.X > 0.2f); g.Press(Key.A, d.X < -0.2f);
        g.Press(Key.W, d.Y > 0.2f); g.Press(Key.S, d.Y < -0.2f);
    }

}
