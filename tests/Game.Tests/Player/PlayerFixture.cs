/*
 * Sets up a headless player for the tests that derive from it and takes the setup down again. The
 * constructor swaps in recorded audio, points the content root at a temporary folder if the drawn
 * animation file is missing, registers the templates and runs one frame. A derived test then calls
 * SpawnPlayer, which fills Pc; D, Moves and State read through Pc and are unusable before that.
 * Time moves only through Frame, Run and RunUntil.
 */
using System.Numerics;
using System.Text.Json;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Player;

/// <summary>
/// Boots what the player needs headless: tables, input, audio (recorded) and the real "Player" template with the
/// real move events. Until the drawn animations are in content/, a stand-in animation file with the same clip
/// names, rates and frame counts is written beside the real events file.
/// </summary>
public abstract class PlayerTestBase : GameTestBase
{
    protected readonly RecordingAudioOutput Sound = new();
    readonly IAudioOutput _oldOutput;
    readonly string _tempRoot;
    protected PlayerController Pc;
    protected Player_StateData D => Pc._Data;
    protected PlayerAni招式 Moves => Pc._PlayerAni招式;
    protected Player_StateName_Type State => Pc._FSM.currStateName;

    /// <summary>
    /// Frames divided by Fps gives the length that timing tests rely on: the first light attack is
    /// 7 / 16, about 0.44 s, and the dodge 8 / 16 = 0.5 s.
    /// </summary>
    static readonly (string State, float Fps, int Frames, bool Loop)[] Clips =
    {
        ("站立", 8, 6, true), ("移动", 12, 8, true),
        ("攻击_Player_轻攻击_1", 16, 7, false), ("攻击_Player_轻攻击_2", 16, 7, false), ("攻击_Player_轻攻击_3", 16, 8, false),
        ("攻击_Player_重攻击_1", 14, 10, false), ("攻击_Player_重攻击_2", 14, 10, false), ("攻击_Player_切手技_1", 16, 9, false),
        ("闪避", 16, 8, false), ("受击", 12, 3, false), ("吃东西", 10, 10, false), ("死亡前跳跃", 8, 4, true), ("倒地", 10, 4, false),
    };

    protected PlayerTestBase()
    {
        // Audio.Output is static, so the old one is kept for Dispose to put back.
        _oldOutput = Audio.Output;
        Audio.Output = Sound;
        var real = ContentPaths.Root;
        if (!File.Exists(Path.Combine(real, "anim", "zhaoda.json")))
        {
            // The random suffix keeps test instances from sharing a folder.
            _tempRoot = Path.Combine(Path.GetTempPath(), "trova-player-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(_tempRoot, "anim"));
            // These folders are linked, not copied, and a missing one is skipped.
            foreach (var dir in new[] { "SOData", "audio", "input", "fonts" })
                if (Directory.Exists(Path.Combine(real, dir)))
                    Directory.CreateSymbolicLink(Path.Combine(_tempRoot, dir), Path.Combine(real, dir));
            File.Copy(Path.Combine(real, "anim", "zhaoda.events.json"), Path.Combine(_tempRoot, "anim", "zhaoda.events.json"));
            File.WriteAllText(Path.Combine(_tempRoot, "anim", "zhaoda.json"), FixtureAnimation());
            File.WriteAllText(Path.Combine(_tempRoot, "anim", "effects.json"), FixtureEffects());
            ContentPaths.Root = _tempRoot;
            Sprites.Of(Engine.Current).Add(new Sprite("fixture_frame", Texture.White, 0, 0, 64, 160, 0.5f, 0f));
        }
        // Cleared once the root is settled, so animations loaded by an earlier test are not
        // reused.
        AnimationLibrary.Current.Clear();
        GameManager._CanPlay = true;
        GameManager._暂停游戏 = false;
        AudioTemplates.Register(Engine.Current);
        PlayerTemplates.Register(Engine.Current);
        // Instance is read here only for its effect, before the first frame runs.
        _ = DataManager.Instance;
        _ = MyInputManager.Instance;
        _ = AudioManager.Instance;
        Frame();
    }

    static string FixtureAnimation()
    {
        // Without moves, names starting with 攻击 are dropped along with 闪避 and 吃东西, so 女装 keeps 5
        // of the 13 clips.
        object Set(string name, bool withMoves) => new
        {
            name,
            states = Clips.Where(c => withMoves || !c.State.StartsWith("攻击") && c.State is not ("闪避" or "吃东西"))
                .Select(c => new { name = c.State, fps = c.Fps, loop = c.Loop, frames = Enumerable.Repeat("fixture_frame", c.Frames).ToArray() })
                .ToArray(),
        };
        return JsonSerializer.Serialize(new { actor = "赵大", sets = new[] { Set("大圣", true), Set("瘦", true), Set("胖", true), Set("女装", false) } });
    }

    static string FixtureEffects() => JsonSerializer.Serialize(new
    {
        sets = new[] { ("烟雾", 8), ("铠甲重击1", 9), ("铠甲重击2", 10) }.Select(s => new
        {
            name = s.Item1,
            states = new[] { new { name = "播放", fps = 16, loop = false, frames = Enumerable.Repeat("fixture_frame", s.Item2).ToArray() } },
        }).ToArray(),
    });

    /// <summary>A fresh player, placed and reset as the game flow does at a start.</summary>
    protected PlayerController SpawnPlayer(Vector2 at = default)
    {
        var o = Engine.Current.Templates.Create("Player");
        o.Transform.Position = at;
        // Both the transform and the body get the position, and the reset comes last so that it
        // acts on a placed player.
        Pc = o.GetComponent<PlayerController>();
        Pc._Rb2D.Position = at;
        Pc.F_重置状态();
        return Pc;
    }

    protected static MyInputManager Input => MyInputManager.Instance;

    /// <summary>Frames until the condition holds; the count, or -1 when it never did.</summary>
    protected static int RunUntil(Func<bool> done, int max = 600, float dt = 1 / 60f)
    {
        // A frame runs before the first check, so success returns at least 1 and callers can test
        // for > 0. The default limit of 600 frames is 10 s.
        for (int i = 1; i <= max; i++) { Frame(dt); if (done()) return i; }
        return -1;
    }

    protected static void Run(float seconds, float dt = 1 / 60f)
    {
        // The small margin absorbs rounding in the summed steps, so 0.5 s gives 30 frames rather
        // than 31.
        for (float t = 0; t < seconds - 1e-5f; t += dt) Frame(dt);
    }

    protected int Plays(string clip) => Sound.Plays.Count(p => p.Clip == clip);

    public override void Dispose()
    {
        // The static state is put back here. Deleting the temporary folder removes the links, not
        // the content behind them, and an IOException there does not fail the test.
        Audio.Output = _oldOutput;
        GameManager._CanPlay = false;
        base.Dispose();
        AnimationLibrary.Current.Clear();
        if (_tempRoot != null) try { Directory.Delete(_tempRoot, true); } catch (IOException) { }
    }
}
