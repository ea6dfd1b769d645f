using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// Marks a map as a special scene: announces entering once the map change has finished (the player is placed by
/// then) and leaving when the map is hidden.
/// </summary>
public partial class C_特殊场景 : Component
{
    public Enum_特殊场景 _Enum_特殊场景 = Enum_特殊场景.电眼逼人;
    /// <summary>Where the player is placed on entering.</summary>
    public Transform _Tsf_Pos;

    /// <summary>True between the announced entry and the leaving.</summary>
    public bool _进行中 { get; private set; }

    protected override void OnEnabled()
    {
        Log.Warning($"OnEnable>>特殊场景>>{_Enum_特殊场景}");
        Zarn_EventManager.Instance.AddListener<Event_切换地图_结束>(F_Event_切换地图_结束);
        Zarn_EventManager.Instance.AddListener<Event_Player_死亡>(F_Event_Player_死亡);
    }

    protected override void OnDisabled()
    {
        _进行中 = false;
        if (!Zarn_EventManager.Exists) return;
        Event_特殊场景.Trigger(_Enum_特殊场景, false, F_Pos());
        Zarn_EventManager.Instance.RemoveListener<Event_切换地图_结束>(F_Event_切换地图_结束);
        Zarn_EventManager.Instance.RemoveListener<Event_Player_死亡>(F_Event_Player_死亡);
    }

    public virtual void F_Event_切换地图_结束(Event_切换地图_结束 args)
    {
        _进行中 = true;
        Event_特殊场景.Trigger(_Enum_特殊场景, true, F_Pos());
    }

    public virtual void F_Event_Player_死亡(Event_Player_死亡 args) { }

    System.Numerics.Vector2 F_Pos() => _Tsf_Pos != null ? _Tsf_Pos.Position : Transform.Position;
}
