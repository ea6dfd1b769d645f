using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>
/// Keyboard and gamepad on the menus: arrows, W/S and the stick move the focus inside the open menu, Enter,
/// Space and the pad's south button press, Escape, start and the pad's east button back out of the pause panel.
/// Runs on real time (menus are open while the game is halted).
/// </summary>
public partial class UI导航 : Component
{
    public float _首次重复 = 0.4f;
    public float _重复间隔 = 0.14f;

    readonly bool[] _上帧键 = new bool[(int)Key.F12 + 1];
    readonly bool[] _上帧柄 = new bool[(int)PadButton.DpadRight + 1];
    int _上帧方向 = -1;
    float _重复计时;

    static readonly Key[] _上键 = { Key.Up, Key.W }, _下键 = { Key.Down, Key.S }, _左键 = { Key.Left, Key.A }, _右键 = { Key.Right, Key.D };

    /// <summary>The menu that owns the focus now, topmost first; null during play.</summary>
    public static UIPanelBase F_当前菜单()
    {
        if (!UIManager.Exists) return null;
        var m = UIManager.Instance;
        // Asked every frame: no array of the three, they are tried in order.
        UIPanelBase p = m.F_TryGetUIPanel<UI_Pause>();
        if (F_可操作(p)) return p;
        p = m.F_TryGetUIPanel<UI_游戏结算>();
        if (F_可操作(p)) return p;
        p = m.F_TryGetUIPanel<UI_MainMenu>();
        return F_可操作(p) ? p : null;
    }

    static bool F_可操作(UIPanelBase p) => p != null && p._可见性 && p._CG.Interactable;

    protected override void OnFrame()
    {
        var dev = Devices.Of(Engine.Current);
        var menu = F_当前菜单();
        int dir = F_方向(dev);
        bool submit = F_新按(dev, Key.Enter) | F_新按(dev, Key.Space) | F_新按柄(dev, PadButton.South);
        bool back = F_新按(dev, Key.Escape) | F_新按柄(dev, PadButton.East) | F_新按柄(dev, PadButton.Start);
        F_记住(dev);

        if (menu == null) { _上帧方向 = dir; return; }
        var ev = UIEvents.Current;
        bool 焦点在内 = ev.Selected.Ok() && ev.Selected.ActiveInHierarchy && UIKit.F_在内(ev.Selected.Transform, menu.Transform);
        if (dir >= 0)
        {
            bool move = dir != _上帧方向;
            if (move) _重复计时 = _首次重复;
            else
            {
                _重复计时 -= Clock.UnscaledDeltaTime;
                if (_重复计时 <= 0) { move = true; _重复计时 = _重复间隔; }
            }
            if (move)
            {
                if (!焦点在内) F_选第一个(menu);
                else
                {
                    var before = ev.Selected;
                    var after = ev.Navigate((NavDirection)dir);
                    if (after.Gone() || !UIKit.F_在内(after.Transform, menu.Transform)) ev.SetSelected(before);
                }
            }
        }
        _上帧方向 = dir;

        if (submit)
        {
            if (焦点在内) ev.Submit();
            else F_选第一个(menu);
        }
        if (back && menu is UI_Pause pause && pause._打开帧 != Clock.FrameCount) pause.F_返回();
    }

    static void F_选第一个(UIPanelBase menu)
    {
        foreach (var s in menu.GetComponentsInChildren<UISelectable>())
            if (s.IsLive && s.IsInteractable) { UIEvents.Current.SetSelected(s.Owner); return; }
    }

    int F_方向(Devices dev)
    {
        if (F_任一(dev, _上键) || dev.Pad[(int)PadButton.DpadUp] || dev.LeftStick.Y > 0.5f) return (int)NavDirection.Up;
        if (F_任一(dev, _下键) || dev.Pad[(int)PadButton.DpadDown] || dev.LeftStick.Y < -0.5f) return (int)NavDirection.Down;
        if (F_任一(dev, _左键) || dev.Pad[(int)PadButton.DpadLeft] || dev.LeftStick.X < -0.5f) return (int)NavDirection.Left;
        if (F_任一(dev, _右键) || dev.Pad[(int)PadButton.DpadRight] || dev.LeftStick.X > 0.5f) return (int)NavDirection.Right;
        return -1;
    }

    static bool F_任一(Devices dev, Key[] keys)
    {
        foreach (var k in keys) if (dev.IsDown(k)) return true;
        return false;
    }

    bool F_新按(Devices dev, Key k) => dev.IsDown(k) && !_上帧键[(int)k];
    bool F_新按柄(Devices dev, PadButton b) => dev.Pad[(int)b] && !_上帧柄[(int)b];

    void F_记住(Devices dev)
    {
        Array.Copy(dev.Keys, _上帧键, _上帧键.Length);
        Array.Copy(dev.Pad, _上帧柄, _上帧柄.Length);
    }
}
