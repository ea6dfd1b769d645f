/*
 * Registers and builds the camera manager object as a chain of root, rig and camera. The root is
 * switched off first and returned that way, with the manager added last, once the parts it refers
 * to exist.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

public static partial class CameraTemplates
{
    public const string Path = "CameraManager";

    public static void Register(Engine e) => e.Templates.Register(Path, Build);

    /// The rig (moved by the follow step) carrying the camera; the camera's local position is the offset.
    static SceneObject Build()
    {
        var root = new SceneObject("CameraManager");
        root.SetActive(false);
        var rig = new SceneObject("Rig", root.Transform);
        rig.Transform.Z = CameraManager.RigZ;
        var camObj = new SceneObject("Main Camera", rig.Transform);
        camObj.Transform.LocalPosition = new Vector2(0, 3);
        var cam = camObj.AddComponent<Camera>();
        cam.Size = 9;
        camObj.AddComponent<Zarn_Camera_Target_screen>();
        var cm = root.AddComponent<CameraManager>();
        // The manager is given the rig, not the camera's own transform, so moving it keeps the
        // camera 3 units higher.
        cm._Tsf_Camera = rig.Transform;
        cm._Camera = cam;
        return root;
    }
}
