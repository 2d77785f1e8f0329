using System.Numerics;
using Raylib_cs;

namespace Atrium.Desktop.Ui;

/// <summary>
/// The interface font loaded at the pixel sizes the screen needs, each size once, with the
/// letters the interface writes (raylib's default set would turn Š, ľ, ť into '?').
/// </summary>
public sealed class UiFonts : IDisposable
{
    private const int MaximumCachedSizes = 48;

    private readonly UiFontFiles _files;
    private readonly Dictionary<(bool bold, int size), Font> _loaded = new();

    public UiFonts(UiFontFiles files)
    {
        _files = files;
        if (!File.Exists(files.Regular)) throw new FileNotFoundException($"font file {files.Regular} does not exist", files.Regular);
        // An unreadable file fails here, when the window opens, not in the middle of a frame.
        Get(bold: false, 18f);
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A, and the few symbols the controls use.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        // Ĵ (U+0134) is taller than the em square in DejaVu and makes raylib warn at every size; no interface text uses it.
        for (int c = 160; c <= 383; c++) if (c != 0x134) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x21BB,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2630, 0x2713, 0x2715,
        });
        return list.ToArray();
    }

    public Font Get(bool bold, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 160);
        if (_loaded.TryGetValue((bold, size), out var font)) return font;
        if (_loaded.Count >= MaximumCachedSizes) return Nearest(bold, size);
        font = Raylib.LoadFontEx(bold ? _files.Bold : _files.Regular, size, Codepoints, Codepoints.Length);
        // raylib answers an unreadable file with its built-in font, which lacks the Slovak letters.
        if (!Raylib.IsFontValid(font) || font.GlyphCount != Codepoints.Length || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new InvalidDataException($"the font file {(bold ? _files.Bold : _files.Regular)} could not be read as a TrueType font");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        FreeGlyphImages(font);
        _loaded[(bold, size)] = font;
        return font;
    }

    /// <summary>
    /// Frees the glyphs' own pictures, kept beside the atlas only for drawing text into images,
    /// which the interface never does: about 1 MB over the sizes the screens use.
    /// </summary>
    private static unsafe void FreeGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private Font Nearest(bool bold, int size)
    {
        var best = _loaded.Where(p => p.Key.bold == bold).OrderBy(p => Math.Abs(p.Key.size - size)).Select(p => p.Value);
        return best.Any() ? best.First() : _loaded.Values.First();
    }

    public Vector2 Measure(string text, float pixelSize, bool bold)
    {
        float size = MathF.Round(pixelSize);
        if (text.Length == 0) return new Vector2(0, size);
        return Raylib.MeasureTextEx(Get(bold, size), Spaced(text), size, 0f);
    }

    /// <summary>Draws one line with its top-left corner at a window position (y down).</summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, bool bold, Raylib_cs.Color color)
    {
        if (text.Length == 0 || color.A == 0) return;
        var p = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        Raylib.DrawTextEx(Get(bold, pixelSize), Spaced(text), p, MathF.Round(pixelSize), 0f, color);
    }

    /// <summary>
    /// A no-break space only keeps the lines from breaking there; raylib gives its glyph almost no
    /// width, so it is drawn and measured as the space it is.
    /// </summary>
    private static string Spaced(string text) => text.Replace('\u00A0', ' ');

    public void Dispose()
    {
        foreach (var f in _loaded.Values) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
