/*
 * Compares three kinds of singleton component: one made on demand that survives scene loads, one
 * made on demand that ends with its scene, and one that must be placed by hand. Small component
 * classes stand for each kind, two of them counting their OnAwake calls so that a rejected
 * duplicate shows as zero. The last test covers the kit's log wrapper and its static switch.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Kit;

public sealed class GlobalThing : Zarn_MonoSingleton<GlobalThing>
{
    public int Awakes;
    protected override void OnAwake() => Awakes++;
}

public sealed class SceneThing : Zarn_MonoSingleton_Common<SceneThing> { }

public sealed class PlacedThing : Zarn_MonoSingleton_Low<PlacedThing>
{
    public int Awakes;
    protected override void OnAwake() => Awakes++;
}

public class SingletonTests : GameTestBase
{
    [Fact]
    public void Global_instance_is_made_on_demand_named_after_the_type_and_survives_scene_loads()
    {
        var g = GlobalThing.Instance;
        // The getter creates both the object and the component, and names the object after the
        // type.
        Assert.Equal("GlobalThing", g.Owner.Name);
        Assert.Equal(1, g.Awakes);
        Assert.True(Logs.Has(LogLevel.Info, "全局单例：GlobalThing"));

        Engine.Current.RegisterScene("Game", _ => { });
        var load = Engine.Current.LoadSceneInBackground("Game");
        load.AllowActivation = true;
        // Loading takes several frames. The limit of 30 makes a load that never ends fail the next
        // check instead of hanging.
        for (int i = 0; i < 30 && !load.IsDone; i++) Frame();
        Assert.True(load.IsDone);
        Assert.Same(g, GlobalThing.Instance);
        Assert.True(g.Ok());
    }

    [Fact]
    public void A_second_global_instance_removes_itself_without_waking()
    {
        var first = GlobalThing.Instance;
        var second = new SceneObject("another").AddComponent<GlobalThing>();
        // The duplicate's removal is checked after a frame; its Awakes stays 0 because OnAwake is
        // skipped for it.
        Frame();
        Assert.True(second.Owner.IsDestroyed);
        Assert.Equal(0, second.Awakes);
        Assert.Same(first, GlobalThing.Instance);
    }

    [Fact]
    public void Scene_singleton_is_gone_after_a_scene_load_and_made_again()
    {
        var s = SceneThing.Instance;
        Assert.True(Logs.Has(LogLevel.Info, "单场景单例（可自动创建）：SceneThing"));
        Engine.Current.RegisterScene("Game", _ => { });
        var load = Engine.Current.LoadSceneInBackground("Game");
        load.AllowActivation = true;
        for (int i = 0; i < 30 && !load.IsDone; i++) Frame();
        Frame();
        var again = SceneThing.Instance;
        Assert.NotSame(s, again);
        Assert.True(again.Ok());
    }

    [Fact]
    public void Placed_singleton_is_never_made_on_demand()
    {
        Assert.Null(PlacedThing.Instance);
        Assert.True(Logs.Has(LogLevel.Warning, "该单例为空<<Trova.Game.Tests.Kit.PlacedThing>>"));
        // The getter returned null with a warning, and this shows it did not create an object on
        // the side.
        Assert.Null(Engine.Current.FindObject("PlacedThing"));

        var placed = new SceneObject("placed").AddComponent<PlacedThing>();
        var dup = new SceneObject("dup").AddComponent<PlacedThing>();
        Assert.Same(placed, PlacedThing.Instance);
        // No frame has run, so waking happens inside AddComponent; the first one placed wins and
        // the second is not woken.
        Assert.Equal((1, 0), (placed.Awakes, dup.Awakes));
        Assert.Equal(2, Count(LogLevel.Info, "单场单例（不可自动创建："));
    }

    [Fact]
    public void An_instance_of_a_previous_engine_is_not_reused()
    {
        var old = GlobalThing.Instance;
        Engine.Reset();
        // Nothing releases the old instance by hand, so the getter has to notice by itself that
        // its engine is gone.
        Assert.NotSame(old, GlobalThing.Instance);
    }

    [Fact]
    public void Kit_log_wrapper_obeys_its_switch()
    {
        Zarn_Log._IsEnbled = false;
        try
        {
            Zarn_Log.Log("a"); Zarn_Log.LogWarning("b"); Zarn_Log.LogError("c");
            Assert.Empty(Logs.Lines);
        }
        finally { Zarn_Log._IsEnbled = true; }
        Zarn_Log.LogWarning("b");
        Assert.True(Logs.Has(LogLevel.Warning, "b"));
    }
}
