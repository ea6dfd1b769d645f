using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Stand-in for the player helper's input manager (deleted at merge).
public partial class MyInputManager : Zarn_MonoSingleton<MyInputManager>
{
    public static bool F_是鼠标左键或者第一个Touch(PointerData e) => true;
}
