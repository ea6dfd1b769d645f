/*
 * Checks CameraManager's following, limits, zoom, shake and letterboxing on a freshly reset
 * engine. Rig registers the camera template, fetches the manager and runs one frame; each test
 * then sets limits or a target and steps again before reading the rig's position. The expected
 * numbers all rest on a view 32 wide and 18 high, which is size 9 at sixteen by nine.
 */
using System.Numerics;
using Trova.Game;
using Trova.Platform;

namespace Trova.Game.Tests.World;

public class CameraTests
{
    static CameraManager Rig()
    {
        var e = Engine.Reset(1);
        CameraTemplates.Register(e);
        var cm = CameraManager.Instance;
        e.Step(1f / 60);
        return cm;
    }

    /// <summary>
    /// Limits are the map edges moved in by half the view, with the offset of 3 then taken off y.
    /// For 0 to 100 and 20 to -20, x runs from 16 to 84 and y from 20 - 9 - 3 = 8 down to -20 + 9 -
    /// 3 = -14. A map smaller than the view uses its middle, so 5 to -5 gives 0 - 3 = -3.
    /// </summary>
    [Theory]
    // left, right, top, bottom, target x, target y → rig x, rig y
    [InlineData(0, 10, 20, -20, 3, 0, 5, 0)]          // narrower than the view: held at the middle
    [InlineData(0, 100, 20, -20, -50, 100, 16, 8)]    // clamped to the lower x limit and the top y limit
    [InlineData(0, 100, 20, -20, 50, -3, 50, -3)]     // inside: follows
    [InlineData(0, 100, 20, -20, 500, -100, 84, -14)] // clamped to the upper x limit and the bottom
    [InlineData(0, 100, 5, -5, 50, 4, 50, -3)]        // lower than the view: held at the vertical middle
    public void Follow_stays_inside_the_map_and_centres_small_maps(float l, float r, float t, float b, float tx, float ty, float ex, float ey)
    {
        var cm = Rig();
        cm._镜头偏移 = new Vector2(0, 3);
        cm.F_刷新边界(l, r, t, b, -1);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector2(tx, ty);
        cm._Tsf_跟随目标 = target.Transform;
        Engine.Current.Step(1f / 60);
        var p = cm._Tsf_Camera.Position;
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    [Fact]
    public void Limits_follow_the_offset_and_narrow_maps_do_not_raise_the_follow_event()
    {
        var cm = Rig();
        int raised = 0;
        cm._On_LateUpdate += _ => raised++;
        // The map is 10 wide against a view of 32, so x is held at the middle and the follow event
        // must stay silent.
        cm.F_刷新边界(0, 10, 20, -20, -1);
        Assert.Equal(8, cm._CameraMaxY, 3);
        Assert.Equal(-14, cm._CameraMinY, 3);
        Assert.True(cm._水平保持中间);
        cm._Tsf_跟随目标 = new SceneObject("t").Transform;
        Engine.Current.Step(1f / 60);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Zoom_pulse_goes_down_and_back()
    {
        var cm = Rig();
        cm.F_屏幕缩放_闪一下(0.5f, 1);
        float min = 99;
        // Starts above any real size, so the first frame replaces it. A pulse of 1 should dip from
        // 9 to about 8 within the second.
        for (int i = 0; i < 60; i++) { Engine.Current.Step(1f / 60); min = MathF.Min(min, cm._Camera.Size); }
        Assert.InRange(min, 7.9f, 8.1f);
        Assert.Equal(9, cm._Camera.Size, 2);
    }

    /// <summary>
    /// 1600 by 1200 needs a height of 900, which is 0.75 of the screen, with 0.125 above and below.
    /// 2560 by 1080 needs a width of 1920, again 0.75, with bars at the sides.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 0, 0.125f, 1, 0.75f)]
    [InlineData(2560, 1080, 0.125f, 0, 0.75f, 1)]
    public void Letterbox_keeps_sixteen_by_nine(int w, int h, float x, float y, float vw, float vh)
    {
        var cm = Rig();
        var lb = cm._Camera.Owner.GetComponent<Zarn_Camera_Target_screen>();
        // ScreenSize is static, so the old function is kept and put back in finally.
        var old = Zarn_Camera_Target_screen.ScreenSize;
        Zarn_Camera_Target_screen.ScreenSize = () => (w, h);
        try
        {
            lb.UpdateCameraRect();
            var v = cm._Camera.ViewportRect;
            Assert.Equal(x, v.X, 3); Assert.Equal(y, v.Y, 3); Assert.Equal(vw, v.W, 3); Assert.Equal(vh, v.H, 3);
        }
        finally { Zarn_Camera_Target_screen.ScreenSize = old; }
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.5f, true)]
    public void Moving_a_limit_eases_only_for_longer_times(float time, bool eases)
    {
        var cm = Rig();
        cm.F_刷新边界(0, 100, 20, -20, -1);
        cm.F_更新上边界(30, time, -1);
        // The limit itself moves at once, 30 - 9 - 3 = 18; only the camera's approach is eased.
        Assert.Equal(18, cm._CameraMaxY, 3);
        Assert.Equal(eases, cm._启动补间跟随);
        if (!eases) return;
        var target = new SceneObject("t");
        target.Transform.Position = new Vector2(50, 0);
        cm._Tsf_跟随目标 = target.Transform;
        Engine.Current.Step(1f / 60);
        Assert.True(cm._Tsf_Camera.Position.X < 50, "easing pulls, it does not jump");
        for (int i = 0; i < 60; i++) Engine.Current.Step(1f / 60);
        Assert.False(cm._启动补间跟随);
        Assert.Equal(50, cm._Tsf_Camera.Position.X, 2);
    }

    [Fact]
    public void A_shake_under_external_control_keeps_the_scripted_offset_and_a_map_change_restores_the_size()
    {
        var cm = Rig();
        cm._由外部控制中 = true;
        cm._Camera.Transform.LocalPosition = new Vector2(7, 7);
        // The shake must not overwrite the local offset of (7, 7) while external control is on.
        cm.F_屏幕震动(0.01f, 0, 10, true);
        Engine.Current.Step(1f / 60);
        Assert.Equal(new Vector2(7, 7), cm._Camera.Transform.LocalPosition);

        cm._Curr镜头大小 = 14;
        Zarn.Event_切换地图_开始.Trigger();
        Assert.Equal(9, cm._Camera.Size);
        // External control ends with this refresh of the limits, which follows the map change
        // event.
        cm.F_刷新边界(-1);
        Assert.False(cm._由外部控制中);
    }
}
