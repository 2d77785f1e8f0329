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
        Across(titleObject, 40f, 60f, TextWidth);
        var titleLabel = Label(titleObject, title.Fallback, 40f, bold: true);
        // A long name on a narrow screen stays on one line, smaller.
        titleLabel.Wrap = false;
        titleLabel.ShrinkToFit = true;
        var name = titleObject.AddComponent<LocalizedName>();
        name.label = titleLabel;
        name.name = title;

        var subtitleObject = ScreenWidgets.Child(cover, "LoadingTitle");
        Across(subtitleObject, -8f, 30f, TextWidth);
        var subtitle = Label(subtitleObject, "Načítava sa…", 20f, bold: false);
        subtitleObject.SetActive(loading);

        var progress = ScreenWidgets.Child(cover, "Progress");
        Across(progress, -50f, BarSize.Y, BarSize.X);
        var track = progress.AddComponent<Image>();
        track.Color = new Color(0.27f, 0.3f, 0.33f);
        track.CornerRadius = BarSize.Y / 2;
        var bar = ScreenWidgets.Child(progress, "Bar");
        // Across the track and pinned to its left end, so its horizontal scale fills the track from there.
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.AnchorMin = new Vector2(0f, 0.5f);
        barRect.AnchorMax = new Vector2(1f, 0.5f);
        barRect.Pivot = new Vector2(0f, 0.5f);
        barRect.SizeDelta = new Vector2(0f, BarSize.Y);
        bar.LocalScale = new Vector3(0f, 1f, 1f);
        var fill = bar.AddComponent<Image>();
        fill.Color = UiColors.AccentLight;
        fill.CornerRadius = BarSize.Y / 2;
        progress.SetActive(false);

        var furnitureObject = ScreenWidgets.Child(cover, "FurniturePlacingText");
        Across(furnitureObject, -90f, 30f, TextWidth);
        var furnitureText = Label(furnitureObject, "Rozmiestňuje sa nábytok…", 18f, bold: false);
        furnitureObject.SetActive(false);

        fade.parentObject = cover;
        fade.progressbarParent = progress;
        fade.progressBar = bar;
        fade.furniturePlacingText = furnitureObject;
        fade.fadingObjects = new Widget[] { sheet, titleLabel, subtitle, track, fill, furnitureText };
        return fade;
    }

    /// <summary>How wide the texts stand at most; narrower where the screen is.</summary>
    private const float TextWidth = 800f;

    /// <summary>What the cover's lines leave free at the screen's sides.</summary>
    private const float SideMargin = 24f;

    /// <summary>A line across the middle of the cover, <paramref name="y"/> above its centre, at most <paramref name="width"/> wide.</summary>
    private static void Across(SceneObject obj, float y, float height, float width)
    {
        var rect = obj.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, y);
        rect.SizeDelta = new Vector2(-2 * SideMargin, height);
        rect.MaximumSize = new Vector2(width, float.PositiveInfinity);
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
