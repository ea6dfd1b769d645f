using System.Numerics;
using Zarn;

namespace Trova.Game;

// Stand-in for the world helper's game-flow manager (deleted at merge).
public partial class GameManager : Zarn_MonoSingleton<GameManager>
{
    public static bool _CanPlay = true;
    public static bool _暂停游戏;
    public bool _可以生成同伴 { get; set; } = true;
    public void F_爆装备(Vector2 pos) { }
    public void F_保存数据() { }
}
