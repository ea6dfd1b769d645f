/*
 * Plays two scenarios on a headless game: walking through the gate from map 102 to 101, and
 * dragging the music slider in the pause panel. Both start from a record kept in memory, which
 * Continue boots with the mask panel left working and starts with Enter. Input goes in through the
 * key and mouse devices, then frames are stepped and the panels and managers are read through
 * their static instances.
 */
using System.Numerics;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Screens;

/// <summary>The interface on the real boot with the real mask panel: a gate's wipe and the pause panel's volumes.</summary>
public class RealBootInterfaceTests
{
    static MemoryGameStore SaveAt102()
    {
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(102, 0) };
        rec._List_对话类型_ID_已完成.AddRange(new[] { 1001, 1002, 1003 });
        var store = new MemoryGameStore();
        // The record is stored as JSON under the game's own key before the boot, so the menu has a
        // game to continue.
        store.SetString(DataManager._PlayerData_Key, Records.ToJson(rec));
        return store;
    }

    static TestGame Continue(MemoryGameStore store)
    {
        var g = new TestGame(store, instantMasks: false);
        g.Tap(Key.Enter);
        Assert.True(g.StepUntil(() => GameManager._CanPlay && g.Player != null, 400), "the menu starts the saved game");
        return g;
    }

    [Fact]
    public void A_gate_wipes_with_the_rectangle_changes_the_map_once_under_it_and_hands_play_back()
    {
        var g = Continue(SaveAt102());
        var mask = UIManager.Instance.F_GetUIPanel<UI_LoadingMask>();
        int switches = 0;
        Action<Event_切换地图_开始> on = _ => switches++;
        // The delegate is kept in a variable because removing the listener at the end needs the
        // same one.
        Zarn_EventManager.Instance.AddListener(on);

        g.Press(Key.S, true); g.Step(18); g.Press(Key.S, false);
        g.Press(Key.A, true);
        Assert.True(g.StepUntil(() => mask._可见性, 240), "walking into the west gate starts the wipe");
        g.Press(Key.A, false);
        Assert.True(mask._Rect_矩形锚点.Owner.ActiveSelf);
        Assert.False(mask._Img_SDF_圆形遮罩.Owner.ActiveSelf);
        Assert.False(GameManager._CanPlay);                          // no walking under the mask
        Assert.Equal(102, g.ShownMap);

        Assert.True(g.StepUntil(() => g.ShownMap == 101, 120), "the map changes under the covered screen");
        Assert.True(g.StepUntil(() => GameManager._CanPlay && !mask._可见性, 120), "the wipe opens and play resumes");
        Assert.Equal(1, switches);
        // One more second of play would show a second, late switch, such as being sent straight
        // back.
        g.Step(60);
        Assert.Equal(1, switches);
        Zarn_EventManager.Instance.RemoveListener(on);
        Assert.DoesNotContain(g.Log.Lines, l => l.Text.Contains("Exception"));
    }

    [Fact]
    public void Music_set_with_the_mouse_in_the_pause_panel_survives_a_restart()
    {
        var store = SaveAt102();
        var g = Continue(store);
        g.Tap(Key.Escape);
        var pause = UIManager.Instance.F_GetUIPanel<UI_Pause>();
        Assert.True(pause._可见性);
        g.Step(20);                                                  // the panel slides in
        // Read only after the slide, since the mouse positions below are computed from where the
        // track comes to rest.
        var track = pause._Slider_音乐.GetComponent<RectBox>().CanvasRect;
        var d = Devices.Of(g.Engine);
        var from = new Vector2(track.Right - 4, track.Center.Y);
        var to = new Vector2(track.X + track.W * 0.3f, track.Center.Y);
        d.MoveMouse(from); g.Step();
        d.SetMouse(MouseButton.Left, true); g.Step();
        // Six one-frame moves; the last has i / 6 = 1, so the pointer is exactly on the target
        // before the button goes up.
        for (int i = 1; i <= 6; i++) { d.MoveMouse(Vector2.Lerp(from, to, i / 6f)); g.Step(); }
        d.SetMouse(MouseButton.Left, false); g.Step();
        Assert.InRange(pause._Slider_音乐.Value, 0.2f, 0.4f);
        // The drag only lands near 0.3, so the later checks compare with the value really reached.
        float set = pause._Slider_音乐.Value;
        Assert.Equal(set, AudioManager.Instance._AudioS_BGM.Volume, 3);
        g.Tap(Key.Escape);
        Assert.False(pause._可见性);
        Assert.True(GameManager._CanPlay);

        var again = Continue(store);
        var p2 = UIManager.Instance.F_GetUIPanel<UI_Pause>();
        Assert.Equal(set, p2._Slider_音乐.Value, 3);
        Assert.Equal(set, AudioManager.Instance._AudioS_BGM.Volume, 3);
        Assert.Equal(1f, p2._Slider_音效.Value, 3);
    }
}
