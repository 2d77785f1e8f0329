/*
 * Builds a stock of hidden label widgets and later fills each with a label that LabelPlacer has
 * already placed. Build creates the scene objects once, and Show then writes one placement's text,
 * sizes, colours and positions into them. A widget can be shown again with another label, so Show
 * sets the mark and both lines on or off each time. Its arithmetic has to agree with
 * LabelPlacer.SizeOf, which chose the box.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.FloorPlan;

/// <summary>
/// The widgets that show one placed label: a light rounded back, up to two lines of text, and for
/// an apartment the round mark of its availability before the first line.
/// </summary>
public sealed class LabelWidget
{
    /// <summary>
    /// Show fills only this many lines, so a longer variant would lose its last ones; FloorLabels
    /// makes at most two.
    /// </summary>
    public const int MaxLines = 2;

    public LabelWidget(SceneObject root, Image back, Image mark, TextLabel[] lines)
    {
        Root = root;
        Back = back;
        Mark = mark;
        Lines = lines;
    }

    public SceneObject Root { get; }
    public Image Back { get; }
    public Image Mark { get; }
    public TextLabel[] Lines { get; }

    /// <summary>Shows the label's text in its box (reference pixels from the bottom-left of the parent).</summary>
    public void Show(LabelPlacer.Placed placed)
    {
        var label = placed.Label;
        var lines = label.Variants[placed.Variant];
        var box = placed.Box;
        Place(Root, new Rect(box.X, box.Y, box.Width, box.Height), Vector2.Zero);

        // The same sum as in SizeOf: at text size 14 the mark takes 14 × 0.75 + 3 = 13.5, so the
        // text starts 16.5 from the left.
        float markWidth = label.Mark != null ? lines[0].Size * LabelPlacer.MarkShare + LabelPlacer.Padding : 0f;
        Mark.SceneObject.SetActive(label.Mark != null);
        if (label.Mark is { } colour)
        {
            float d = lines[0].Size * LabelPlacer.MarkShare;
            Mark.Color = colour;
            // Half the side as radius turns the square into a circle.
            Mark.CornerRadius = d / 2;
            Place(Mark.SceneObject, new Rect(LabelPlacer.Padding, (box.Height - d) / 2, d, d), Vector2.Zero);
        }

        // Lines from the top down, each in a band of its own height.
        float top = box.Height - LabelPlacer.Padding / 2;
        // Sizes 15 and 13 give bands of 19 and 16 in a box 38 high: top starts at 36.5, and the
        // lines stand at 17.5 and 1.5.
        for (int i = 0; i < Lines.Length; i++)
        {
            var text = Lines[i];
            text.SceneObject.SetActive(i < lines.Length);
            // Switched off just above, so a second line left from an earlier label does not show.
            if (i >= lines.Length) continue;
            var line = lines[i];
            float h = LabelPlacer.LineHeight(line);
            top -= h;
            text.Text = line.Text;
            text.FontSize = line.Size;
            text.Bold = line.Bold;
            Place(text.SceneObject, new Rect(LabelPlacer.Padding + markWidth, top, box.Width - 2 * LabelPlacer.Padding - markWidth, h), Vector2.Zero);
        }
        Root.SetActive(true);
    }

    private static void Place(SceneObject obj, Rect r, Vector2 anchor)
    {
        // The object must already have a RectTransform; Build adds one to each object it makes.
        var t = obj.GetComponent<RectTransform>()!;
        t.AnchorMin = t.AnchorMax = anchor;
        t.Pivot = Vector2.Zero;
        t.AnchoredPosition = r.Min;
        t.SizeDelta = r.Size;
    }

    /// <summary>Makes <paramref name="count"/> hidden label widgets under a parent.</summary>
    public static LabelWidget[] Build(SceneObject parent, int count, Color back)
    {
        var widgets = new LabelWidget[count];
        for (int i = 0; i < count; i++)
        {
            var root = parent.Scene.CreateObject("PlanLabel", parent);
            root.AddComponent<RectTransform>();
            var image = root.AddComponent<Image>();
            image.Color = back;
            image.CornerRadius = 4f;
            var markObject = parent.Scene.CreateObject("Mark", root);
            markObject.AddComponent<RectTransform>();
            var mark = markObject.AddComponent<Image>();
            var lines = new TextLabel[MaxLines];
            for (int k = 0; k < MaxLines; k++)
            {
                var lineObject = parent.Scene.CreateObject("Line", root);
                lineObject.AddComponent<RectTransform>();
                lines[k] = lineObject.AddComponent<TextLabel>();
                lines[k].Alignment = TextAlignment.Middle;
                lines[k].Wrap = false;
                lines[k].Color = UiColors.Text;
            }
            // Stays hidden until Show has filled it.
            root.SetActive(false);
            widgets[i] = new LabelWidget(root, image, mark, lines);
        }
        return widgets;
    }
}
