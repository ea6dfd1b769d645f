/*
 * Gives a fighter its senses and its choice of moves. The detector keeps a list of transforms with
 * the wanted tag, filled and emptied by trigger contacts, and derives the current target and its
 * last known position from the first entry. The move selector returns a move queued for the next
 * turn if there is one, otherwise a random name from its list. A component of references ties
 * detectors, selector, hit box and body together for the code that drives them.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Stand-ins for the enemy parts the companion reuses (enemy helper). The detector and the move selector
// mirror the owner's current code so her chase and attacks can be tested; the owner's files replace them.

public enum EnemyStateName_Type
{
    站立 = 0,
    散步 = 1,
    追击 = 2,
    攻击 = 3,
    僵直 = 4,
    倒地 = 5,
    死亡 = 6,
    特殊 = 7,
}

public partial class C_AI_范围检测 : Component
{
    public List<Transform> _List_范围内敌对单位 = new();
    /// <summary>
    /// Last known target position; it outlives the target, so _目标位置 still has an answer when the
    /// list is empty.
    /// </summary>
    public Vector2 _m目标位置;
    public Transform _m目标Tsf;
    /// <summary>
    /// Compared with the tag of the entering object's owner. Change it before contacts begin,
    /// because entries already in the list are not checked again.
    /// </summary>
    public string _Str_目标Tag = "Player";

    protected override void OnCreated() { _List_范围内敌对单位 = new List<Transform>(); }

    public virtual Vector2 _目标位置
    {
        get
        {
            // Reading has side effects: it stores the first entry's position, and a destroyed
            // first entry empties the whole list. With a target last seen at (3, 4) and then
            // destroyed, the read returns (3, 4).
            if (_List_范围内敌对单位.Count > 0)
            {
                var t = _List_范围内敌对单位[0];
                if (t == null || t.Owner.IsDestroyed) _List_范围内敌对单位.Clear();
                else _m目标位置 = t.Position;
            }
            return _m目标位置;
        }
    }

    /// <summary>
    /// The earliest entry still in the list is the target, so a newcomer does not take over while
    /// that one stays in range. With an empty list the answer is _m目标Tsf, which may be null.
    /// </summary>
    public virtual Transform _目标Tsf => _List_范围内敌对单位.Count > 0 ? _List_范围内敌对单位[0] : _m目标Tsf;
    public virtual bool _范围内发现敌人 => _List_范围内敌对单位.Count > 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other?.Owner == null || other.Owner.Tag != _Str_目标Tag) return;
        _List_范围内敌对单位.Add(other.Transform);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other?.Owner == null || other.Owner.Tag != _Str_目标Tag) return;
        if (_List_范围内敌对单位.Count == 0) _m目标位置 = other.Transform.Position;
        _List_范围内敌对单位.Remove(other.Transform);
    }

    /// <summary>
    /// A disabled detector forgets its targets, so it does not come back with entries from before.
    /// </summary>
    protected override void OnDisabled() => Clear();

    public void Clear()
    {
        _List_范围内敌对单位.Clear();
        // Falls back to the detector's own position, so a chaser reading the target position after
        // a clear is not sent to an old place.
        _m目标位置 = Transform.Position;
    }
}

public partial class Enemy出招控制器 : Component
{
    public List<string> _List_招式名字 = new();
    public bool _开启固定返回;
    public string _固定招式名字;
    public bool _下一招固定;
    public string _下一招固定招式名字;

    public string F_获得一个招式()
    {
        // The queued move is used once: the flag drops before the name is checked, so a null or
        // empty name uses up the request and a random move follows. Queue "A" and the next call
        // returns "A", the one after picks from the list.
        if (_下一招固定) { _下一招固定 = false; if (!string.IsNullOrEmpty(_下一招固定招式名字)) return _下一招固定招式名字; }
        // With no moves to choose from, callers get this fixed text instead of null and must be
        // ready for a name that is not in the list.
        if (_List_招式名字 == null || _List_招式名字.Count == 0) return "拉了";
        return _List_招式名字[Rand.Range(0, _List_招式名字.Count)];
    }

    /// <summary>
    /// Holds one request; a second call before the next pick replaces the first.
    /// </summary>
    public void F_设置下一招固定招式(string 招式名字) { _下一招固定招式名字 = 招式名字; _下一招固定 = true; }
}

public partial class EnemyAni招式 : Component { }

public partial class EnemyMono组件 : Component
{
    public RigidBody _Rb2D;
    public Animator _Ani;
    public Enemy出招控制器 _Enemy出招控制器;
    public EnemyAni招式 _EnemyAni招式;
    public C_攻击判断 _C_攻击判断;
    public C_AI_范围检测 _视野范围;
    public C_AI_范围检测 _攻击范围;
    public SpriteRenderer _SR_Model;
    public SpriteRenderer _SR_影子;
    public Collider _Co2D_自身碰撞器;
    public Transform _Tsf_移动目标;
    public Transform _Tsf_HP;
    public Enum_Enemy _EnemyID;
    public Enum_Enemy _EnemyID2;
    public bool _死亡后跳 = true;
    public Transform _Tsf_烟雾;
    public SceneObject _GO_烟雾爆炸特效_Prefab;
    public bool _死亡后销毁 { get; set; }
    public bool _死亡后爆装备 { get; set; } = true;

    public void F_生成烟雾() { }
    public void F_Play_SFX_京娘_挥剑第一段() { }
    public void F_Play_SFX_京娘_挥剑第二段() { }
}
