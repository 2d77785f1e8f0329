using Atrium.Engine.Physics;

namespace Atrium.Generation;

/// <summary>The named layers of a building scene.</summary>
public static class SiteLayers
{
    public const int Terrain = 8;
    public const int Street = 9;
    public const int FloorPlane = 10;
    public const int Movable = 11;
    public const int Viewer = 12;

    /// <summary>The drone's body: the only one that touches the elevation limiters.</summary>
    public const int Drone = 13;
    public const int Limiters = 14;

    /// <summary>The caps over cut walls that only the floor plan's camera draws.</summary>
    public const int PlanCut = 15;

    public static void Define(PhysicsWorld physics)
    {
        var layers = physics.Layers;
        layers.Define(Terrain, "Terrain");
        layers.Define(Street, "Street");
        layers.Define(FloorPlane, "FloorPlane");
        layers.Define(Movable, "Movable");
        layers.Define(Viewer, "Viewer");
        layers.Define(Drone, "Drone");
        layers.Define(Limiters, "Limiters");
        layers.Define(PlanCut, "PlanCut");
        for (int other = 0; other < 32; other++) physics.IgnoreLayerCollision(Limiters, other, other != Drone);
    }
}
