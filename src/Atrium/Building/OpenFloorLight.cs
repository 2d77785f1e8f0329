using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Building;

/// <summary>
/// A floor whose floor above (the top floor's roof) has been lifted away stands open to the sky, while its baked light
/// is that of rooms under a ceiling: seen into from above, its rooms and furniture are lit by
/// the sun alone until the floors come back. Walked in, the rooms keep their light: the walk's
/// camera is exposed for them, and the sun alone would wash them out.
/// </summary>
public sealed class OpenFloorLight : Component
{
    /// <summary>The floors, lowest first, as the floor animator moves them.</summary>
    public SceneObject[] floors = Array.Empty<SceneObject>();

    /// <summary>Whose groups hold each floor's furniture, lowest first.</summary>
    public FurnitureOrganizer? furniture;

    public FloorAnimator? floorAnimator;

    /// <summary>The walk's camera; while it is in use no floor is lit as open.</summary>
    public Camera? walkCamera;

    /// <summary>The roof over the top floor, which rests at a height of 0 in its parent; none on a building without one.</summary>
    public SceneObject? roof;

    private bool[] _open = Array.Empty<bool>();

    /// <summary>Whether the floor stands open to the sky, the one above it lifted away.</summary>
    public bool IsOpen(int floor) => floor >= 0 && floor < _open.Length && _open[floor];

    protected override void OnFrame()
    {
        if (floorAnimator == null || floors.Length == 0) return;
        if (_open.Length != floors.Length) _open = new bool[floors.Length];
        var home = floorAnimator.FloorDefaultPositions;
        bool walking = walkCamera is { IsActiveAndEnabled: true };
        for (int i = 0; i < floors.Length; i++)
        {
            bool open;
            if (i + 1 < floors.Length)
            {
                if (i + 1 >= home.Count) break;
                var above = floors[i + 1];
                open = !above.ActiveInScene || above.Position.Y > home[i + 1].Y + LiftedBy;
            }
            else open = roof != null && (!roof.ActiveInScene || roof.LocalPosition.Y > LiftedBy);
            open &= !walking;
            if (open == _open[i]) continue;
            _open[i] = open;
            Light(floors[i], open);
            if (furniture != null && i < furniture.FloorParents.Count) Light(furniture.FloorParents[i], open);
        }
    }

    /// <summary>How far a floor has risen when it no longer covers the one below.</summary>
    private const float LiftedBy = 0.5f;

    private static void Light(SceneObject root, bool open)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.BakedLightShare = open ? 0f : 1f;
    }
}
