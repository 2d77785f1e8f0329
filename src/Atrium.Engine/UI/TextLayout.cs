namespace Atrium.Engine.UI;

/// <summary>
/// How a text breaks into lines and how far apart the lines stand: the drawer draws by it, and
/// layouts that size a box for a text measure by it, so that both agree.
/// </summary>
public static class TextLayout
{
    /// <summary>The distance between the tops of two lines at a pixel size.</summary>
    public static float LineHeight(float px) => MathF.Round(px * 1.22f);

    /// <summary>The height of a block of lines at a pixel size.</summary>
    public static float BlockHeight(float px, int lines) => px + LineHeight(px) * (lines - 1);

    /// <summary>
    /// Fills <paramref name="lines"/> with the text's lines: a new line starts at each '\n' and
    /// at the space before a word that would pass the width; a single over-long word keeps its
    /// own line. <paramref name="measure"/> gives a text's width at the pixel size.
    /// </summary>
    public static void Wrap(string text, float px, float maxWidth, Func<string, float, float> measure, List<string> lines)
    {
        lines.Clear();
        // Most texts are one line: no split to allocate for them every frame.
        if (!text.Contains('\n'))
        {
            WrapParagraph(text, px, maxWidth, measure, lines);
            return;
        }
        foreach (var paragraph in text.Split('\n')) WrapParagraph(paragraph, px, maxWidth, measure, lines);
    }

    private static void WrapParagraph(string paragraph, float px, float maxWidth, Func<string, float, float> measure, List<string> lines)
    {
        if (maxWidth == float.MaxValue || measure(paragraph, px) <= maxWidth)
        {
            lines.Add(paragraph);
            return;
        }
        string current = "";
        foreach (var word in paragraph.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && measure(candidate, px) > maxWidth)
            {
                lines.Add(current);
                current = word;
            }
            else current = candidate;
        }
        lines.Add(current);
    }
}
