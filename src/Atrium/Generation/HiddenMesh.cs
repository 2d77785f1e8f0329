using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Generation;

/// <summary>An object that draws one mesh in one material, made hidden: shown only while what it marks is.</summary>
public static class HiddenMesh
{
    public static SceneObject Make(Scene scene, string name, SceneObject parent, Mesh mesh, Material material)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        obj.SetActive(false);
        return obj;
    }
}
