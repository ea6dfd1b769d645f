using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests;

/// <summary>A fresh engine, an in-memory store and a captured log for every test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly CaptureSink Logs = new();
    protected readonly MemoryGameStore Store = new();
    readonly string _oldRoot;

    protected GameTestBase()
    {
        Engine.Reset();
        GameStore.Backend = Store;
        Log.AddSink(Logs);
        _oldRoot = ContentPaths.Root;
        DataManager._保存请求 = null;
        DataManager._保存后 = null;
    }

    protected static void Frame(float dt = 1 / 60f) => Engine.Current.Step(dt);

    /// <summary>Frames for <paramref name="seconds"/>, or until <paramref name="until"/> holds after one.</summary>
    protected static void Run(float seconds, Func<bool> until = null)
    {
        int n = (int)MathF.Ceiling(seconds * 60);
        for (int i = 0; i < n; i++)
        {
            Frame();
            if (until != null && until()) return;
        }
    }

    protected int Count(LogLevel level, string fragment) => Logs.Lines.Count(l => l.Level == level && l.Text.Contains(fragment));

    public virtual void Dispose()
    {
        Log.RemoveSink(Logs);
        ContentPaths.Root = _oldRoot;
        Clock.TimeScale = 1;
    }
}
