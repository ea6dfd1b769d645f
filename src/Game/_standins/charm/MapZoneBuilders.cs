using Trova.Game.World;
using Trova.Platform;

namespace Trova.Game;

// Stand-in for the world helper's map-zone hook (deleted at merge).
public static partial class MapZoneBuilders
{
    public static void Register(string kind, Action<SceneObject, MapZone> build) { }
    public static void RegisterSpawn(string kind, Action<SceneObject, MapSpawn> build) { }
}
