/*
 * Walks through the menus as a player would: volume sliders, keyboard and pad focus, starting a
 * game, the support button, the channel link and the frame counter. Tests about remembered state
 * pass one MemoryGameStore to two UIWorlds in turn; the second world resets the engine, so
 * whatever it still knows came from the store. Focus tests call F_Init before showing the menu,
 * then let a frame pass before reading the selected button.
 */
using Trova.Game;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.UI;

public class MenuTests
{
    /// <summary>
    /// Gives the audio manager its three sources, since the UI template is the only one UIWorld
    /// registers. Call it after the world is built, because that resets the engine, and before the
    /// first step, so the sources are there when volumes are checked.
    /// </summary>
    static AudioManager Audio()
    {
        var am = AudioManager.Instance;
        am._AudioS_BGM = new SceneObject("BGM").AddComponent<AudioSource>();
        am._AudioS_UISFX = new SceneObject("UISFX").AddComponent<AudioSource>();
        am._AudioS_SFX = new SceneObject("SFX").AddComponent<AudioSource>();
        return am;
    }

    [Fact]
    public void Volumes_survive_a_restart_and_a_fresh_install_starts_at_full()
    {
        var store = new MemoryGameStore();
        using (var w = new UIWorld(store))
        {
            var am = Audio();
            w.Step();
            Assert.Equal(1, am._AudioS_BGM.Volume, 3);
            var pause = w.Panel<UI_Pause>();
            pause.F_显示_在主页中(true);
            pause._Slider_音乐.Value = 0.25f;
            // The effects slider drives both the game and the interface sources, while the music
            // slider drives the background music alone.
            pause._Slider_音效.Value = 0.6f;
            Assert.Equal(0.25f, am._AudioS_BGM.Volume, 3);
            Assert.Equal(0.6f, am._AudioS_SFX.Volume, 3);
            Assert.Equal(0.6f, am._AudioS_UISFX.Volume, 3);
            // The stored value and the save are checked after hiding, so closing the panel must be
            // enough to keep the settings.
            pause.F_隐藏();
            Assert.Equal(0.25f, store.GetFloat("_Slider_音乐"), 3);
            Assert.True(store.SaveCount > 0);
        }
        using (var w = new UIWorld(store))
        {
            // These sources are new, so a volume of 0.25 here can only have come from the store.
            var am = Audio();
            w.Step();
            Assert.Equal(0.25f, w.Panel<UI_Pause>()._Slider_音乐.Value, 3);
            Assert.Equal(0.25f, am._AudioS_BGM.Volume, 3);
            Assert.Equal(0.6f, am._AudioS_SFX.Volume, 3);
        }
    }

    [Fact]
    public void Keyboard_moves_the_focus_inside_the_menu_and_presses_and_backs_out()
    {
        using var w = new UIWorld();
        w.Step();
        w.M.F_Init();
        var menu = w.Panel<UI_MainMenu>();
        w.Panel<UI_InGame>().F_显示();   // the HUD's buttons must never take the menu's focus
        menu.F_显示();
        Assert.Equal(0, Clock.TimeScale);
        w.Step();
        var ev = UIEvents.Current;
        Assert.Same(menu._Btn_开始游戏.Owner, ev.Selected);
        Assert.True(menu._Btn_开始游戏.GetComponent<C_Button_三角指针>()._GO_三角指针.ActiveSelf);

        // The buttons run 开始游戏, 重新开始, 游戏设置, 退出游戏. Arrow keys and W/S are mixed because both must
        // move the focus, and the pointer mark has to leave the old button.
        w.Tap(Key.Down);
        Assert.Same(menu._Btn_重新开始.Owner, ev.Selected);
        Assert.False(menu._Btn_开始游戏.GetComponent<C_Button_三角指针>()._GO_三角指针.ActiveSelf);
        w.Tap(Key.S);
        Assert.Same(menu._Btn_游戏设置.Owner, ev.Selected);
        w.Tap(Key.Down);
        Assert.Same(menu._Btn_退出游戏.Owner, ev.Selected);
        w.Tap(Key.W);
        Assert.Same(menu._Btn_游戏设置.Owner, ev.Selected);

        w.Tap(Key.Enter);
        var pause = w.Panel<UI_Pause>();
        Assert.True(pause._可见性);
        // The menu behind stops being interactable while settings are open, so the focus moves to
        // the settings panel. Opened from the menu, that panel offers Close instead of Continue.
        Assert.False(menu._CG.Interactable);
        Assert.True(pause._Btn_关闭.Owner.ActiveSelf);
        Assert.False(pause._Btn_继续游戏.Owner.ActiveSelf);
        Assert.Same(pause._Btn_关闭.Owner, ev.Selected);

        w.Seconds(0.3f);
        // Pressed for one frame and released in the next, as Tap does for keys. Backing out must
        // return the focus to the button that opened the settings.
        w.Dev.SetPad(PadButton.East, true); w.Step();
        w.Dev.SetPad(PadButton.East, false); w.Step();
        Assert.False(pause._可见性);
        Assert.True(menu._CG.Interactable);
        Assert.Same(menu._Btn_游戏设置.Owner, ev.Selected);
    }

