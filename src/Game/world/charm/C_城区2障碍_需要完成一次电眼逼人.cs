using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The barricade that stays shut until the charm mini-game has been completed once (read from the save).</summary>
public partial class C_城区2障碍_需要完成一次电眼逼人 : Component
{
    public SceneObject _GO_障碍;

    protected override void OnEnabled() => F_刷新();

    /// <summary>Closed exactly while the save says the mini-game was never completed.</summary>
    public void F_刷新()
    {
        if (_GO_障碍.Gone()) return;
        var rec = DataManager.Instance._Data_SL;
        bool 已完成 = rec != null && rec._已经完成一次电眼逼人;
        _GO_障碍.SetActive(!已完成);
    }
}
