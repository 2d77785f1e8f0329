using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Mathematics;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The dollhouse's camera on the drone's body: the boxes of the floors and of the whole building
/// in the world, so that a floor the animator frames is flown to (or orbited) and looked into.
/// </summary>
public static class DollhouseSetup
{
    /// <summary>How far the roof's parapet and stair house reach above the top storey, in metres.</summary>
    public const float AboveTopStorey = 2.4f;

    public static FloorFraming Build(BuildingDescription d, DroneFlying drone, FloorAnimator floorAnimator, OrbitMode orbitMode, ViewManager viewManager)
    {
        var framing = drone.SceneObject.AddComponent<FloorFraming>();
        framing.floorAnimator = floorAnimator;
        framing.drone = drone;
        framing.orbitMode = orbitMode;
        framing.viewManager = viewManager;
        framing.floorBounds = Enumerable.Range(0, d.Floors.Count).Select(i => FloorBox(d, i)).ToArray();
        framing.buildingBounds = BuildingBox(d);
        return framing;
    }

    /// <summary>A floor from the underside of its slab to the top of its storey, over the footprint.</summary>
    public static Bounds FloorBox(BuildingDescription d, int floor)
    {
        float e = d.Floors[floor].Elevation;
        var corner = new Vector3(d.Position.X, 0f, d.Position.Y);
        return Bounds.FromMinMax(corner + new Vector3(0f, e - d.SlabThickness, 0f),
            corner + new Vector3(d.Width, e + d.StoreyHeight(floor), d.Depth));
    }

    public static Bounds BuildingBox(BuildingDescription d)
    {
        var corner = new Vector3(d.Position.X, 0f, d.Position.Y);
        float top = d.Floors[^1].Elevation + d.TopStoreyHeight + AboveTopStorey;
        return Bounds.FromMinMax(corner + new Vector3(0f, d.Floors[0].Elevation - d.SlabThickness, 0f), corner + new Vector3(d.Width, top, d.Depth));
    }
}
