/*
 * Two static flags, both false at start, and a respawn call with an empty body.
 */
using Zarn;

namespace Trova.Game;

public partial class GameManager : Zarn_MonoSingleton<GameManager>
{
    public static bool _CanPlay;
    public static bool _暂停游戏;
    public void F_重生() { }
}
