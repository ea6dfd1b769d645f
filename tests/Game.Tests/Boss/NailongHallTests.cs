/*
 * Builds hall 301 and its boss from the templates the game registers at boot and checks how they
 * are wired. The constructor defines the layers and registers the templates on the current engine,
 * and each test then creates what it needs from them. One test follows the map controller through
 * Init, show and hide; the other checks the hooks of the animation events against the components
 * the built boss carries.
 */
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests;

/// <summary>The boss as the game meets it: the real hall file through the map builder, the real art and templates.</summary>
public class NailongHallTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this setup runs before both of them.
    /// </summary>
    public NailongHallTests()
    {
        GameLayers.Define();
        GameLayers.F_设置碰撞();
        GameBoot.RegisterTemplates(Engine.Current);
    }

    [Fact]
    public void The_hall_builds_the_boss_by_its_kind_name_and_binds_its_doors_cups_fly_over_and_spawns()
    {
        var map = Engine.Current.Templates.Create("Map_301");
        var mc = map.GetComponent<MapController>().Init(301);
        Assert.False(Logs.Has(LogLevel.Error, "no template of that kind"));
        Assert.False(Logs.Has(LogLevel.Error, "奶龙:"));

        // The true argument takes in inactive objects, since the map has not been shown yet.
        var boss = Assert.Single(map.GetComponentsInChildren<EnemyAI_奶龙>(true));
        Assert.Contains(boss, mc._List_Enemy);
        Assert.NotNull(boss._Data_Boss);
        Assert.Equal(EnemyStateName_Type.站立, boss._FSM.currStateName);
        Assert.Equal(5, boss._List_Pos_生成酒位置.Count);
        Assert.Equal(new[] { mc._List_传送区域[0] }, boss._List_传送区域);
        Assert.Equal(new[] { 0, 1, 2 }, boss._List_运镜点.Select(s => s._Order));
        Assert.Equal(6, boss._List_Pos_小怪生成点.Count);
        foreach (var kind in boss._List_Enemty近战_Prefab.Concat(boss._List_Enemty远程_Prefab))
            Assert.True(Engine.Current.Templates.Has(kind), kind);

        // Every clip the boss can be told to play is in its art.
        var ani = boss._Data._Mono组件._Ani;
        // The clips come from three places: the normal moves, the phase-two move and four plain
        // states.
        foreach (var s in NailongTemplates.Moves.Append(EnemyAI_奶龙._常量_二阶段招式).Concat(new[] { "站立", "移动", "僵直", "倒地" }))
            Assert.True(ani.HasState(s), s);

        // Showing the map has to reach the boss, which locks the door and shows its bar; hiding
        // the map has to open the door again.
        mc.F_显示();
        Assert.True(mc._List_传送区域[0]._已上锁);
        Assert.True(boss._Data_Boss._UI_BossHP._可见性);
        mc.F_隐藏();
        Assert.False(mc._List_传送区域[0]._已上锁);
    }

    [Fact]
    public void Every_hook_of_the_real_clips_resolves_on_the_built_boss()
    {
        var boss = Engine.Current.Templates.Create(NailongTemplates.Boss);
        // A hook may be answered by a method on any component of the boss, so the distinct types
        // of all of them are passed.
        var types = boss.Components.Select(c => c.GetType()).Distinct().ToArray();
        Assert.Empty(AnimationLibrary.Validate("nailong", types));
    }
}
