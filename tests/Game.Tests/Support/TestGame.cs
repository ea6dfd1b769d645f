using System.Numerics;
using Trova.Game;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Support;

/// Boots the real game headless: boot scene, managers, "Game", main menu. Keeps saves in memory.
public sealed class TestGame
{
    static CaptureSink _lastSink;

    public Engine Engine { get; }
    public Launcher Launcher { get; }
    public MemoryGameStore Store { get; }
    public CaptureSink Log { get; } = new() { IgnoresSwitch = true };

    /// instantMasks: run a screen transition's action at once (for runs without the mask panel).
    public TestGame(MemoryGameStore store = null, BootSwitches switches = null, bool instantMasks = true, Action<Engine> beforeBoot = null, int seed = 1)
    {
        // One game per test: the previous one's log sink goes with its engine.
        if (_lastSink != null) Trova.Platform.Log.RemoveSink(_lastSink);
        _lastSink = Log;
        Engine = Engine.Reset(seed);
        Trova.Platform.Log.AddSink(Log);
        // Map overrides are process-wide: each game starts on the real maps unless its own set-up says otherwise.
        WorldTemplates.Overrides.Clear();
        beforeBoot?.Invoke(Engine);
        Launcher = GameBoot.Boot(Engine, switches);
        Store = store ?? new MemoryGameStore();
        GameStore.Backend = Store;
        StepUntil(() => Launcher._已完成, 600);
        if (instantMasks)
        {
            // The transition's action runs at once, and only here: the mask panel stands aside.
            var ev = Zarn_EventManager.Instance;
            var mask = UIManager.Exists ? UIManager.Instance.F_GetUIPanel<UI_LoadingMask>() : null;
            if (mask != null) { mask.F_订阅(); ev.RemoveListener<Event_请求LoadingMask>(mask.Event_请求LoadingMask); }
            ev.AddListener<Event_请求LoadingMask>(e => e?._action?.Invoke());
        }
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Engine.Step(1f / 60); }

    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++) { if (done()) return true; Step(); }
        return done();
    }

    public void Press(Key k, bool down) => Devices.Of(Engine).SetKey(k, down);

    /// Presses a key for a few frames, then lets it go.
    public void Tap(Key k, int frames = 2) { Press(k, true); Step(frames); Press(k, false); Step(); }

    public UI_对话 Dialogue => UIManager.Instance.F_GetUIPanel<UI_对话>();

    /// Reads the open dialogue to its end with key taps, as a player does; true when it ended (its end action ran).
    public bool ReadDialogue(int maxTaps = 300)
    {
        for (int i = 0; i < maxTaps && Dialogue._正在对话; i++) Tap(Key.Space);
        if (Dialogue._正在对话) return false;
        Step(2);
        return true;
    }

    /// Raises the interaction key event the way the prompt's button does.
    public static void Interact()
    {
        var im = MyInputManager.Instance;
        var t = typeof(MyInputManager);
        var field = t.GetField("_Key_Down_交互", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        if (field?.GetValue(im) is Action a) { a(); return; }
        t.GetMethod("F_Key_Down_交互E")?.Invoke(im, null);
    }

    /// Starts a new game the way the main menu does.
    public void NewGame()
    {
        Event_开始游戏.Trigger();
        Step(2);
    }

    public PlayerController Player => GameManager.Instance._PC;
    public int ShownMap => MapManager.Instance._Last_MapC?._MapID ?? -1;
}
