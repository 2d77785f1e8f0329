using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Generation;
using Atrium.Minimap;

namespace Atrium.Scenes.Screen;

/// <summary>
/// Builds the minimap in the top-left corner of the walk's controls, clear of the phone's arrows
/// at the bottom. A click on it opens the plan, the map in large, which it makes way for.
/// </summary>
public static class MinimapPanel
{
    /// <summary>The map's longer side on the screen, in reference pixels.</summary>
    public const float LongSide = 210f;
    private const float Padding = 6f;
    private const float MarkerSize = 26f;

    public static WalkMinimap Build(WalkSetup walk, GeneratedBuilding building)
    {
        var d = building.Description;
        var projection = new MinimapProjection(d, building.Root.Position);
        var size = projection.Size * (LongSide / MathF.Max(projection.Size.X, projection.Size.Y));

        var root = ScreenWidgets.Panel(walk.Controls, "Minimap", new Vector2(0f, 1f), new Vector2(24f, -24f), size + new Vector2(2 * Padding), new Vector2(0f, 1f));
        var minimap = root.AddComponent<WalkMinimap>();
        minimap.walk = walk.Controller;
        minimap.walkCamera = walk.Camera;
        minimap.description = d;
        minimap.projection = projection;

        var planObject = ScreenWidgets.Child(root, "MinimapPlan");
        planObject.GetComponent<RectTransform>()!.Stretch(Padding, Padding, Padding, Padding);
        minimap.plan = planObject.AddComponent<Image>();
        // Under the marker, which stays on top of them.
        PlanLabelsSetup.ForMinimap(root, planObject, size, projection, building, walk);

        var markerObject = ScreenWidgets.Child(planObject, "MinimapMarker");
        var marker = markerObject.GetComponent<RectTransform>()!;
        marker.Place(Vector2.Zero, Vector2.Zero, new Vector2(MarkerSize), new Vector2(0.5f, 0.5f));
        minimap.marker = marker;
        markerObject.AddComponent<Image>().Texture = MarkerPicture.Draw();

        // Over the whole map, last, so that a click anywhere on it reaches it.
        var buttonObject = ScreenWidgets.Child(root, "MinimapButton");
        buttonObject.GetComponent<RectTransform>()!.Stretch();
        var button = buttonObject.AddComponent<Button>();
        button.Color = Color.Clear;
        button.CornerRadius = ScreenWidgets.PanelCornerRadius;
        button.Clicked += () => walk.OverheadToggle.IsOn = true;
        walk.PlanView.hiddenWhileShown = walk.PlanView.hiddenWhileShown.Append(root).ToArray();
        return minimap;
    }
}
