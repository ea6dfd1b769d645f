using Trova.Platform;

namespace Trova.Game;

/// The physics layers of the whole game; numbers are fixed because saves, tables and maps never name them.
public static partial class GameLayers
{
    public const int Wall = 0, Player = 3, Enemy = 6, Dodge = 9, Loot = 10, LootScatter = 11, HitBox = 12,
        Companion = 13, Sensor = 14, Obstacle = 15, Neutral = 16, Interact = 17;

    static readonly (int Layer, string Name)[] _all =
    {
        (Wall, "Default"), (Player, "Player"), (Enemy, "Enemy"), (Dodge, "Dodge"), (Loot, "Loot"),
        (LootScatter, "LootScatter"), (HitBox, "HitBox"), (Companion, "Companion"), (Sensor, "Sensor"),
        (Obstacle, "Obstacle"), (Neutral, "Neutral"), (Interact, "Interact"),
    };

    /// Names every layer; safe to call again.
    public static void Define()
    {
        foreach (var (l, n) in _all) Layers.Define(l, n);
    }

    /// Scattering loot bounces off walls and obstacles only; once landed it is a trigger on the loot layer.
    public static void F_设置碰撞()
    {
        foreach (var l in new[] { Player, Enemy, Dodge, Loot, LootScatter, HitBox, Companion, Sensor, Neutral, Interact })
            Physics.SetLayerCollision(LootScatter, l, false);
    }

    /// A map file's collider layer name to its layer number ("Wall" is the default layer).
    public static int FromMapName(string name) => name == "Obstacle" ? Obstacle : Wall;
}
