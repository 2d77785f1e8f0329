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
/// Each gets a box collider from its bounds, turned and scaled with it.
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

    /// <summary>A furniture piece, standing at its point of the floor at the floor's elevation.</summary>
    public SceneObject Furniture(FurnitureDescription piece, SceneObject container, float floorElevation, string where)
    {
        var reference = piece.Model!;
        var obj = Place($"{FurnitureDescription.ModelType} {reference.File} {where}", container, reference, piece.At, floorElevation, piece.Heading);
        obj.Tag = BuildingGenerator.FURNITURE_TAG;
        FitCollider(obj, reference.Collider, furniture: true);
        return obj;
    }

    /// <summary>A part of the building, on its floor (or the ground) at the point of the plan.</summary>
    public SceneObject Part(PartModelDescription part, SceneObject parent, float floorElevation)
    {
        var obj = Place($"{FurnitureDescription.ModelType} {part.Model.File}", parent, part.Model, part.At, floorElevation, part.Heading);
        FitCollider(obj, part.Model.Collider, furniture: false);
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

    /// <summary>
    /// A movable model gives way to the viewer like a chair (a trigger on the movable layer);
    /// solid furniture stops the walk like the built-ins, on the layer casts ignore, so that it
    /// is never taken for a ceiling; a solid part of the building is a wall.
    /// </summary>
    public static void FitCollider(SceneObject obj, ModelCollider kind, bool furniture)
    {
        var bounds = obj.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        var box = obj.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.Size = bounds.Size;
        if (kind == ModelCollider.Movable)
        {
            obj.Layer = SiteLayers.Movable;
            box.IsTrigger = true;
        }
        else if (furniture)
        {
            obj.Layer = Layers.IgnoreRaycast;
        }
    }
}
