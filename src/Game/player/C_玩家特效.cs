using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>A one-shot effect: plays its clip once and removes itself, or at once when a map change begins.</summary>
public partial class C_玩家特效 : Component
{
    public float _最短时长 = 0.5f;
    bool _subscribed;

    protected override void OnEnabled()
    {
        var ani = Owner.GetComponent<Animator>();
        float len = ani?.CurrentClip?.Length ?? 0;
        float life = MathF.Max(len, _最短时长);
        // Played from a pool, it goes back there when its clip is done instead of being destroyed.
        var pooled = Owner.GetComponent<C_池化特效>();
        if (pooled != null) pooled._到期 = Clock.Time + life;
        else SceneObject.Destroy(Owner, life);
        if (_subscribed) return;
        _subscribed = true;
        Zarn_EventManager.Instance.AddListener<Event_切换地图_开始>(F_销毁);
    }

    void F_销毁(Event_切换地图_开始 _) { if (!Owner.IsDestroyed) SceneObject.Destroy(Owner); }

    protected override void OnDestroyed()
    {
        if (_subscribed && Zarn_EventManager.Exists) Zarn_EventManager.Instance.RemoveListener<Event_切换地图_开始>(F_销毁);
        _subscribed = false;
    }
}
