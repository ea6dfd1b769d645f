using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Stand-ins for the interface helper's panel manager, in-game panel and enemy bar (deleted at merge).
public partial class UIManager : Zarn_MonoSingleton<UIManager>
{
    public TUI F_GetUIPanel<TUI>() where TUI : class => null;
}

public partial class UI_InGame : Component
{
    public ItemUI_EnemyHP F_Get_ItemUI_EnemyHP() => null;
}

public partial class ItemUI_EnemyHP : Component
{
    public bool _可见性 { get; set; }
    public void F_Init() { }
    public void F_SetVal(float currVal, float maxVal) { }
    public void F_SetPos(Vector2 pos) { }
    public void F_强制更新() { }
}
