using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.FloorPlan;
using Atrium.Generation;
using Atrium.Minimap;

namespace Atrium.Scenes;

/// <summary>
/// The labels of the floor plans: over the plan seen from above, on a layer of their own under
/// the walk's controls, and on the minimap in smaller type; each shows the floor the walk is on.
/// </summary>
public static class PlanLabelsSetup
{
    /// <summary>The labels' backs: light enough to read on oak and on tiles, thin enough to see the floor.</summary>
    public static readonly Color LabelBack = new(1f, 1f, 1f, 0.78f);

    /// <summary>The minimap's texts, as a share of the plan's.</summary>
    public const float MinimapTextScale = 0.72f;

    /// <summary>The labels over the plan, shown while the plan's camera is.</summary>
    public static PlanLabelView ForPlan(Scene scene, GeneratedBuilding building, WalkSetup walk)
    {
        var layer = scene.CreateObject("PlanLabels");
        layer.AddComponent<RectTransform>();
        // Under the screen layer, so that the walk's controls stay on top.
        layer.AddComponent<Canvas>().SortOrder = 5;
        layer.SetActive(false);

        var d = building.Description;
        var planCamera = walk.Overhead.SceneObject.GetComponent<Camera>()!;
        var canvas = layer.GetComponent<Canvas>()!;
        var view = walk.Overhead.SceneObject.AddComponent<PlanLabelView>();
        view.description = d;
        view.floorShown = () => walk.Controller.CurrentFloorIndex;
        view.planToParent = plan =>
        {
            int floor = Math.Clamp(walk.Controller.CurrentFloorIndex, 0, d.Floors.Count - 1);
            var world = building.Root.Position + new Vector3(plan.X, d.Floors[floor].Elevation, plan.Y);
            var screen = planCamera.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y) / MathF.Max(canvas.ScaleFactor, 1e-3f);
        };
        view.labelsRoot = layer;
        // Clear of the controls drawn over the plan (the screen layer's panels and buttons), which would hide them.
        var items = new List<UiDrawItem>();
        var controls = new List<Rect>();
        view.obstacles = () =>
        {
            scene.Ui.CollectDrawItems(items);
            controls.Clear();
            float scale = MathF.Max(canvas.ScaleFactor, 1e-3f);
            var screen = canvas.ScreenRect;
            foreach (var item in items)
                if (IsControl(item, canvas) && item.Rect.Width * item.Rect.Height < 0.5f * screen.Width * screen.Height)
                    controls.Add(new Rect(item.Rect.X / scale, item.Rect.Y / scale, item.Rect.Width / scale, item.Rect.Height / scale));
            // The red arrow where the viewer stands is what the plan is for; no label covers it.
            if (walk.HeadingMarker.GetComponent<MeshRenderer>() is { } marker && walk.HeadingMarker.ActiveInScene)
                controls.Add(ScreenBox(marker.WorldBounds, planCamera, scale));
            return controls;
        };
        view.reportKey = "planLabels";
        view.widgets = LabelWidget.Build(layer, PlanLabelView.MostLabels(d), LabelBack);
        return view;
    }

    /// <summary>The rectangle a box in the world covers on the plan's screen, in reference pixels from the bottom-left.</summary>
    private static Rect ScreenBox(Bounds box, Camera camera, float scale)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var s = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return Rect.FromMinMax(min / scale, max / scale);
    }

    /// <summary>Something drawn over the plan that hides what lies under it: not a text, not an invisible cover, not the labels themselves.</summary>
    private static bool IsControl(UiDrawItem item, Canvas labels) =>
        item.Kind == UiDrawKind.Widget && item.Opacity > 0.01f && item.Widget is not TextLabel
        && item.Widget.RectTransform?.Canvas != labels
        && !(item.Widget is Image { Texture: null } image && image.Color.A < 0.05f);

    /// <summary>The labels on the minimap's picture of the plan, sized <paramref name="mapSize"/> reference pixels.</summary>
    public static PlanLabelView ForMinimap(SceneObject minimap, SceneObject planPicture, Vector2 mapSize, MinimapProjection projection,
        GeneratedBuilding building, WalkSetup walk)
    {
        var d = building.Description;
        var view = minimap.AddComponent<PlanLabelView>();
        view.description = d;
        view.floorShown = () => walk.Controller.CurrentFloorIndex;
        view.planToParent = plan => projection.PlanPoint(plan) * mapSize;
        view.textScale = MinimapTextScale;
        view.reportKey = "minimapLabels";
        view.widgets = LabelWidget.Build(planPicture, PlanLabelView.MostLabels(d), LabelBack);
        return view;
    }
}
