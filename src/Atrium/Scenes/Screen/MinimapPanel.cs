using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Generation;
using Atrium.Minimap;
using Atrium.Walkthrough;

namespace Atrium.Scenes.Screen;

/// <summary>Builds the minimap in the top-left corner of the walk's controls, clear of the phone's arrows at the bottom.</summary>
public static class MinimapPanel
{
    /// <summary>The map's longer side on the screen, in reference pixels.</summary>
    public const float LongSide = 210f;
    private const float Padding = 6f;
    private const float MarkerSize = 26f;

    /// <param name="openPlan">What a click on the map does: the walk's own way to open the plan.</param>
    public static WalkMinimap Build(SceneObject controls, GeneratedBuilding building, ZvPersonController walk, Camera walkCamera, Action openPlan)
    {
        var d = building.Description;
        var projection = new MinimapProjection(d, building.Root.Position);
        var size = projection.Size * (LongSide / MathF.Max(projection.Size.X, projection.Size.Y));

        var root = ScreenWidgets.Panel(controls, "Minimap", new Vector2(0f, 1f), new Vector2(24f, -24f), size + new Vector2(2 * Padding), new Vector2(0f, 1f));

        var planObject = ScreenWidgets.Child(root, "MinimapPlan");
        planObject.GetComponent<RectTransform>()!.Stretch(Padding, Padding, Padding, Padding);
        var plan = planObject.AddComponent<Image>();

        var markerObject = ScreenWidgets.Child(planObject, "MinimapMarker");
        var marker = markerObject.GetComponent<RectTransform>()!;
        marker.Place(Vector2.Zero, Vector2.Zero, new Vector2(MarkerSize), new Vector2(0.5f, 0.5f));
        markerObject.AddComponent<Image>().Texture = MarkerPicture.Draw();

        // Over the whole map, last, so that a click anywhere on it reaches it.
        var buttonObject = ScreenWidgets.Child(root, "MinimapButton");
        buttonObject.GetComponent<RectTransform>()!.Stretch();
        var button = buttonObject.AddComponent<Button>();
        button.Color = Color.Clear;
        button.CornerRadius = ScreenWidgets.PanelCornerRadius;
        button.Clicked += openPlan;

        var minimap = root.AddComponent<WalkMinimap>();
        minimap.walk = walk;
        minimap.walkCamera = walkCamera;
        minimap.description = d;
        minimap.projection = projection;
        minimap.plan = plan;
        minimap.marker = marker;
        return minimap;
    }
}
