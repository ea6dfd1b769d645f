/*
 * Reports the mouse button as not pressed on every read.
 */
using Zarn;

namespace Trova.Game;

public partial class MyInputManager : Zarn_MonoSingleton<MyInputManager>
{
    public static bool mouse0Down => false;
}
