/*
 * Looks panels up by type through the engine, and switches a CanvasGroup's alpha, interaction and
 * raycast blocking together, so a hidden panel cannot catch clicks.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game;

public partial class UIManager : Zarn_MonoSingleton<UIManager>
{
    public TUI F_GetUIPanel<TUI>() where TUI : UIPanelBase => Engine.Current.FindFirst<TUI>();

    public static void F_CG_设置可见(CanvasGroup cg, bool 可见)
    {
        cg.Alpha = 可见 ? 1 : 0;
        cg.Interactable = 可见;
        cg.BlocksRaycasts = 可见;
    }
}