    [Fact]
    public void Begin_covers_the_screen_then_hides_the_menu_and_starts_play()
    {
        using var w = new UIWorld();
        w.Step();
        w.M.F_Init();
        var menu = w.Panel<UI_MainMenu>();
        menu.F_显示();
        int started = 0;
        Zarn_EventManager.Instance.AddListener<Event_开始游戏>(_ => started++);
        w.Step();
        w.Tap(Key.Space);
        Assert.False(menu._CG.Interactable);
        // The menu locks at the press, but play starts only once the cover has finished; 0.6 s is
        // 36 frames.
        w.Seconds(0.6f);
        Assert.Equal(1, started);
        Assert.False(menu._可见性);
        Assert.True(w.Panel<UI_状态提示>()._可见性);
        Assert.True(w.Panel<UI_LoadingMask>()._可见性);   // stays over the screen until play uncovers it
    }

    [Fact]
    public void Support_trio_is_done_once_and_remembered()
    {
        var store = new MemoryGameStore();
        using (var w = new UIWorld(store))
        {
            w.Step();
            var menu = w.Panel<UI_MainMenu>();
            Assert.Equal(0, menu._CG_三连成功文本提示.Alpha);
            menu.F_三连();
            w.Seconds(1.7f);
            Assert.Equal(1, menu._CG_三连成功文本提示.Alpha, 3);
            // Has matches part of a message, and this text is also the start of the "<<1.2" one.
            // It must be checked before the second call, or that message would satisfy it too.
            Assert.True(w.Sink.Has(LogLevel.Error, "GameManager._已三连<<1"));
            menu.F_三连();
            Assert.True(w.Sink.Has(LogLevel.Error, "GameManager._已三连<<1.2"));
        }
        using (var w = new UIWorld(store))
        {
            w.Step();
            Assert.Equal(1, w.Panel<UI_MainMenu>()._CG_三连成功文本提示.Alpha, 3);
        }
    }

    /// <summary>
    /// A web scheme must be written out: a bare host name, a file path and other schemes are
    /// refused, and empty or null gives false without throwing.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/trova/channel", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Channel_address_opens_only_when_it_is_a_web_address(string url, bool ok)
    {
        Assert.Equal(ok, UISettings.F_是网页地址(url));
    }

    [Fact]
    public void Channel_button_opens_the_configured_address()
    {
        using var w = new UIWorld();
        string opened = null;
        // Replaces the engine's opener, so the click records the address and no browser is
        // started.
        w.Engine.OpenAddress = u => { opened = u; return true; };
        w.Step();
        w.M.F_Init();
        w.Panel<UI_MainMenu>().F_显示();
        w.Panel<UI_MainMenu>()._Btn_收藏.Click();
        Assert.Equal(UISettings.Load().channelUrl, opened);
        Assert.StartsWith("https://", opened);
    }

    [Fact]
    public void Frame_rate_shows_the_real_rate_even_while_halted()
    {
        using var w = new UIWorld();
        Clock.TimeScale = 0;
        var fps = w.M.GetComponentInChildren<UI_帧率>(true);
        // 30 frames of 1/60 s give 60. Counting scaled time would find no time passed at all,
        // since the scale is 0.
        w.Seconds(0.5f);
        Assert.Equal("FPS:60", fps._Text_帧率.Text);
    }
}
