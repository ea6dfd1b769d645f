using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>The player's effects: the smoke puff of a form change and the two armoured slams.</summary>
public static partial class EffectTemplates
{
    public const string _Path_烟雾 = "Effect_烟雾";
    public const string _Path_铠甲重击1 = "Effect_铠甲重击1";
    public const string _Path_铠甲重击2 = "Effect_铠甲重击2";

    public static void Register(Engine e)
    {
        e.Templates.Register(_Path_烟雾, () => Build(_Path_烟雾, "烟雾", 0.5f));
        e.Templates.Register(_Path_铠甲重击1, () => Build(_Path_铠甲重击1, "铠甲重击1", 0.563f));
        e.Templates.Register(_Path_铠甲重击2, () => Build(_Path_铠甲重击2, "铠甲重击2", 0.625f));
    }

    static SceneObject Build(string name, string set, float 时长)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.SortingLayer = "Effects";
        var ani = o.AddComponent<Animator>();
        var cp = AnimationLibrary.Get("effects", set);
        if (cp != null)
        {
            ani.SwapController(cp);
            var first = cp.DefaultState;
            if (first != null && first.Frames.Length > 0) sr.Sprite = first.Frames[0];
        }
        o.AddComponent<C_玩家特效>()._最短时长 = 时长;
        return o;
    }

    /// <summary>A smoke of the effects sheet drawn over actors, built inactive; <paramref name="play"/> starts its
    /// "播放" clip on the template so every copy begins playing.</summary>
    public static SceneObject F_烟雾(string name, string set, bool play)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var sr = root.AddComponent<SpriteRenderer>();
        sr.SortingLayer = "Default";
        sr.SortingOrder = 5;
        var ani = root.AddComponent<Animator>();
        ani.Target = sr;
        var clips = AnimationLibrary.Get("effects", set);
        if (clips != null)
        {
            ani.SwapController(clips);
            if (play && clips.HasState("播放")) ani.Play("播放");
        }
        return root;
    }
}
