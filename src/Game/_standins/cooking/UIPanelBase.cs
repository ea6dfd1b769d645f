/*
 * Shows and hides a panel through its CanvasGroup while the object itself stays active, and
 * records the state in _m可见性.
 */
using Trova.Platform;

namespace Trova.Game;

public partial class UIPanelBase : Component
{
    protected CanvasGroup _mCG;
    protected bool _m可见性;

    /// <summary>
    /// Looked up on first use and kept; an object without a CanvasGroup gets one added.
    /// </summary>
    public CanvasGroup _CG => _mCG.Ok() ? _mCG : (_mCG = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>());

    public virtual bool _可见性 { get => _m可见性; set => _m可见性 = value; }

    public virtual void F_Init() { Owner.SetActive(true); F_直接隐藏(); }
    /// <summary>
    /// Writes the field, so an overridden _可见性 setter does not run here, while F_显示 goes through
    /// it.
    /// </summary>
    public virtual void F_直接显示() { UIManager.F_CG_设置可见(_CG, true); _m可见性 = true; }
    public virtual void F_直接隐藏() { UIManager.F_CG_设置可见(_CG, false); _m可见性 = false; }
    public virtual void F_显示() { UIManager.F_CG_设置可见(_CG, true); _可见性 = true; }
    public virtual void F_隐藏() { UIManager.F_CG_设置可见(_CG, false); _可见性 = false; }
}
