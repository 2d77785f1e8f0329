using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Walkthrough;

/// <summary>
/// While the walk's camera is in use, the floors the viewer is not on draw their plain meshes,
/// without the rows of vertices the baked shade needs: seen only through a stair opening or a
/// window, their shade is not missed, and their rows made the walk a quarter slower.
/// </summary>
public sealed class WalkFloorDetail : Component
{
    public ZvPersonController? walk;
    public Camera? walkCamera;
    public SceneObject[] floors = Array.Empty<SceneObject>();

    /// <summary>Each floor mesh's own distance to go plain from, as it was combined.</summary>
    private readonly Dictionary<MeshFilter, float> _farDistance = new();

    /// <summary>The floor drawn in full, -1 for all of them (the walk's camera not in use).</summary>
    public int DetailedFloor { get; private set; } = -1;

    protected override void OnFrame()
    {
        int floor = walk != null && walkCamera is { IsActiveAndEnabled: true } ? walk.CurrentFloorIndex : -1;
        if (floor != DetailedFloor) Show(floor);
    }

    private void Show(int detailed)
    {
        DetailedFloor = detailed;
        for (int i = 0; i < floors.Length; i++)
            // Only the combined meshes: a part's far mesh is still to be combined and must keep its distance.
            foreach (var filter in floors[i].GetComponentsInChildren<MeshFilter>(includeInactive: true))
            {
                if (filter.FarMesh == null || filter.SceneObject.Name != CombineChildren.COMBINED_MESH_NAME) continue;
                if (!_farDistance.TryGetValue(filter, out float own)) _farDistance[filter] = own = filter.FarDistance;
                // Plain from any distance, the camera inside the floor's bounds included.
                filter.FarDistance = detailed >= 0 && i != detailed ? float.NegativeInfinity : own;
            }
    }
}
