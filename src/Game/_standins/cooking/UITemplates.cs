using Trova.Platform;

namespace Trova.Game;

public static partial class UITemplates
{
    /// <summary>Builders of panels that other areas add below the "UIManager" root, in order.</summary>
    public static readonly List<(string 名字, Func<Transform, SceneObject> 构建)> _List_外部面板 = new();

    public static void F_添加面板(string 名字, Func<Transform, SceneObject> 构建) => _List_外部面板.Add((名字, 构建));
}
