namespace Atrium.Engine.Rendering;

/// <summary>An RGBA picture of 8-bit channels, rows from the bottom up (texture coordinate v = 0 first).</summary>
public class Texture
{
    /// <summary>A texture of that many pixels, all clear (transparent black).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is below one pixel.</exception>
    public Texture(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, got {width}×{height}");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row after row from the bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>Changes on every edit, so the renderer uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth sampling between pixels, on by default; off gives crisp pixel edges.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Sets a pixel (x from the left, y from the bottom), each channel clamped to 0..1 and kept as a byte.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The pixel lies outside the texture.</exception>
    public void SetPixel(int x, int y, Color c)
    {
        int i = Offset(x, y);
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
        Version++;
    }

    /// <exception cref="ArgumentOutOfRangeException">The pixel lies outside the texture.</exception>
    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>The mean luminance of the pixels, 0 to 1 (every fourth pixel is read: plenty for a pattern).</summary>
    public float MeanLuminance()
    {
        if (_luminanceVersion == Version && _luminance >= 0) return _luminance;
        double sum = 0;
        int n = 0;
        for (int i = 0; i + 3 < Pixels.Length; i += 16)
        {
            sum += (0.2126 * Pixels[i] + 0.7152 * Pixels[i + 1] + 0.0722 * Pixels[i + 2]) / 255.0;
            n++;
        }
        _luminanceVersion = Version;
        return _luminance = n > 0 ? (float)(sum / n) : 1f;
    }

    private float _luminance = -1f;
    private int _luminanceVersion;

    /// <summary>After writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}×{Height}");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
