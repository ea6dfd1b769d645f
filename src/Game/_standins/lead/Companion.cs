using Trova.Platform;
namespace Trova.Game;
public static partial class CompanionTemplates { public static void Register(Engine e) { } }
public partial class NPCAI_同伴 : Component { public void F_玩家转向(float x) { } public void F_仅强制切换到站立状态() { } public void F_生成烟雾特效() { } }
