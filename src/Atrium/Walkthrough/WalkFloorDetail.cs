using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Walkthrough;

/// <summary>
/// While the walk's camera is in use, the floors the viewer is not on draw their plain meshes,
/// without the rows of vertices the baked shade needs, and their furniture its far meshes: seen
/// only through a stair opening or a window, neither is missed, and the rows made the walk a
/// quarter slower. The plan draws every floor's structure plain, as seen from straight above the
/// shade at the walls' feet would darken the whole plan; its furniture is still detailed on the
/// viewer's floor. Looked into from outside with the floors above it lifted away, the open floor
/// alone is drawn in full: the floors under it are covered by it, and their furniture, near
/// enough to the drone to be drawn in full, doubled the triangles of that view.
/// </summary>
public sealed class WalkFloorDetail : Component
{
    public ZvPersonController? walk;
    public Camera? walkCamera;
    public Camera? planCamera;
    public SceneObject[] floors = Array.Empty<SceneObject>();
    public FurnitureOrganizer? furniture;

    /// <summary>Which floor stands open, the floors above it lifted away.</summary>
    public OpenFloorLight? openFloors;

    /// <summary>The floor drawn in full, -1 for all of them (the walk's camera not in use and no floor open).</summary>
    public int DetailedFloor { get; private set; } = -1;

    /// <summary>Whether the plan is shown, which draws the structure plain.</summary>
    public bool PlanShown { get; private set; }

    protected override void OnFrame()
    {
        bool plan = planCamera is { IsActiveAndEnabled: true };
        int floor = walk != null && (plan || walkCamera is { IsActiveAndEnabled: true }) ? walk.CurrentFloorIndex : OpenFloor();
        if (floor != DetailedFloor || plan != PlanShown) Show(floor, plan);
    }

    /// <summary>The highest floor standing open under a lifted floor, or -1.</summary>
    private int OpenFloor()
    {
        if (openFloors == null) return -1;
        // Not the top floor under its lifted roof: its stair opening, with no flight up over it,
        // looks down into the floor below, which must keep its light.
        for (int i = floors.Length - 2; i >= 0; i--)
            if (openFloors.IsOpen(i)) return i;
        return -1;
    }

    private void Show(int detailed, bool plan)
    {
        DetailedFloor = detailed;
        PlanShown = plan;
        bool OtherFloor(int i) => detailed >= 0 && i != detailed;
        for (int i = 0; i < floors.Length; i++)
            // Only the combined meshes: a part's far mesh is still to be combined and must keep its distance.
            foreach (var filter in floors[i].GetComponentsInChildren<MeshFilter>(includeInactive: true))
                if (filter.SceneObject.Name == CombineChildren.COMBINED_MESH_NAME) Plain(filter, plan || OtherFloor(i));
        var groups = furniture?.FloorParents ?? Array.Empty<SceneObject>();
        for (int i = 0; i < groups.Count; i++)
            foreach (var filter in groups[i].GetComponentsInChildren<MeshFilter>(includeInactive: true))
                if (filter.SceneObject.GetComponent<StaticBatch>() != null) Plain(filter, OtherFloor(i));
    }

    // Plain from any distance, the camera inside the floor's bounds included; merged again later
    // (with light baked since), a mesh stays so.
    private static void Plain(MeshFilter filter, bool plain) => filter.ForceFar = plain;
}
