using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The walk's click to go on the walk's body: its ring, the layers its click meets and the walk
/// stands on, and the ground plan it measures (the building with a few metres around it).
/// </summary>
public static class ClickToGoSetup
{
    /// <summary>How far around the building a click can go, in metres.</summary>
    public const float AroundTheBuilding = 4f;

    public const float RingRadius = 0.28f;
    private const float RingWidth = 0.05f;

    /// <param name="doors">The building's doors, whose leaves open for the viewer.</param>
    public static ClickToGo Build(WalkSetup walk, GeneratedBuilding building, IReadOnlyList<DoorAnim> doors)
    {
        var scene = walk.Body.Scene;
        var ring = scene.CreateObject("GoalRing");
        ring.AddComponent<MeshFilter>().Mesh = RingMesh();
        ring.AddComponent<MeshRenderer>().Material = new Material("Goal ring", new Color(1f, 1f, 1f, 0.85f)) { Unlit = true, Transparent = true };
        ring.SetActive(false);

        var go = walk.Body.AddComponent<ClickToGo>();
        go.walk = walk.Controller;
        go.manualControls = walk.ManualControls;
        go.walkCamera = walk.Camera;
        go.ring = ring;
        // What the eye sees and can stand on or bump into; not the invisible walk plane, the
        // viewers, the limiters or the loose furniture's pick boxes.
        int notMet = LayerMask.GetMask(SiteLayers.FloorPlane, SiteLayers.Viewer, SiteLayers.Drone, SiteLayers.Limiters, SiteLayers.Movable, SiteLayers.PlanCut);
        go.pickMask = LayerMask.All & ~notMet;
        go.floorMask = LayerMask.GetMask(Layers.Default, SiteLayers.Terrain, SiteLayers.Street);
        go.obstacleMask = LayerMask.All & ~notMet & ~LayerMask.GetMask(SiteLayers.Terrain, SiteLayers.Street);
        go.avoidedTriggers = LayerMask.GetMask(SiteLayers.Movable);
        var d = building.Description;
        var corner = new Vector2(building.Root.Position.X, building.Root.Position.Z);
        go.areaMin = corner - new Vector2(AroundTheBuilding);
        go.areaMax = corner + new Vector2(d.Width, d.Depth) + new Vector2(AroundTheBuilding);
        go.passable = doors.SelectMany(d => d.SceneObject.GetComponents<BoxCollider>()).Where(c => !c.IsTrigger).ToArray();
        go.doors = doors.ToArray();
        walk.ManualControls.clickToGo = go;
        return go;
    }

    /// <summary>A flat ring facing up, in the object's x–z plane.</summary>
    private static Mesh RingMesh()
    {
        const int segments = 40;
        var positions = new Vector3[segments * 2];
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            positions[2 * i] = dir * (RingRadius - RingWidth);
            positions[2 * i + 1] = dir * RingRadius;
        }
        var indices = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            int a = 2 * i, b = 2 * i + 1, c = 2 * ((i + 1) % segments), e = c + 1;
            // Clockwise seen from above, the way the renderer draws a face towards the viewer.
            indices.AddRange(new[] { a, b, c, c, b, e });
        }
        var mesh = new Mesh("Goal ring") { Positions = positions, Normals = positions.Select(_ => Vector3.UnitY).ToArray() };
        mesh.SetIndices(indices.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
