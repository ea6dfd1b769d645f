/*
 * Lets the player burn incense at a shrine while standing in its trigger. Entering shows the
 * prompt and hooks F_上香 to the interact key; leaving hides it and unhooks, and disabling or
 * destroying the shrine unhooks too. The key press saves the game and then hands over to
 * GameManager. InteractPrompt wraps the HUD's prompt object and tolerates a missing one, so the
 * shrine also runs without a HUD.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// A shrine: burning incense here records the respawn point and refreshes the world.
public partial class C_土地庙 : Component
{
    public Transform _Tsf_UI;
    public BoxCollider _BC2D_传送位置;
    public ItemUI_交互 _ItemUI_存档点;
    public Vector2 _Pos1;
    public Vector2 _Pos2;
    public bool _开启指定ID上香;
    public int _当前香_MapID = -1;
    public string _Text_交互 = "上香";
    bool _已订阅;

    protected override void OnCreated()
    {
        F_计算范围();
        _ItemUI_存档点 = InteractPrompt.Fetch(_Tsf_UI ?? Transform, _Text_交互);
    }

    /// <summary>
    /// Stores the box's lower and upper corners for F_得到范围内随机点: centre (10, 2) and size (4, 2) give
    /// (8, 1) and (12, 3). Without a box both corners are the shrine's position, so the random
    /// point is that position. Call it again if the box moves.
    /// </summary>
    public void F_计算范围()
    {
        if (_BC2D_传送位置 == null) { _Pos1 = _Pos2 = Transform.Position; return; }
        var c = _BC2D_传送位置.Transform.Position + _BC2D_传送位置.Offset;
        var half = _BC2D_传送位置.Size / 2;
        _Pos1 = c - half;
        _Pos2 = c + half;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        InteractPrompt.Show(_ItemUI_存档点, _Tsf_UI ?? Transform);
        Subscribe(true);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        InteractPrompt.Hide(_ItemUI_存档点);
        Subscribe(false);
    }

    /// <summary>
    /// Covers a shrine switched off with the player still inside, where the key would otherwise
    /// stay hooked.
    /// </summary>
    protected override void OnDisabled() => Subscribe(false);

    protected override void OnDestroyed()
    {
        Subscribe(false);
        if (_ItemUI_存档点.Ok()) SceneObject.Destroy(_ItemUI_存档点.Owner);
    }

    protected override void OnAfterFrame()
    {
        if (_ItemUI_存档点.Ok() && _ItemUI_存档点._可见性) InteractPrompt.Place(_ItemUI_存档点, _Tsf_UI ?? Transform);
    }

    void Subscribe(bool on)
    {
        // Keeps the handler attached at most once; a second += would run F_上香 twice per press.
        if (on == _已订阅) return;
        // During shutdown the input manager may already be gone, leaving nothing to detach from,
        // so just the flag is cleared.
        if (!on && !MyInputManager.Exists) { _已订阅 = false; return; }
        _已订阅 = on;
        if (on) MyInputManager.Instance._Key_Down_交互 += F_上香;
        else MyInputManager.Instance._Key_Down_交互 -= F_上香;
    }

    public bool _已订阅交互 => _已订阅;

    public void F_上香()
    {
        var gm = GameManager.Instance;
        gm.F_保存数据();
        if (_开启指定ID上香) gm.F_上香(_当前香_MapID, false);
        else gm.F_上香();
    }

    public Vector2 F_得到范围内随机点() => new(Rand.Range(_Pos1.X, _Pos2.X), Rand.Range(_Pos1.Y, _Pos2.Y));
}

/// The HUD's interaction prompts, reached safely while the HUD is not up (boot, tests).
public static partial class InteractPrompt
{
    public static ItemUI_交互 Fetch(Transform at, string text)
    {
        var hud = GameManager.Panel<UI_InGame>();
        ItemUI_交互 p = null;
        // A failing HUD costs the prompt and a log entry, not the shrine; callers get null.
        try { p = hud?.F_Get_ItemUI_交互(); }
        catch (Exception e) { Log.Exception(e, "交互提示"); }
        if (p == null) return null;
        // Hidden until Show is called, so fetching does not flash it on screen.
        p._可见性 = false;
        Place(p, at);
        p.F_SetText(text);
        return p;
    }

    public static void Show(ItemUI_交互 p, Transform at)
    {
        if (p.Gone()) return;
        p._可见性 = true;
        Place(p, at);
    }

    public static void Hide(ItemUI_交互 p) { if (p.Ok()) p._可见性 = false; }

    public static void Place(ItemUI_交互 p, Transform at) { if (p.Ok() && at != null) p.F_SetPos(at.Position); }
}
