/*
 * Sets up the scene the charm tests run in and gives them short helpers to drive it. The
 * constructor swaps static hooks and flags, registers the templates and starts collecting drops,
 * scene events and portraits into lists. A test then calls BuildStreet, which leaves the map
 * hidden, and EnterStreet, which shows it and ends the map change. The resulting scene event
 * reaches ControllerDriver, which puts the heroine into the charm state and moves her. Input
 * helpers only change device state, so a Frame must follow before anything reacts.
 */
using System.Numerics;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Charm;

/// <summary>
/// A headless charm street: a camera with world picking, a heroine with the costume set, portrait, sorting group and
/// beam, the street marker and men built by the real map builders. The player controller's reaction to special
/// scenes (enter: charm state and placement; leave: standing) is mirrored by <see cref="ControllerDriver"/>.
/// </summary>
public abstract class CharmTestBase : Trova.Game.Tests.GameTestBase
{
    protected readonly List<Vector2> Drops = new();
    protected readonly List<Event_特殊场景> SceneEvents = new();
    protected readonly List<Sprite> Portraits = new();
    readonly Action<Vector2> _oldDrop;

    protected SceneObject Map;
    protected Camera Cam;
    protected PlayerController Player;
    protected AnimationSet CostumeSet, ThinSet;
    protected Sprite CostumePortrait;
    protected C_特殊场景 Scene;
    protected C_电眼逼人_光标 Cursor;

    protected CharmTestBase()
    {
        // The drop hook is static and outlives the test object, so the old one is kept here and
        // put back in Dispose. Without that, later tests would keep adding to this test's list.
        _oldDrop = Player_State_电眼逼人._掉落;
        Player_State_电眼逼人._掉落 = p => Drops.Add(p);
        GameManager._CanPlay = true;
        GameManager._暂停游戏 = false;
        UIEvents.WorldPicker = GameWiring.PickWorldObject;
        UIEvents.Of(Engine.Current);
        Physics.QueriesHitTriggers = false;
        CharmTemplates.Register(Engine.Current);
        Zarn_EventManager.Instance.AddListener<Event_特殊场景>(e => SceneEvents.Add(e));
        Zarn_EventManager.Instance.AddListener<Event_Player_状态头像_Change>(e => Portraits.Add(e._当前Val));
    }

    public override void Dispose()
    {
        Player_State_电眼逼人._掉落 = _oldDrop;
        UIEvents.WorldPicker = null;
        base.Dispose();
    }

    protected static Sprite FixtureSprite(string name) => new(name, Texture.White, 0, 0, 64, 64);

    protected static AnimationSet Set(string name, params string[] states)
    {
        // Sprite names join set and state, so set "瘦" with state "站立" gives "瘦站立".
        var s = new AnimationSet(name);
        foreach (var st in states) s.Add(new Clip(st, 8, true, FixtureSprite(name + st)));
        return s;
    }

    /// <summary>The street with its marker at (2.5, 15), the heroine placed at (6, 10), and men at the given points.</summary>
    protected void BuildStreet(params Vector2[] men)
    {
        var camObj = new SceneObject("Camera");
        Cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector2(14, 10);

        Map = new SceneObject("Map_203");
        // Hidden while it is being filled, so the zone and the men first become active in
        // EnterStreet, when the player and her state machine already exist.
        Map.SetActive(false);
        var zoneObj = new SceneObject("C_特殊场景", Map.Transform);
        // posX and posY are where the scene puts the heroine on entry. They come back as _Pos in
        // the enter event and are unrelated to the marker, whose 1 by 1 rectangle at (2, 14.5) has
        // its centre at (2.5, 15).
        var props = new Dictionary<string, string> { ["kind"] = "special", ["scene"] = "电眼逼人", ["posX"] = "6", ["posY"] = "10" };
        CharmTemplates.F_构建特殊场景(zoneObj, new MapZone("C_特殊场景", "special", new WorldRect(2, 14.5f, 1, 1), new MapProperties(props)));
        Scene = zoneObj.GetComponent<C_特殊场景>();
        Cursor = zoneObj.GetComponent<C_电眼逼人_光标>();
        for (int i = 0; i < men.Length; i++)
        {
            var o = new SceneObject("男_" + i, Map.Transform);
            var sp = new MapProperties(new Dictionary<string, string> { ["kind"] = "passer", ["facing"] = "-1" });
            CharmTemplates.F_构建路人(o, men[i], sp);
        }

        var p = new SceneObject("Player");
        p.Tag = "Player";
        p.Layer = 3;
        // Well away from the entry point (6, 10), so finding her there shows that the scene event
        // moved her.
        p.Transform.Position = new Vector2(30, 3);
        Player = p.AddComponent<PlayerController>();
        Player._Rb2D = p.AddComponent<RigidBody>();
        // Without gravity her height changes only when something moves her, which lets tests
        // expect y to stay at 10.
        Player._Rb2D.GravityScale = 0;
        p.AddComponent<CircleCollider>().Radius = 0.4f;
        var sr = p.AddComponent<SpriteRenderer>();
        Player._SR_Model = sr;
        Player._Ani = p.AddComponent<Animator>();
        ThinSet = Set("瘦", "站立", "移动");
        CostumeSet = Set("女装", "站立", "移动");
        Player._Ani.Controller = ThinSet;
        Player._AniCP_瘦 = ThinSet;
        Player._AniCP_女装 = CostumeSet;
        CostumePortrait = FixtureSprite("portrait_form_女装");
        Player._Sprite_女装头像 = CostumePortrait;
        Player._SG = p.AddComponent<SortingGroup>();
        var anchor = new SceneObject("_Tsf_魅惑光线", p.Transform);
        anchor.Transform.LocalPosition = new Vector2(0.3f, 2f);
        Player._Tsf_魅惑光线 = anchor.Transform;
        var beam = Engine.Current.Templates.Create(CharmTemplates._Path_爱心光线, p.Transform);
        Player._Player_爱心光线 = beam.GetComponent<BeamEmitter>();
        // Starts hidden because tests read the beam's ActiveSelf as the sign that she is charming
        // someone.
        Player._Player_爱心光线.F_强制隐藏();

        // Gives the machine a current state before ControllerDriver starts updating it.
        Player._FSM.ChangeState(Player_StateName_Type.站立和移动);
        p.AddComponent<ControllerDriver>();
    }

