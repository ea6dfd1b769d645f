/*
 * Plays conversations and screen wipes in a fresh UIWorld and checks what is shown, what blocks
 * clicks and how often the end action runs. Dialogue tests start lines on UI_对话 directly and
 * advance them with key taps. Mask tests raise Event_请求LoadingMask, so the event route into
 * UI_LoadingMask is exercised too; the rectangle theory calls a static function and needs no
 * world. Waits are counted in 1/60 s frames and sit just before or after an expected change.
 */
using System.Numerics;
using Trova.Game;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.UI;

public class DialogueTests
{
    /// <summary>
    /// Keeps the tuples in order as the lines of one conversation. The number selects the name
    /// label: the first test expects 1 to show 赵大: and 2 to show 京娘:.
    /// </summary>
    static DataInfo_一条对话 Lines(params (int who, string text)[] lines) => new()
    {
        _对话ID = 9999,
        _对话内容 = lines.Select(l => new DataInfo_对话内容_Item { _说话人ID = l.who, _说话内容 = l.text }).ToList(),
    };

    [Fact]
    public void Dialogue_types_completes_on_a_press_advances_on_the_next_and_ends_once_while_halted()
    {
        using var w = new UIWorld();
        w.Step();
        // With game time stopped, the typing, waiting and fading below can pass only if the panel
        // runs on real time.
        Clock.TimeScale = 0;
        var ui = w.Panel<UI_对话>();
        ui._打字间隔 = 0.2f;
        ui.F_显示();
        int ended = 0;
        ui.F_开始对话(Lines((1, "五个字的话"), (2, "第二句")), () => ended++);
        w.Step(2);
        Assert.Equal("赵大:", ui._Text_说话的人Name.Text);
        Assert.True(w.Sink.Has(LogLevel.Error, "赵大:五个字的话"));

        // 27 frames plus the two above make about 0.48 s, where one character is expected; 12 more
        // frames reach about 0.68 s and two characters.
        w.Seconds(0.45f);
        Assert.Equal("五", ui._Text_对话文本.Text);
        w.Seconds(0.2f);
        Assert.Equal("五个", ui._Text_对话文本.Text);

        w.Tap(Key.J);                          // completes at the end of this interval
        w.Seconds(0.25f);
        Assert.Equal("五个字的话", ui._Text_对话文本.Text);
        w.Seconds(1f);                         // waits for a press; holding nothing does not advance
        Assert.Equal("赵大:", ui._Text_说话的人Name.Text);

        w.Tap(Key.Space);
        w.Step();
        Assert.Equal("京娘:", ui._Text_说话的人Name.Text);
        w.Dev.SetKey(Key.K, true);             // held down through the whole line: completes it, never advances
        w.Seconds(1.5f);
        Assert.Equal("第二句", ui._Text_对话文本.Text);
        w.Dev.SetKey(Key.K, false);
        w.Step(3);
        Assert.Equal(0, ended);
        Assert.True(ui._正在对话);

        w.Tap(Key.Enter);
        w.Step(3);
        Assert.Equal(1, ended);
        Assert.False(ui._正在对话);
        w.Seconds(0.4f);
        Assert.Equal(0, ui._CG.Alpha, 3);
        Assert.False(ui._CG.BlocksRaycasts);
        Assert.False(ui._可见性);
        w.Seconds(1f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_new_dialogue_abandons_the_running_one_and_closing_runs_no_end_action()
    {
        using var w = new UIWorld();
        w.Step();
        var ui = w.Panel<UI_对话>();
        int first = 0, second = 0;
        ui.F_开始对话(Lines((0, "甲")), () => first++);
        w.Step(3);
        ui.F_开始对话(Lines((0, "乙")), () => second++);
        // Half a second is enough to type the single character, so the one press that follows ends
        // the line instead of completing it.
        w.Seconds(0.5f);
        w.Tap(Key.E);
        w.Step(3);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        ui.F_显示();
        ui.F_开始对话(Lines((0, "丁")), () => { });   // started while the last one fades: it stays up
        w.Seconds(0.5f);
        Assert.True(ui._可见性);
        Assert.Equal(1, ui._CG.Alpha, 3);

        // The counter is still 0, so it can be reused here: closing, unlike finishing, must leave
        // it there even when keys are pressed afterwards.
        ui.F_开始对话(Lines((0, "丙")), () => first++);
        w.Step(3);
        ui.F_关闭对话();
        w.Tap(Key.E); w.Tap(Key.E);
        Assert.Equal(0, first);
        Assert.False(ui._正在对话);
    }
}

public class LoadingMaskTests
{
    /// <summary>
    /// The floats are the shape at the end of the wipe. A cover ends at thickness 1, radius 0 in
    /// both directions; a reveal ends at 0 and 0 inward but at 1 and 1 outward. The panel stays
    /// visible only after a cover.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f, 0f)]
    [InlineData(true, true, 1f, 0f)]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(false, true, 1f, 1f)]
    public void Circle_runs_its_action_once_at_the_end_in_real_time_while_halted(bool cover, bool outward, float thickness, float radius)
    {
        using var w = new UIWorld();
        w.Step();
        Clock.TimeScale = 0;
        var mask = w.Panel<UI_LoadingMask>();
        int ran = 0;
        Event_请求LoadingMask.Trigger_圆形遮罩(0.5f, cover, outward, () => ran++);
        Assert.True(mask._可见性);
        Assert.True(mask._CG.BlocksRaycasts);
        // 24 frames are 0.4 s, short of the 0.5 s wipe; the next 12 reach 0.6 s, so the action
        // must fire between the two checks.
        w.Seconds(0.4f);
        Assert.Equal(0, ran);
        w.Seconds(0.2f);
        Assert.Equal(1, ran);
        var img = mask._Img_SDF_圆形遮罩;
        Assert.Equal(thickness, img.GetFloat(UIImage.OutlineProperty), 3);
        Assert.Equal(radius, img.GetFloat(UIImage.RadiusProperty), 3);
        Assert.Equal(cover, mask._可见性);
        w.Seconds(1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_new_request_cancels_the_running_wipe_and_its_action()
    {
        using var w = new UIWorld();
        w.Step();
        int first = 0, second = 0;
        Event_请求LoadingMask.Trigger_圆形遮罩(0.5f, true, false, () => first++);
        w.Seconds(0.2f);
        // The circle is 0.2 s into its 0.5 s when this arrives. Revealing towards the left, the
        // band shrinks to a zero-width strip on the left edge.
        Event_请求LoadingMask.Trigger_矩形遮罩(0.5f, false, new Vector2Int(-1, 0), () => second++);
        w.Seconds(0.6f);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        var mask = w.Panel<UI_LoadingMask>();
        Assert.Equal(Vector2.Zero, mask._Rect_矩形锚点.AnchorMin);
        Assert.Equal(new Vector2(0, 1), mask._Rect_矩形锚点.AnchorMax);
        Assert.False(mask._可见性);
        Assert.False(mask._Img_SDF_圆形遮罩.Owner.ActiveSelf);
    }

    /// <summary>
    /// The last four numbers are the collapsed rectangle's lower and upper anchors. Covering to the
    /// right (1, 0) grows from the left edge, (0,0) to (0,1); revealing to the right shrinks onto
    /// the right edge, (1,0) to (1,1). A diagonal cover starts from a corner point, and (2, 0)
    /// leaves the full rectangle.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0, 0f, 0f, 0f, 1f)]
    [InlineData(true, 0, 1, 0f, 0f, 1f, 0f)]
    [InlineData(true, -1, 0, 1f, 0f, 1f, 1f)]
    [InlineData(true, 0, -1, 0f, 1f, 1f, 1f)]
    [InlineData(true, 1, 1, 0f, 0f, 0f, 0f)]
    [InlineData(false, 1, 0, 1f, 0f, 1f, 1f)]
    [InlineData(false, 0, 1, 0f, 1f, 1f, 1f)]
    [InlineData(false, 0, -1, 0f, 0f, 1f, 0f)]
    [InlineData(false, 2, 0, 0f, 0f, 1f, 1f)]
    public void Rectangle_starts_or_ends_at_the_edge_of_its_direction(bool cover, int dx, int dy, float ax, float ay, float bx, float by)
    {
        var (min0, max0, min1, max1) = UI_LoadingMask.F_矩形起止(cover, new Vector2Int(dx, dy));
        // A cover starts collapsed and ends full, a reveal the reverse, so the pair to compare
        // swaps with the flag.
        var edgeMin = cover ? min0 : min1;
        var edgeMax = cover ? max0 : max1;
        Assert.Equal(new Vector2(ax, ay), edgeMin);
        Assert.Equal(new Vector2(bx, by), edgeMax);
        Assert.Equal(Vector2.Zero, cover ? min1 : min0);
        Assert.Equal(Vector2.One, cover ? max1 : max0);
    }

    /// <summary>
    /// Climbs from each object hit through its parents, so a hit on a child image of the mask panel
    /// counts as the mask.
    /// </summary>
    static bool MaskUnder(UIWorld w, Vector2 px)
    {
        var hits = new List<RaycastHit>();
        UIEvents.Of(w.Engine).RaycastAll(px, hits);
        var mask = w.Panel<UI_LoadingMask>().Owner.Transform;
        foreach (var h in hits)
            for (var t = h.Object.Transform; t != null; t = t.Parent)
                if (t == mask) return true;
        return false;
    }

    [Fact]
    public void An_opening_wipe_lets_clicks_through_once_play_runs_again()
    {
        using var w = new UIWorld();
        w.M.F_Init();
        w.Step();
        // A band wiping right leaves from the left edge, so the right edge stays covered longest.
        var right = new Vector2(1900, 540);
        var left = new Vector2(10, 540);
        GameManager.F_暂停();
        Event_请求LoadingMask.Trigger_圆形遮罩(0.5f, false, true, () => { });
        w.Step(3);
        Assert.True(MaskUnder(w, right));     // halted under the reveal: the mask still guards the game

        GameManager.F_继续();
        w.Step();
        Assert.False(MaskUnder(w, right));

        Event_请求LoadingMask.Trigger_矩形遮罩(0.5f, false, new Vector2Int(1, 0), () => { });
        Assert.False(MaskUnder(w, right));    // a map change resumes play before its band slides off
        w.Step(3);
        Assert.False(MaskUnder(w, right));

        GameManager.F_暂停();
        Event_请求LoadingMask.Trigger_矩形遮罩(0.5f, true, new Vector2Int(1, 0), () => { });
        w.Step(3);
        GameManager.F_继续();
        w.Step();
        Assert.True(MaskUnder(w, left));      // a closing wipe blocks to the end whatever the game does
    }

    [Fact]
    public void Unknown_kind_logs_hides_and_skips_the_action()
    {
        using var w = new UIWorld();
        w.Step();
        int ran = 0;
        // 7 takes the panel's error path; the second that follows gives a wrongly kept action time
        // to run.
        Event_请求LoadingMask.Trigger(new Event_请求LoadingMask { _Enum_过度类型 = (Enum_过度类型)7, _action = () => ran++ });
        w.Seconds(1);
        Assert.True(w.Sink.Has(LogLevel.Error, "未知的过度类型7"));
        Assert.Equal(0, ran);
        Assert.False(w.Panel<UI_LoadingMask>()._可见性);
    }
}
