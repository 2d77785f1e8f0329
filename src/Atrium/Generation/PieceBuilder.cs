using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation;

/// <summary>Makes the scene objects the generator is built of: boxes and shapes with a renderer, colliders, trigger volumes.</summary>
internal sealed class PieceBuilder
{
    /// <summary>Texture repeats per metre on generated boxes, so planks and tiles keep their size.</summary>
    private const float UvPerMetre = 1f;

    private readonly Scene _scene;
    private readonly bool _leaveOutCovered;
    private CoveredGroup? _covered;

    /// <param name="leaveOutCovered">Whether covered faces are left out (all are made for comparison).</param>
    public PieceBuilder(Scene scene, bool leaveOutCovered = true)
    {
        _scene = scene;
        _leaveOutCovered = leaveOutCovered;
    }

    public Scene Scene => _scene;

    /// <summary>Boxes of one rigid group, whose meshes wait until the group is complete.</summary>
    private sealed class CoveredGroup
    {
        public required SceneObject Parent { get; init; }
        public required CoveredFaces Faces { get; init; }
        public List<(SceneObject Obj, Vector3 Min, Vector3 Max, Func<BoxFaces, Shaped> Make)> Boxes { get; } = new();
        public List<Bounds> Solids { get; } = new();
    }

    /// <summary>
    /// From now until <see cref="EndCovered"/>, the boxes made under <paramref name="parent"/> get
    /// their meshes at the end, without the faces that the group's opaque boxes (and the solid
    /// below <paramref name="solidBelow"/>) cover. The boxes must stay where and as they are made.
    /// </summary>
    public void BeginCovered(SceneObject parent, float? solidBelow = null)
    {
        if (_covered != null) throw new InvalidOperationException($"boxes under {_covered.Parent.Name} are still being collected");
        _covered = new CoveredGroup { Parent = parent, Faces = new CoveredFaces(solidBelow) };
    }

    /// <summary>Gives the group's boxes their meshes; returns its opaque boxes, in the parent's frame.</summary>
    public IReadOnlyList<Bounds> EndCovered()
    {
        var group = _covered ?? throw new InvalidOperationException("no boxes are being collected");
        _covered = null;
        // Each box's faces are found against all the group's solids, which for a floor's
        // hundreds of boxes is most of its making: done side by side, as it only reads them.
        var boxes = group.Boxes;
        var meshes = new Shaped[boxes.Count];
        Parallel.For(0, boxes.Count, i =>
        {
            var (_, min, max, make) = boxes[i];
            meshes[i] = make(_leaveOutCovered ? group.Faces.Visible(min, max) : BoxFaces.All);
        });
        for (int i = 0; i < boxes.Count; i++) meshes[i].PutInto(boxes[i].Obj.GetComponent<MeshFilter>()!);
        return group.Solids;
    }

    /// <summary>A box's mesh, and the simpler one drawn from far off if it has one.</summary>
    private readonly record struct Shaped(Mesh Mesh, Mesh? Far = null)
    {
        public static implicit operator Shaped(Mesh mesh) => new(mesh);

        /// <summary>Gives the holder its mesh, and its far mesh unless it was given one already.</summary>
        public void PutInto(MeshFilter filter)
        {
            filter.Mesh = Mesh;
            filter.FarMesh ??= Far;
        }
    }

    /// <summary>Makes the box's mesh now, or records it for the group being collected.</summary>
    private void MakeMesh(SceneObject obj, SceneObject parent, Vector3 min, Vector3 max, bool opaque, Func<BoxFaces, Shaped> make)
    {
        if (_covered == null)
        {
            make(BoxFaces.All).PutInto(obj.GetComponent<MeshFilter>()!);
            return;
        }
        if (parent != _covered.Parent)
            throw new InvalidOperationException($"{obj.Name} is made under {parent.Name} while boxes under {_covered.Parent.Name} are collected");
        _covered.Boxes.Add((obj, min, max, make));
        if (!opaque) return;
        _covered.Faces.AddSolid(min, max);
        _covered.Solids.Add(Bounds.FromMinMax(min, max));
    }

    public SceneObject Group(string name, SceneObject? parent) => _scene.CreateObject(name, parent);

