using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Scenes.Screen;

/// <summary>
/// The map's legend at its lower right: a north arrow with the letter for north ("NorthLetter",
/// translated) and a scale bar with its distance. It lives on the map's own object.
/// </summary>
public static class MapLegendPanel
{
    public const string LetterName = "NorthLetter";
    private const int TextureSize = 64;
    private static readonly Color Ink = UiColors.Text;

    public static MapLegend Build(SceneObject mapView, Camera mapCamera)
    {
        var scene = mapView.Scene;
        var canvasObject = ScreenWidgets.MapOverlay(mapView);
        var panel = ScreenWidgets.Panel(canvasObject, "MapLegendPanel", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(236f, 60f), new Vector2(1f, 0f));

        var arrow = ScreenWidgets.Child(panel, "NorthArrow");
        arrow.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(28f, 39f), new Vector2(28f, 28f), new Vector2(0.5f, 0.5f));
        var picture = arrow.AddComponent<Image>();
        picture.Texture = ArrowPicture();
        picture.Color = UiColors.Accent;
        var letter = Label(panel, LetterName, "S", new Vector2(28f, 3f), new Vector2(30f, 20f), new Vector2(0.5f, 0f), bold: true);
        letter.Alignment = TextAlignment.Middle;

        // The bar grows to the right from its left end; ticks stand at both ends.
        var bar = ScreenWidgets.Child(panel, "ScaleBar");
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.Place(new Vector2(0f, 0f), new Vector2(66f, 17f), new Vector2(150f, 4f), new Vector2(0f, 0.5f));
        bar.AddComponent<Image>().Color = Ink;
        Tick(bar, "ScaleStart", 0f);
        Tick(bar, "ScaleEnd", 1f);
        var text = Label(panel, "ScaleText", "", new Vector2(64f, 26f), new Vector2(150f, 28f), new Vector2(0f, 0f), bold: false);
        text.Alignment = TextAlignment.MiddleLeft;

        var legend = panel.AddComponent<MapLegend>();
        legend.mapCamera = mapCamera;
        legend.northArrow = arrow;
        legend.scaleBar = barRect;
        legend.scaleText = text;
        legend.maxBarLength = 150f;
        return legend;
    }

    /// <summary>A label placed from the panel's lower-left corner by its pivot.</summary>
    private static TextLabel Label(SceneObject parent, string name, string text, Vector2 position, Vector2 size, Vector2 pivot, bool bold)
    {
        var obj = ScreenWidgets.Child(parent, name);
        obj.GetComponent<RectTransform>()!.Place(Vector2.Zero, position, size, pivot);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 17f;
        label.Bold = bold;
        label.Color = Ink;
        return label;
    }

    private static void Tick(SceneObject bar, string name, float at)
    {
        var tick = ScreenWidgets.Child(bar, name);
        tick.GetComponent<RectTransform>()!.Place(new Vector2(at, 0.5f), Vector2.Zero, new Vector2(3f, 12f), new Vector2(0.5f, 0.5f));
        tick.AddComponent<Image>().Color = Ink;
    }

    /// <summary>An arrowhead pointing up with a notch in its tail, smoothed at the edges.</summary>
    public static Texture ArrowPicture()
    {
        var texture = new Texture(TextureSize, TextureSize, "NorthArrow");
        var apex = new Vector2(32f, 60f);
        var left = new Vector2(12f, 4f);
        var notch = new Vector2(32f, 18f);
        var right = new Vector2(52f, 4f);
        for (int y = 0; y < TextureSize; y++)
        for (int x = 0; x < TextureSize; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float inside = MathF.Max(Inside(p, apex, left, notch), Inside(p, apex, notch, right));
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(inside + 0.5f, 0f, 1f)));
        }
        return texture;
    }

    /// <summary>How far a point lies inside a triangle, in pixels (negative outside).</summary>
    private static float Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float sign = Cross(b - a, c - a) >= 0f ? 1f : -1f;
        return MathF.Min(Edge(p, a, b, sign), MathF.Min(Edge(p, b, c, sign), Edge(p, c, a, sign)));
    }

    private static float Edge(Vector2 p, Vector2 a, Vector2 b, float sign) => sign * Cross(b - a, p - a) / Vector2.Distance(a, b);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
