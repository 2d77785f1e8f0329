using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Models;

namespace Atrium.Generation;

/// <summary>
/// Puts read models where the description places them: furniture pieces under the furniture
/// container, building parts under their floor (moved with it) or under the building root.
/// Each one's collider is the box of its bounds, turned and scaled with it.
/// </summary>
internal sealed class ModelPlacer
{
    private readonly Scene _scene;
    private readonly ModelLibrary _models;

    public ModelPlacer(Scene scene, ModelLibrary models)
    {
        _scene = scene;
        _models = models;
    }

    /// <summary>A furniture piece, standing at its point of the floor at the floor's elevation; the walk fits its collider like any piece's.</summary>
    public FurniturePiece Furniture(FurnitureDescription piece, SceneObject container, float floorElevation, string where)
    {
        var obj = Place($"{piece.Kind.Name} {piece.Model!.File} {where}", container, piece.Model, piece.At, floorElevation, piece.Heading);
        obj.Tag = BuildingGenerator.FURNITURE_TAG;
        return new FurniturePiece(obj, piece.Kind);
    }

    /// <summary>A solid part of the building, on its floor (or the ground) at the point of the plan, its collider the box of its bounds.</summary>
    public SceneObject Part(PartModelDescription part, SceneObject parent, float floorElevation)
    {
        var obj = Place($"model {part.Model.File}", parent, part.Model, part.At, floorElevation, part.Heading);
        var bounds = obj.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        var box = obj.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.Size = bounds.Size;
        return obj;
    }

    private SceneObject Place(string name, SceneObject parent, ModelReference reference, Vector2 at, float floorElevation, float heading)
    {
        var model = _models[reference];
        var obj = _scene.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(at.X, floorElevation + reference.Elevation, at.Y);
        obj.LocalRotation = Rotations.FromEuler(0, heading, 0);
        obj.LocalScale = reference.Scale;
        obj.AddComponent<MeshFilter>().Mesh = model.Mesh;
        obj.AddComponent<MeshRenderer>().Materials = model.Materials;
        return obj;
    }
}
