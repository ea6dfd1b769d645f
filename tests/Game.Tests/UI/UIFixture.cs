/*
 * Builds and tears down the world that the UI tests run in. Engine state, the store backend, the
 * clock and the launcher flags are process-wide, so the constructor resets them and Dispose undoes
 * part of that.
 */
using System.Numerics;
using Trova.Game;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.UI;

/// <summary>A fresh engine with the real "UIManager" template, a memory store and a log capture.</summary>
public sealed class UIWorld : IDisposable
{
    public readonly CaptureSink Sink = new() { IgnoresSwitch = true };
    public readonly Engine Engine;
    public readonly MemoryGameStore Store;
    public UIManager M;

    public UIWorld(MemoryGameStore store = null, bool build = true)
    {
        Engine = Engine.Reset(7);
        Log.AddSink(Sink);
        Store = store ?? new MemoryGameStore();
        GameStore.Backend = Store;
        Clock.TimeScale = 1;
        GameManager.F_重置静态();
        Launcher._开启柳丁 = false;
        Launcher._是PCUI = false;
        Launcher._是固定遥感 = false;
        UITemplates.Register(Engine);
        // Comes last, because the manager is built from the template registered above. With build
        // false, M stays null and Panel<T> cannot be used.
        if (build) M = UIManager.Instance;
    }

    public T Panel<T>() where T : UIPanelBase => M.F_GetUIPanel<T>();

    public void Step(int frames = 1, float dt = 1f / 60)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>
    /// Rounds up to whole frames: 0.25 s is 15, and 0.01 s still runs one.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Ceiling(s * 60));

    public Devices Dev => Devices.Of(Engine);

    /// <summary>Press and release a key over two frames.</summary>
    public void Tap(Key k)
    {
        Dev.SetKey(k, true); Step();
        Dev.SetKey(k, false); Step();
    }

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        Clock.TimeScale = 1;
        Launcher._开启柳丁 = false;
    }
}
