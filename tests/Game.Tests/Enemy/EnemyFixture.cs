using System.Numerics;
using System.Text.Json;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Enemy;

/// <summary>A stand-in player: a tagged body that records the hits it takes.</summary>
public sealed class FakePlayer : HitRecorder
{
    protected override int Side => 1;
}

/// <summary>An arrow that records how it was launched.</summary>
public sealed class RecordingArrow : C_弹道_弓箭
{
    /// <summary>
    /// Time is the game clock at launch, which lets a test measure the gap between two shots.
    /// </summary>
    public static readonly List<(Vector2 Dir, float Damage, Vector2 From, float Time)> Launches = new();
    /// <summary>
    /// The base launch is not called, so a launch is only written down here.
    /// </summary>
    public override void F_Init(Vector2 dir, float 伤害) => Launches.Add((dir, 伤害, Transform.Position, Clock.Time));
}

/// <summary>
/// Boots the enemy side headless: tables from content/, the real templates and clip events, and fixture
/// frames when the art is not in this tree.
/// </summary>
public abstract class EnemyTestBase : GameTestBase
{
    /// <summary>Frame layout of the actors (state, fps, frames, loop), as the art draws them.</summary>
    static readonly Dictionary<string, (string Set, (string State, float Fps, int Frames, bool Loop)[] States)> Actors = new()
    {
        ["lvlin_caozei"] = ("绿林草贼", Common(("攻击_1_劈砍", 14, 8), ("攻击_2_横扫", 14, 8))),
        ["lvlin_maozei"] = ("绿林蟊贼", Common(("攻击_1_射箭", 12, 8))),
        ["xiujinlou_jianwei"] = ("绣金楼剑卫", Common(("攻击_1_刺剑", 14, 7), ("攻击_2_连斩", 14, 9))),
        ["xiujinlou_fengwei"] = ("绣金楼风卫", Common(("攻击_1_连弩", 12, 8))),
        ["shenwaishen"] = ("身外身法", Common(("攻击_1_掌击", 14, 7), ("攻击_2_分身突进", 14, 8))),
        ["juxing_sanqi"] = ("聚形散气", Common(("攻击_1_散气弹", 12, 9))),
    };

    /// <summary>
    /// Joins the six states shared by the actors with the attacks of one actor; the attack tuples
    /// carry no loop flag because it is added here.
    /// </summary>
    static (string, float, int, bool)[] Common(params (string, float, int)[] attacks)
    {
        var l = new List<(string, float, int, bool)>
        {
            ("站立", 8, 6, true), ("移动", 12, 8, true), ("受击", 12, 3, false), ("僵直", 10, 3, false),
            ("死亡前跳跃", 8, 4, true), ("倒地", 10, 4, false),
        };
        // Attacks play once: 8 frames at 14 fps last about 0.57 s, and the clip's events have to
        // fit into that length.
        l.AddRange(attacks.Select(a => (a.Item1, a.Item2, a.Item3, false)));
        return l.ToArray();
    }

    /// <summary>
    /// Stays null when the real art is used, which tells Dispose that there is nothing to delete.
    /// </summary>
    protected string TempRoot;

    protected EnemyTestBase()
    {
        // A fixed seed gives each test the same starting point for its random draws.
        Rand.Seed(7);
        var real = ContentPaths.Root;
        // One actor's file decides for the whole set: if it is missing, layouts for all the actors
        // listed above are generated.
        if (!File.Exists(Path.Combine(real, "anim", "lvlin_caozei.json"))) BuildFixtureContent(real);
        SODataRegistry.RegisterAll(Engine.Current);
        // The value is discarded; the property is read only for what reading it sets up.
        _ = DataManager.Instance;
        RecordingArrow.Launches.Clear();
        // The recording arrow takes the path that EnemyTemplates names for arrows, so shots fired
        // in tests end up in Launches.
        Engine.Current.Templates.Register(EnemyTemplates.Path_弓箭, BuildArrow);
        EnemyTemplates.Register(Engine.Current);
    }

