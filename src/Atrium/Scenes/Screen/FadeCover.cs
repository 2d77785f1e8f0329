using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Shell;

namespace Atrium.Scenes.Screen;

/// <summary>
/// The full-screen cover of a scene with its <see cref="ScreenFade"/>: a dark sheet, the name of
/// the building shown or loaded ("CoverTitle", in the interface's language), a progress bar
/// ("Progress", its fill "Bar") and the furniture message. It has a canvas of its own, above
/// every other layer.
/// </summary>
public static class FadeCover
{
    public const int SortOrder = 100;
    public static readonly Color SheetColor = new(0.11f, 0.13f, 0.15f);
    public static readonly Vector2 BarSize = new(520f, 12f);

    /// <param name="title">The large text in the middle: the building's name people are shown.</param>
    /// <param name="loading">Whether the line "loading" is shown under it.</param>
    public static ScreenFade Build(Scene scene, DisplayName title, bool loading, bool showOnStart)
    {
        var root = scene.CreateObject("ScreenFade");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var fade = root.AddComponent<ScreenFade>();
        fade.showOnStart = showOnStart;

        var cover = ScreenWidgets.Child(root, "Cover");
        cover.GetComponent<RectTransform>()!.Stretch();
        var sheet = cover.AddComponent<Image>();
        sheet.Color = SheetColor;

        var titleObject = ScreenWidgets.Child(cover, "CoverTitle");
        titleObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(800f, 60f));
        var titleLabel = Label(titleObject, title.Fallback, 40f, bold: true);
        var name = titleObject.AddComponent<LocalizedName>();
        name.label = titleLabel;
        name.name = title;

        var subtitleObject = ScreenWidgets.Child(cover, "LoadingTitle");
        subtitleObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(800f, 30f));
        var subtitle = Label(subtitleObject, "Načítava sa…", 20f, bold: false);
        subtitleObject.SetActive(loading);

        var progress = ScreenWidgets.Child(cover, "Progress");
        progress.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), BarSize);
        var track = progress.AddComponent<Image>();
        track.Color = new Color(0.27f, 0.3f, 0.33f);
        track.CornerRadius = BarSize.Y / 2;
        var bar = ScreenWidgets.Child(progress, "Bar");
        // Pinned to the left end, so its horizontal scale fills the track from there.
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, BarSize, new Vector2(0f, 0.5f));
        bar.LocalScale = new Vector3(0f, 1f, 1f);
        var fill = bar.AddComponent<Image>();
        fill.Color = UiColors.AccentLight;
        fill.CornerRadius = BarSize.Y / 2;
        progress.SetActive(false);

        var furnitureObject = ScreenWidgets.Child(cover, "FurniturePlacingText");
        furnitureObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(800f, 30f));
        var furnitureText = Label(furnitureObject, "Rozmiestňuje sa nábytok…", 18f, bold: false);
        furnitureObject.SetActive(false);

        fade.parentObject = cover;
        fade.progressbarParent = progress;
        fade.progressBar = bar;
        fade.furniturePlacingText = furnitureObject;
        fade.fadingObjects = new Widget[] { sheet, titleLabel, subtitle, track, fill, furnitureText };
        return fade;
    }

    /// <summary>The cover's title, to name another building on it.</summary>
    public static LocalizedName TitleOf(ScreenFade fade) => fade.SceneObject.GetComponentInChildren<LocalizedName>(includeInactive: true)!;

    private static TextLabel Label(SceneObject obj, string text, float size, bool bold)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = new Color(0.95f, 0.96f, 0.97f);
        label.Alignment = TextAlignment.Middle;
        return label;
    }
}
