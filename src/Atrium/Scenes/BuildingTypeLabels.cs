using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// The building-type labels over the buildings of the site (the view manager's and the street
/// jump's label layer): each one a sign of its own, kept parallel to the screen, so that it reads
/// from the drone and from the map above alike.
/// </summary>
public static class BuildingTypeLabels
{
    /// <summary>The label's object; its text is translated under this name.</summary>
    public const string LabelName = "BuildingTypeLabel";

    /// <summary>How far above the roof the label's centre hangs, in metres: half its height and a little, so it stands on the roof.</summary>
    public const float AboveRoof = 1.6f;

    /// <summary>The side of one of the label's pixels, in metres.</summary>
    public const float PixelSize = 0.04f;

    public static readonly Vector2 LabelSize = new(360f, 72f);
    public const float FontSize = 30f;

    /// <summary>Builds the layer with the building's label and hands it to the view manager and the street jump.</summary>
    public static SceneObject Build(GeneratedBuilding building, ViewManager viewManager, GotoStreet streetJump)
    {
        var scene = building.Root.Scene;
        var layer = scene.CreateObject("BuildingTypes");
        var d = building.Description;
        var top = d.Floors[^1].Elevation + d.TopStoreyHeight;
        var centre = new Vector3(d.Position.X + d.Width / 2f, top + AboveRoof, d.Position.Y + d.Depth / 2f);

        var label = scene.CreateObject(LabelName, layer);
        label.Position = centre;
        label.AddComponent<RectTransform>().SizeDelta = LabelSize;
        var canvas = label.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldPixelSize = PixelSize;
        var background = label.AddComponent<Image>();
        background.Color = UiColors.Panel;
        background.CornerRadius = ScreenWidgets.PanelCornerRadius;
        var billboard = label.AddComponent<CameraFacingBillboard>();
        billboard.objectAlignCameraForwardAxis = true;
        billboard.allowInAllAxis = true;
        // On the roof: it goes with the roof, and keeps out from under the controls.
        label.AddComponent<StandingLabel>().standsOn = building.Roof;

        var textObject = ScreenWidgets.Child(label, "Text");
        textObject.GetComponent<RectTransform>()!.Stretch(left: 8f, right: 8f);
        var text = textObject.AddComponent<TextLabel>();
        text.Text = "Apartment building";
        text.FontSize = FontSize;
        text.Bold = true;
        text.Alignment = TextAlignment.Middle;
        text.Color = UiColors.Text;

        viewManager.popiskyCanvas = layer;
        streetJump.popiskyCanvas = layer;
        return layer;
    }
}
