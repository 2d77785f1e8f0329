using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;

namespace Atrium.Scenes.Building;

/// <summary>Makes the scene objects the generator is built of: boxes and shapes with a renderer, colliders, trigger volumes.</summary>
internal sealed class PieceBuilder
{
    /// <summary>Texture repeats per metre on generated boxes, so planks and tiles keep their size.</summary>
    private const float UvPerMetre = 1f;

    private readonly Scene _scene;

    public PieceBuilder(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    public SceneObject Group(string name, SceneObject? parent) => _scene.CreateObject(name, parent);

    /// <summary>An axis-aligned box given by its centre and size in its parent's frame.</summary>
    public SceneObject Box(string name, SceneObject parent, Vector3 center, Vector3 size, Paint paint, bool collider = false)
    {
        var b = new MeshBuilder { VertexColor = paint.Tint };
        b.AddBox(Vector3.Zero, size, uvPerMetre: UvPerMetre);
        var obj = Place(name, parent, center, b.ToMesh(name), paint.Material);
        if (collider) AddCollider(obj, size);
        return obj;
    }

    /// <summary>A box between two corners.</summary>
    public SceneObject BoxBetween(string name, SceneObject parent, Vector3 min, Vector3 max, Paint paint, bool collider = false) =>
        Box(name, parent, (min + max) * 0.5f, Vector3.Abs(max - min), paint, collider);

    /// <summary>
    /// A wall box whose face towards <paramref name="outward"/> is painted with the outside
    /// paint and every other face with the inside one (one sub-mesh per material).
    /// </summary>
    public SceneObject TwoSidedBox(string name, SceneObject parent, Vector3 min, Vector3 max, Vector3 outward, Paint outside, Paint inside, bool collider = true)
    {
        var size = Vector3.Abs(max - min);
        var h = size * 0.5f;
        bool oneMaterial = outside.Material == inside.Material;
        var b = new MeshBuilder();
        void Face(Vector3 normal, Vector3 right, Vector3 up, float w, float hh)
        {
            bool isOutside = Vector3.Dot(normal, outward) > 0.5f;
            b.SubMesh = oneMaterial || isOutside ? 0 : 1;
            b.VertexColor = isOutside ? outside.Tint : inside.Tint;
            b.AddFace(normal * MathF.Abs(Vector3.Dot(normal, h)), right, up, new Vector2(w, hh) * UvPerMetre);
        }
        var x = new Vector3(h.X, 0, 0);
        var y = new Vector3(0, h.Y, 0);
        var z = new Vector3(0, 0, h.Z);
        Face(Vector3.UnitZ, -x, y, size.X, size.Y);
        Face(-Vector3.UnitZ, x, y, size.X, size.Y);
        Face(Vector3.UnitX, z, y, size.Z, size.Y);
        Face(-Vector3.UnitX, -z, y, size.Z, size.Y);
        Face(Vector3.UnitY, x, z, size.X, size.Z);
        Face(-Vector3.UnitY, x, -z, size.X, size.Z);
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = (min + max) * 0.5f;
        obj.AddComponent<MeshFilter>().Mesh = b.ToMesh(name);
        obj.AddComponent<MeshRenderer>().Materials = oneMaterial
            ? new Material?[] { outside.Material }
            : new Material?[] { outside.Material, inside.Material };
        if (collider) AddCollider(obj, size);
        return obj;
    }

    /// <summary>An object drawing a ready-made mesh tinted with the paint, at a position in its parent's frame.</summary>
    public SceneObject Mesh(string name, SceneObject parent, Vector3 position, Mesh mesh, Paint paint)
    {
        mesh.Colors = Enumerable.Repeat(paint.Tint, mesh.VertexCount).ToArray();
        return Place(name, parent, position, mesh, paint.Material);
    }

    private SceneObject Place(string name, SceneObject parent, Vector3 position, Mesh mesh, Material material)
    {
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>An invisible solid box: a collider only, turned by a rotation.</summary>
    public SceneObject SolidBox(string name, SceneObject parent, Vector3 center, Vector3 size, Quaternion rotation)
    {
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = center;
        obj.LocalRotation = rotation;
        AddCollider(obj, size);
        return obj;
    }

    /// <summary>A trigger volume with a tag.</summary>
    public SceneObject Trigger(string name, SceneObject parent, Vector3 center, Vector3 size, string tag, int layer)
    {
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = center;
        obj.Tag = tag;
        obj.Layer = layer;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return obj;
    }

    private static void AddCollider(SceneObject obj, Vector3 size) => obj.AddComponent<BoxCollider>().Size = size;
}
