/*
 * Provides the game-flow flags, the collision layer numbers and the sound calls that companion
 * code refers to. The flags are static and start as paused and not playable, so code that waits on
 * them stays idle until they are set.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Stand-ins for the game flow (world helper) and the player (player helper).

public partial class GameManager : Zarn_MonoSingleton<GameManager>
{
    public static bool _暂停游戏 { get; set; } = true;
    public static bool _CanPlay { get; set; }
    public PlayerController _PC;
}

public partial class PlayerController : Component { }

public static partial class GameLayers
{
    /// <summary>
    /// The numbers are distinct, with gaps at 1, 2, 4, 5, 7 and 8. As constants they are compiled
    /// into the code that uses them, so other assemblies must be rebuilt after a change.
    /// </summary>
    public const int Wall = 0, Player = 3, Enemy = 6, Dodge = 9, Loot = 10, LootScatter = 11, HitBox = 12,
        Companion = 13, Sensor = 14, Obstacle = 15, Neutral = 16, Interact = 17;
    public static void Define() { }
}

public partial class AudioManager : Zarn_MonoSingleton<AudioManager>
{
    public void F_Play_SFX_京娘_挥剑第一段() { }
    public void F_Play_SFX_京娘_挥剑第二段() { }
}
