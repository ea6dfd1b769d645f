/*
 * Game, sound and interface calls that enemies make on death, on attacks and for their health
 * bars. The action methods have empty bodies and the lookups return default, which is null for
 * these reference types, so callers need a null check before chaining calls.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

public partial class GameManager : Zarn_MonoSingleton<GameManager>
{
    public static bool _CanPlay;
    public static bool _暂停游戏;
    public void F_爆装备(Vector2 pos) { }
    public void F_获得经验(float val) { }
}

public partial class AudioManager : Zarn_MonoSingleton<AudioManager>
{
    public void F_Play_BGM_游戏BGM() { }
    public void F_Play_SFX_小怪通用射箭() { }
    public void F_Play_SFX_小怪通用近战攻击() { }
    public void F_Play_SFX_京娘_挥剑第一段() { }
    public void F_Play_SFX_京娘_挥剑第二段() { }
    public void F_Play_SFX_小妖死亡() { }
}

public partial class UIManager : Zarn_MonoSingleton<UIManager>
{
    public TUI F_GetUIPanel<TUI>() where TUI : UIPanelBase => default;
}

public partial class UIPanelBase : Component { }

public partial class UI_InGame : UIPanelBase
{
    public ItemUI_BossHP F_Get_ItemUI_BossHP() => default;
    public ItemUI_EnemyHP F_Get_ItemUI_EnemyHP() => default;
    /// <summary>
    /// Returns default and not the item passed in, so the caller must not assume it gets t back.
    /// </summary>
    public T F_生成敌人BossHP<T>(T t) where T : Component => default;
    public T F_生成敌人HP<T>(T t) where T : Component => default;
}

public partial class ItemUIBase<T> : Component where T : ItemUIBase<T>
{
    public virtual bool _可见性 { get; set; }
    /// <summary>
    /// T is the concrete item type itself, which lets a subclass return its own type from F_Init
    /// without a cast.
    /// </summary>
    public virtual T F_Init() => default;
    public void F_SetPos(Vector2 Pos) { }
}

public partial class ItemUI_EnemyHP : ItemUIBase<ItemUI_EnemyHP>
{
    /// <summary>
    /// Virtual and inherited by ItemUI_BossHP, so code holding an ItemUI_EnemyHP can drive either
    /// kind of bar.
    /// </summary>
    public virtual void F_SetVal(float currVal, float maxVal) { }
    public void F_强制更新() { }
}

public partial class ItemUI_BossHP : ItemUI_EnemyHP
{
    public void F_设置名字(string str) { }
}
