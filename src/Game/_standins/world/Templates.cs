using Trova.Platform;

namespace Trova.Game;

public static partial class PlayerTemplates { public static void Register(Engine e) { } }
public static partial class AudioTemplates { public static void Register(Engine e) { } }
public static partial class EffectTemplates { public static void Register(Engine e) { } }
public static partial class UITemplates { public static void Register(Engine e) { } }
public static partial class EnemyTemplates { public static void Register(Engine e) { } }
public static partial class CompanionTemplates { public static void Register(Engine e) { } }
public static partial class CookingTemplates { public static void Register(Engine e) { } }
public static partial class NailongTemplates { public static void Register(Engine e) { } }
public static partial class CharmTemplates { public static void Register(Engine e) { } }
