using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The companion's lifetime: she goes when a map change begins or companions are cleared.</summary>
public partial class C_同伴 : Component
{
    public NPCAI_同伴 _MonoAI;
    Action<Event_切换地图_开始> _Event_切换地图_开始;
    Action<Event_清空同伴> _Event_清空同伴;

    protected override void OnCreated()
    {
        _MonoAI = Owner.GetComponent<NPCAI_同伴>();
        // At creation, not on the first frame: one spawned and cleared in the same frame must still go.
        _Event_切换地图_开始 = F_Event_切换地图_开始;
        _Event_清空同伴 = F_EventArgs_清空同伴;
        var ev = Zarn_EventManager.Instance;
        ev.AddListener(_Event_切换地图_开始);
        ev.AddListener(_Event_清空同伴);
    }

    protected override void OnDestroyed()
    {
        if (!Zarn_EventManager.Exists) return;
        var ev = Zarn_EventManager.Instance;
        if (_Event_切换地图_开始 != null) ev.RemoveListener(_Event_切换地图_开始);
        if (_Event_清空同伴 != null) ev.RemoveListener(_Event_清空同伴);
        _Event_切换地图_开始 = null;
        _Event_清空同伴 = null;
    }

    public void F_Event_切换地图_开始(Event_切换地图_开始 args)
    {
        Log.Error("C_同伴>>Event_切换地图_开始");
        SceneObject.Destroy(Owner);
    }

    public void F_EventArgs_清空同伴(Event_清空同伴 args)
    {
        if (args != null && args._有烟雾生成 && _MonoAI.Ok()) _MonoAI.F_生成烟雾特效();
        SceneObject.Destroy(Owner);
    }
}
