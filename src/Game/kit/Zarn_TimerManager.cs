/*
 * Runs callbacks after a time or a number of frames, once or repeatedly. AddTimer puts a timer in
 * _AddTimes; the next F_Update moves it to _Times, advances it and invokes its callback at each
 * cycle end. Finished IDs are gathered in _DeleteTimesID and removed after the loop, when their
 * timers go to a pool for reuse. Code should thus keep a timer's ID, not the Zarn_Timer object,
 * which may later serve another caller.
 */
using Trova.Platform;

namespace Zarn;

public enum Zarn_UpdateTimeMode { 默认 = 0, 未缩放时间 = 1, 帧计算 = 2 }

/// <summary>One scheduled callback.</summary>
public sealed class Zarn_Timer
{
    public object _Owner;
    public int _ID;
    /// <summary>
    /// Measured in the unit of _更新模式: 3 means three seconds, or three frames with 帧计算.
    /// </summary>
    public float _单次循环时间;
    public Action _OnComplete;
    public float _延时启动时间;
    public Zarn_UpdateTimeMode _更新模式;
    public int _循环次数;
    public bool _Is完成;
    float _Timer;

    public Zarn_Timer(object Owner, int ID, float 单次循环时间, Action OnComplete, float 延时启动时间,
        Zarn_UpdateTimeMode 更新模式, int 循环次数) => F_设置(Owner, ID, 单次循环时间, OnComplete, 延时启动时间, 更新模式, 循环次数);

    internal Zarn_Timer F_设置(object Owner, int ID, float 单次循环时间, Action OnComplete, float 延时启动时间,
        Zarn_UpdateTimeMode 更新模式, int 循环次数)
    {
        _Owner = Owner; _ID = ID; _单次循环时间 = 单次循环时间; _OnComplete = OnComplete;
        _延时启动时间 = 延时启动时间; _更新模式 = 更新模式; _循环次数 = 循环次数;
        _Is完成 = false; _Timer = 0;
        return this;
    }

    /// <summary>Advances one frame; true when a cycle ended.</summary>
    public bool UpdateTime(float dt, float undt, float f)
    {
        // The delay runs on dt in every mode, and the frame that uses it up does not yet count
        // towards the cycle.
        if (_延时启动时间 > 0) { _延时启动时间 -= dt; return false; }
        _Timer += _更新模式 switch { Zarn_UpdateTimeMode.未缩放时间 => undt, Zarn_UpdateTimeMode.帧计算 => f, _ => dt };
        if (_Timer < _单次循环时间) return false;
        // Keeps the overshoot instead of resetting: a cycle of 1 reached at 1.02 starts the next
        // at 0.02, so repeats do not drift.
        _Timer -= _单次循环时间;
        _循环次数--;
        return true;
    }

    /// <summary>
    /// A null owner counts as gone, so such a timer never calls back. An owner that is neither
    /// SceneObject nor Component is never seen as gone.
    /// </summary>
    internal bool OwnerGone => _Owner switch
    {
        null => true,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };
}

/// <summary>Global timer service: callbacks after a delay, in scaled time, real time or frames.</summary>
public sealed class Zarn_TimerManager : Zarn_MonoSingleton<Zarn_TimerManager>
{
    public readonly Dictionary<int, Zarn_Timer> _Times = new();
    public readonly HashSet<int> _DeleteTimesID = new();
    public readonly Dictionary<int, Zarn_Timer> _AddTimes = new();
    bool _mIsFocus = true;

    // Shots and hits start timers all the time: a finished timer is kept for the next one.
    readonly Stack<Zarn_Timer> _空闲 = new();
    Zarn_Timer F_取计时器() => _空闲.Count > 0 ? _空闲.Pop() : new Zarn_Timer(null, 0, 0, null, 0, Zarn_UpdateTimeMode.默认, 0);
    void F_收回(Zarn_Timer t)
    {
        // Clears both references so that an idle timer does not keep its former owner or callback
        // alive.
        t._Owner = null;
        t._OnComplete = null;
        _空闲.Push(t);
    }

    public int AddTimer(object owner, float 单次循环时间, Action OnComplete, float 延时启动时间,
        Zarn_UpdateTimeMode 更新模式, int 循环次数)
    {
        int id = F_创建ID();
        _AddTimes[id] = F_取计时器().F_设置(owner, id, 单次循环时间, OnComplete, 延时启动时间, 更新模式, 循环次数);
        return id;
    }

    public void AddTimer(object owner, int ID, float 单次循环时间, Action OnComplete, float 延时启动时间,
        Zarn_UpdateTimeMode 更新模式, int 循环次数)
    {
        Log.Info($"AddTimes>>{(_AddTimes.ContainsKey(ID) ? "修改" : "添加")}>>ID>>{ID}");
        // Reusing an ID replaces the pending timer at once and a running one at the next F_Update,
        // which starts the count anew.
        _AddTimes[ID] = new Zarn_Timer(owner, ID, 单次循环时间, OnComplete, 延时启动时间, 更新模式, 循环次数);
    }

    public void RemoveTimer(int ID)
    {
        // Only marks the timer: it stays in _Times until its current cycle ends, and is then
        // dropped without a callback.
        if (_Times.TryGetValue(ID, out var t)) t._Is完成 = true;
        if (_AddTimes.TryGetValue(ID, out var p)) p._Is完成 = true;
    }

    /// <summary>A fresh id, never one of a live or pending timer.</summary>
    public int F_创建ID()
    {
        int id;
        do id = Guid.NewGuid().GetHashCode();
        while (_Times.ContainsKey(id) || _AddTimes.ContainsKey(id));
        return id;
    }

    protected override void OnFocusChanged(bool focused) => _mIsFocus = focused;

    protected override void OnFrame() => F_Update();

    internal void F_Update()
    {
        // A callback may start timers during the loop below; adding them to _Times there would
        // break the enumeration, so they wait here and begin counting next frame.
        foreach (var kv in _AddTimes) _Times[kv.Key] = kv.Value;
        _AddTimes.Clear();
        // Without focus no timer advances, in any mode; new ones have still been taken over above.
        if (!_mIsFocus || _Times.Count == 0) return;

        float dt = Clock.DeltaTime, undt = Clock.UnscaledDeltaTime;
        foreach (var kv in _Times)
        {
            var t = kv.Value;
            if (!t.UpdateTime(dt, undt, 1)) continue;
            if (t._Is完成 || t.OwnerGone) { _DeleteTimesID.Add(kv.Key); continue; }
            try { t._OnComplete?.Invoke(); }
            catch (Exception e) { Log.Exception(e, $"timer {kv.Key}"); }
            // Reached even if the callback threw, so a failing one-shot is not repeated.
            // UpdateTime has already lowered the count: 3 fires three times, while 1 and 0 both
            // fire once.
            if (t._循环次数 <= 0) { t._Is完成 = true; _DeleteTimesID.Add(kv.Key); }
        }
        foreach (var id in _DeleteTimesID)
            if (_Times.Remove(id, out var done)) F_收回(done);
        _DeleteTimesID.Clear();
    }
}
