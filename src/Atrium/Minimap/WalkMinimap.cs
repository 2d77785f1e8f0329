using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Walkthrough;

namespace Atrium.Minimap;

/// <summary>
/// The walk's minimap: the plan of the floor the walk is on, with the viewer's marker at their
/// position turned to their heading, kept up to date every frame. A click on it opens the plan.
/// </summary>
public sealed class WalkMinimap : Component, IReportsState
{
    public ZvPersonController? walk;
    public Camera? walkCamera;
    public BuildingDescription? description;
    public MinimapProjection? projection;
    public Image? plan;
    public RectTransform? marker;

    private readonly Dictionary<int, Texture> _plans = new();

    public int Floor { get; private set; } = -1;
    public Vector2 MarkerPoint { get; private set; }
    public float Heading { get; private set; }

    protected override void OnFrame() => Follow();

    /// <summary>Shows the walk's floor and puts the marker at the walk's pose.</summary>
    public void Follow()
    {
        if (walk == null || description == null || projection == null || plan == null || marker == null) return;
        int floor = Math.Clamp(walk.CurrentFloorIndex, 0, description.Floors.Count - 1);
        if (floor != Floor)
        {
            if (!_plans.TryGetValue(floor, out var picture)) _plans[floor] = picture = PlanPicture.Draw(description, floor);
            plan.Texture = picture;
            Floor = floor;
        }
        MarkerPoint = projection.MapPoint(walk.SceneObject.Position);
        Heading = MinimapProjection.Heading(walkCamera?.SceneObject.Rotation ?? walk.SceneObject.Rotation);
        marker.AnchorMin = marker.AnchorMax = MarkerPoint;
        marker.AnchoredPosition = Vector2.Zero;
        // On the screen a positive turn about z is counter-clockwise; headings run clockwise.
        marker.SceneObject.LocalRotation = Rotations.FromEuler(0f, 0f, -Heading);
    }

    public void ReportState(IDictionary<string, object?> state) => state["minimap"] = new Dictionary<string, object?>
    {
        ["shown"] = SceneObject.ActiveInScene,
        ["floor"] = Floor,
        ["marker"] = new[] { MathF.Round(MarkerPoint.X, 3), MathF.Round(MarkerPoint.Y, 3) },
        ["heading"] = MathF.Round(Heading, 1),
    };
}
