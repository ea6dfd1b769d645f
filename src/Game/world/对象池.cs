using System.Numerics;
using System.Runtime.CompilerServices;
using Trova.Platform;

namespace Trova.Game;

/// <summary>
/// Copies of a template kept inactive to be used again: arrows, hearts, smoke, cups and summoned minions come and go
/// all through a fight, and a fresh copy of each costs kilobytes. Each template has its own pool, kept only as long as
/// the template lives (it goes with its engine); a waiting copy destroyed with its map is skipped.
/// </summary>
public static class 对象池<T> where T : Component
{
    static readonly ConditionalWeakTable<SceneObject, Stack<T>> _池 = new();

    /// <summary>The pool of a template.</summary>
    public static Stack<T> F_池(SceneObject template) => _池.GetValue(template, static _ => new Stack<T>());

    /// <summary>A waiting copy (still inactive, for the caller to set up and show), or null when none is left.</summary>
    public static T F_取出(Stack<T> pool)
    {
        while (pool.Count > 0)
        {
            var old = pool.Pop();
            if (old.Gone() || old.Owner.IsDestroyed || old.Owner.ActiveSelf) continue;
            return old;
        }
        return null;
    }

    /// <summary>
    /// Makes copies ahead, at a quiet moment (a hall being shown), until count of them wait; copies destroyed with an
    /// earlier map are dropped first.
    /// </summary>
    public static void F_备好(Stack<T> pool, int count, Func<Stack<T>, T> make)
    {
        bool dead = false;
        foreach (var c in pool) dead |= c.Gone() || c.Owner.IsDestroyed;
        if (dead)
        {
            var live = pool.Where(c => !c.Gone() && !c.Owner.IsDestroyed).Reverse().ToArray();
            pool.Clear();
            foreach (var c in live) pool.Push(c);
        }
        while (pool.Count < count)
        {
            var c = make(pool);
            if (c == null) return;
            pool.Push(c);
        }
    }

    /// <summary>Puts a copy away at the end of this frame, when a destroyed copy would go.</summary>
    public static void F_帧末放回(Stack<T> pool, T copy) => Engine.Current.Service<帧末放回>().Add(copy, pool, _放回);

    static readonly Action<Component, object> _放回 = static (c, p) => F_放回((Stack<T>)p, (T)c);

    /// <summary>Puts a copy away: inactive, waiting in its pool.</summary>
    public static void F_放回(Stack<T> pool, T copy)
    {
        if (copy.Gone() || copy.Owner.IsDestroyed) return;
        copy.Owner.SetActive(false);
        if (!pool.Contains(copy)) pool.Push(copy);
    }
}

/// <summary>
/// A one-shot effect (a smoke puff, a slam, a landing) played from a pool: it goes back to its template's pool when
/// its time is up, instead of being destroyed; a map change still sweeps it away with the map.
/// </summary>
public sealed partial class C_池化特效 : Component
{
    internal Stack<C_池化特效> _池;
    /// <summary>Game time at which it goes back.</summary>
    public float _到期;
    string _起始状态;

    /// <summary>Shows a copy of the template at a place for a span of game time (a copy's own effect may set it).</summary>
    public static C_池化特效 F_播放(SceneObject template, Vector2 at, float life, Transform parent = null)
    {
        if (template.Gone()) return null;
        var pool = 对象池<C_池化特效>.F_池(template);
        var fx = 对象池<C_池化特效>.F_取出(pool);
        if (fx == null)
        {
            var o = SceneObject.Instantiate(template, parent);
            fx = o.AddComponent<C_池化特效>();
            fx._池 = pool;
            // A copy starts in the clip its template was left in, from the clip's start.
            fx._起始状态 = template.GetComponent<Animator>()?.CurrentClip?.Name;
        }
        else
        {
            if (parent != null && fx.Transform.Parent != parent) fx.Transform.SetParent(parent, false);
            var ani = fx.Owner.GetComponent<Animator>();
            if (ani != null && fx._起始状态 != null) ani.Play(fx._起始状态, 0);
            Engine.Current.SendToBack(fx.Owner);
        }
        var t = fx.Transform;
        t.Position = at;
        t.Rotation = 0;
        t.LocalScale = template.Transform.LocalScale;
        fx._到期 = Clock.Time + life;
        fx.Owner.SetActive(true);
        return fx;
    }

    protected override void OnFrame()
    {
        if (Clock.Time >= _到期) 对象池<C_池化特效>.F_放回(_池, this);
    }
}

/// <summary>Copies going back to their pools at the end of the frame, where a destroyed one would have gone.</summary>
internal sealed class 帧末放回 : IEngineService
{
    readonly List<(Component Copy, object Pool, Action<Component, object> Put)> _list = new();

    public void Attach(Engine engine) => engine.AddPhase(FramePhase.EndOfFrame, -1000, Run);

    internal void Add(Component copy, object pool, Action<Component, object> put) => _list.Add((copy, pool, put));

    void Run()
    {
        // A copy put back may start another's return: index loop over a list that may grow.
        for (int i = 0; i < _list.Count; i++)
        {
            var (c, p, put) = _list[i];
            try { put(c, p); }
            catch (Exception e) { Log.Exception(e, $"对象池: 放回 {c}"); }
        }
        _list.Clear();
    }
}
