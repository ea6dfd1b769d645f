/*
 * A component whose forced hide has an empty body and changes no state.
 */
using Trova.Platform;

namespace Trova.Game;

public partial class BeamEmitter : Component
{
    public void F_强制隐藏() { }
}
