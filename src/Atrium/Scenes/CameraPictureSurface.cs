using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// The surface behind the walk's scene that shows the device camera's picture in step
/// detection: a quad under the walk camera that fills its view. A desktop has no camera
/// picture, so there it shows the sky's colour.
/// </summary>
public static class CameraPictureSurface
{
    public static SceneObject Build(Camera camera)
    {
        var scene = camera.Scene;
        var surface = scene.CreateObject("CameraPicture", camera.SceneObject);
        var mesh = new MeshBuilder();
        // A unit square facing the camera; the surface's scale sizes it.
        mesh.AddBox(Vector3.Zero, new Vector3(1f, 1f, 0.001f), faces: BoxFaces.Back);
        surface.AddComponent<MeshFilter>().Mesh = mesh.ToMesh("Camera picture");
        surface.AddComponent<MeshRenderer>().Material = new Material("Camera picture", scene.RenderSettings.SkyColor) { Unlit = true };
        surface.AddComponent<FillScreen>().cam = camera;
        surface.SetActive(false);
        return surface;
    }
}