    /// <summary>An axis-aligned box given by its centre and size in its parent's frame.</summary>
    public SceneObject Box(string name, SceneObject parent, Vector3 center, Vector3 size, Paint paint, bool collider = false, BoxFaces faces = BoxFaces.All)
    {
        var obj = Place(name, parent, center, null, paint.Material);
        MakeMesh(obj, parent, center - size * 0.5f, center + size * 0.5f, !paint.Material.Transparent, visible =>
        {
            var b = new MeshBuilder { VertexColor = paint.Tint };
            b.AddBox(Vector3.Zero, size, uvPerMetre: UvPerMetre, faces: visible & faces);
            return b.ToMesh(name);
        });
        if (collider) AddCollider(obj, size);
        return obj;
    }

    /// <summary>
    /// A box with rounded edges (see <see cref="Shapes.SoftBox"/>), given by its centre and size in
    /// its parent's frame; from far off a plain box of the same faces stands in.
    /// </summary>
    public SceneObject SoftBox(string name, SceneObject parent, Vector3 center, Vector3 size, float round, Paint paint, BoxFaces faces = BoxFaces.All)
    {
        var obj = Place(name, parent, center, null, paint.Material);
        MakeMesh(obj, parent, center - size * 0.5f, center + size * 0.5f, !paint.Material.Transparent, visible =>
        {
            var far = new MeshBuilder { VertexColor = paint.Tint };
            far.AddBox(Vector3.Zero, size, uvPerMetre: UvPerMetre, faces: visible & faces);
            return new Shaped(Shapes.SoftBox.Make(size, round, visible & faces, paint.Tint), far.ToMesh(name));
        });
        return obj;
    }

    /// <summary>A box between two corners.</summary>
    public SceneObject BoxBetween(string name, SceneObject parent, Vector3 min, Vector3 max, Paint paint, bool collider = false, BoxFaces faces = BoxFaces.All) =>
        Box(name, parent, (min + max) * 0.5f, Vector3.Abs(max - min), paint, collider, faces);

    /// <summary>
    /// A wall box whose face towards <paramref name="outward"/> is painted with the outside
    /// paint and every other face with the inside one (one sub-mesh per material).
    /// </summary>
    public SceneObject TwoSidedBox(string name, SceneObject parent, Vector3 min, Vector3 max, Vector3 outward, Paint outside, Paint inside, bool collider = true)
    {
        var size = Vector3.Abs(max - min);
        bool oneMaterial = outside.Material == inside.Material;
        Mesh Make(BoxFaces visible)
        {
            var b = new MeshBuilder();
            // Both sub-meshes exist even when every face of one is covered.
            b.SubMesh = oneMaterial ? 0 : 1;
            b.AddBox(Vector3.Zero, size, uvPerMetre: UvPerMetre, faces: visible, beforeFace: normal =>
            {
                bool isOutside = Vector3.Dot(normal, outward) > 0.5f;
                b.SubMesh = oneMaterial || isOutside ? 0 : 1;
                b.VertexColor = isOutside ? outside.Tint : inside.Tint;
            });
            return b.ToMesh(name);
        }
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = (min + max) * 0.5f;
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>().Materials = oneMaterial
            ? new Material?[] { outside.Material }
            : new Material?[] { outside.Material, inside.Material };
        MakeMesh(obj, parent, Vector3.Min(min, max), Vector3.Max(min, max), !outside.Material.Transparent && !inside.Material.Transparent, visible => Make(visible));
        if (collider) AddCollider(obj, size);
        return obj;
    }

    /// <summary>
    /// An object drawing a ready-made mesh tinted with the paint, at a position in its parent's
    /// frame; a mesh with colours of its own keeps them, multiplied by the tint.
    /// </summary>
    public SceneObject Mesh(string name, SceneObject parent, Vector3 position, Mesh mesh, Paint paint)
    {
        Tint(mesh, paint.Tint);
        return Place(name, parent, position, mesh, paint.Material);
    }

    /// <summary>Multiplies the mesh's colours by the tint, or gives it the tint when it has none.</summary>
    public static void Tint(Mesh mesh, Color tint)
    {
        var own = mesh.Colors;
        mesh.Colors = own.Length == mesh.VertexCount
            ? own.Select(c => new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A)).ToArray()
            : Enumerable.Repeat(tint, mesh.VertexCount).ToArray();
    }

    private SceneObject Place(string name, SceneObject parent, Vector3 position, Mesh? mesh, Material material)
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