    void BuildFixtureContent(string real)
    {
        // The fresh GUID keeps runs side by side, or a folder left over from an earlier run, from
        // colliding.
        TempRoot = Path.Combine(Path.GetTempPath(), "trova-enemy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(TempRoot, "anim"));
        // Tables and clip events are copied from the real content; only the frame layouts are made
        // up, so tests still judge the authored numbers and timings.
        CopyDir(Path.Combine(real, "SOData"), Path.Combine(TempRoot, "SOData"));
        foreach (var f in Directory.GetFiles(Path.Combine(real, "anim"), "*.events.json"))
            File.Copy(f, Path.Combine(TempRoot, "anim", Path.GetFileName(f)));
        var sprites = Sprites.Of(Engine.Current);
        // From here on content is looked up in the temporary folder; the copies above read from
        // the saved real path.
        ContentPaths.Root = TempRoot;
        foreach (var (file, (set, states)) in Actors)
        {
            var doc = new
            {
                actor = set,
                sets = new[]
                {
                    new
                    {
                        name = set,
                        states = states.Select(s => new
                        {
                            name = s.State, fps = s.Fps, loop = s.Loop,
                            frames = Enumerable.Range(0, s.Frames).Select(i => $"{file}_{s.State}_{i}").ToArray(),
                        }).ToArray(),
                    },
                },
            };
            // Sprite names must match the frame names written in the JSON exactly, for example
            // lvlin_caozei_站立_0. The images are plain white, since only names and counts matter.
            foreach (var s in states)
                for (int i = 0; i < s.Frames; i++) sprites.Add(new Sprite($"{file}_{s.State}_{i}", Texture.White, 0, 0, 64, 64));
            File.WriteAllText(Path.Combine(TempRoot, "anim", file + ".json"), JsonSerializer.Serialize(doc));
        }
        sprites.Add(new Sprite("fx_烟雾爆炸_0", Texture.White, 0, 0, 64, 64));
        File.WriteAllText(Path.Combine(TempRoot, "anim", "effects.json"),
            "{\"sets\":[{\"name\":\"烟雾爆炸\",\"states\":[{\"name\":\"播放\",\"fps\":16,\"loop\":false,\"frames\":[\"fx_烟雾爆炸_0\"]}]}]}");
    }

    /// <summary>
    /// Copies the files of one folder only and does not descend into subfolders. File.Copy throws
    /// if a target already exists, so the target has to start empty.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    public override void Dispose()
    {
        base.Dispose();
        // The folder goes after the base has shut down. A file still in use raises IOException,
        // which is swallowed so that cleanup cannot fail a passing test; other exceptions get
        // through.
        if (TempRoot != null) try { Directory.Delete(TempRoot, true); } catch (IOException) { }
    }

    static SceneObject BuildArrow()
    {
        var o = new SceneObject("C_弹道_弓箭");
        // Switched off before any part is added, so the arrow stays inactive while it is put
        // together.
        o.SetActive(false);
        var rb = o.AddComponent<RigidBody>();
        rb.Type = BodyType.Kinematic;
        var col = o.AddComponent<CircleCollider>();
        col.IsTrigger = true;
        col.Radius = 0.2f;
        var model = new SceneObject("Model", o.Transform);
        model.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<RecordingArrow>();
        // Nothing else here fills these two references, so they are set by hand.
        a._RB2D = rb;
        a._Tsf_Model = model.Transform;
        return o;
    }

    protected static FakePlayer MakePlayer(Vector2 at)
    {
        var o = new SceneObject("Player") { Tag = "Player", Layer = 3 };
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        // A kinematic body is not pushed by forces, so the player stays where the test puts it.
        rb.Type = BodyType.Kinematic;
        o.AddComponent<CircleCollider>().Radius = 0.4f;
        return o.AddComponent<FakePlayer>();
    }

    /// <summary>A live enemy of a kind at a spawn point, shown by its "map".</summary>
    protected static T Spawn<T>(string kind, Vector2 at, Transform map = null) where T : EnemyAI_Base
    {
        var o = Engine.Current.Templates.Create(kind, map);
        var ai = o.GetComponent<T>();
        Assert.NotNull(ai);
        // The spawn point has to be set before the enemy is shown, because showing places it
        // there.
        ai.F_设置出生点(at);
        ai.F_显示();
        return ai;
    }

    /// <summary>
    /// Null means that the machine has no current state; the name alone could not tell that apart
    /// from a real state.
    /// </summary>
    protected static EnemyStateName_Type? StateOf(EnemyAI_Base ai) => ai._FSM.currState == null ? null : ai._FSM.currStateName;

    /// <summary>
    /// The from point is where the blow comes from, and the enemy is pushed away from it. With the
    /// default knock a test needs to give only damage, stagger and place.
    /// </summary>
    protected static AttackInfo Hit(float damage, float stagger, Vector2 from, float knock = 4) =>
        new(damage) { atk_僵直 = stagger, atk_Pos = from, atk_击退力度 = knock };
}