    protected List<EnemyAI_电眼逼人_男> Men => Map.GetComponentsInChildren<EnemyAI_电眼逼人_男>(true);
    /// <summary>
    /// Read from the machine's state table, so it works whichever state is current, also after she
    /// has left the street.
    /// </summary>
    protected Player_State_电眼逼人 CharmState => (Player_State_电眼逼人)Player._FSM.states[Player_StateName_Type.电眼逼人];

    /// <summary>Shows the street as the map manager does, then ends the map change.</summary>
    protected void EnterStreet()
    {
        Map.SetActive(true);
        foreach (var m in Men) m.F_显示();
        // Must come after the map is shown. The scene counts as entered from this event on, and
        // the cursor ignores input until then.
        Event_切换地图_结束.Trigger();
        Frame();
    }

    /// <summary>
    /// Hiding the map makes the scene send its leave event. No frame is run here, so a test can
    /// look at things before the delayed drops arrive.
    /// </summary>
    protected void LeaveStreet()
    {
        foreach (var m in Men) m.F_隐藏();
        Map.SetActive(false);
    }

    /// <summary>
    /// Aims 1.4 units above his position: a man at (12, 13) is pointed at through (12, 14.4).
    /// </summary>
    protected Vector2 CanvasOf(EnemyAI_电眼逼人_男 man) => Cam.WorldToCanvas(man.Transform.Position + new Vector2(0, 1.4f));

    protected void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    protected static void Mouse(Vector2 at, bool down)
    {
        var d = Devices.Of(Engine.Current);
        d.MoveMouse(at);
        d.SetMouse(MouseButton.Left, down);
    }
}

/// <summary>The standing state as far as these tests need it: nothing but a name to return to.</summary>
sealed class StandState : Player_StateBase
{
    public override void OnEnter() { }
    public override void OnUpdate() { }
}

/// <summary>Runs the heroine's machine every frame and reacts to special scenes the way her controller does.</summary>
sealed class ControllerDriver : Component
{
    PlayerController _pc;

    protected override void OnCreated()
    {
        _pc = GetComponent<PlayerController>();
        Zarn_EventManager.Instance.AddListener<Event_特殊场景>(On特殊场景);
    }

    protected override void OnDestroyed()
    {
        // Checked first because the manager may already be gone when the scene is torn down.
        if (Zarn_EventManager.Exists) Zarn_EventManager.Instance.RemoveListener<Event_特殊场景>(On特殊场景);
    }

    void On特殊场景(Event_特殊场景 e)
    {
        if (e == null) return;
        // Handled before the scene type is looked at, so leaving any special scene returns her to
        // standing.
        if (!e._是进入) { _pc.ChangeState(Player_StateName_Type.站立和移动); return; }
        if (e._特殊场景 != Enum_特殊场景.电眼逼人) return;
        _pc.ChangeState(Player_StateName_Type.电眼逼人);
        // Clears speed left from before, so she starts from the given position at rest.
        _pc._Rb2D.Velocity = Vector2.Zero;
        _pc._Rb2D.Position = e._Pos;
    }

    protected override void OnFrame() => _pc._FSM.OnUpdate();
}
