using Zarn;

namespace Trova.Game;

// Stand-in for the player helper's audio manager (deleted at merge).
public partial class AudioManager : Zarn_MonoSingleton<AudioManager>
{
    public void F_Play_SFX_激光音效_小游戏() { }
}
