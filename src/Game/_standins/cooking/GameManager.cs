/*
 * Keeps two static flags shared process-wide; the cooking open and close calls have empty bodies.
 */
using Zarn;

namespace Trova.Game;

public partial class GameManager : Zarn_MonoSingleton<GameManager>
{
    public static bool _暂停游戏;
    public static bool _CanPlay;

    public void F_打开烹饪() { }
    public void F_关闭烹饪() { }
}
