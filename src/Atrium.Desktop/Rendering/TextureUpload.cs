using System.Numerics;
using Raylib_cs;

namespace Atrium.Desktop.Rendering;

/// <summary>Hands tightly packed RGBA pixels to the GPU as one texture.</summary>
public static class TextureUpload
{
    /// <summary>Without mipmaps.</summary>
    public static Texture2D FromRgba(byte[] pixels, int width, int height) => Load(pixels, width, height, mipmaps: 1);

    /// <summary>
    /// With the whole chain of mipmaps, each level the average of 2x2 texels of the one above
    /// (first across, then down), as the driver would make them. Made here: a software rasterizer builds its blitting code
    /// for the first mipmaps it is asked to generate, measured at about 100 ms and 28 MB on the
    /// building's first frame. Sizes that do not halve evenly down to one texel are left to the driver.
    /// </summary>
    public static Texture2D WithMipmaps(byte[] pixels, int width, int height)
    {
        if (!BitOperations.IsPow2(width) || !BitOperations.IsPow2(height))
        {
            var texture = FromRgba(pixels, width, height);
            Raylib.GenTextureMipmaps(ref texture);
            return texture;
        }
        var (chain, levels) = MipmapChain(pixels, width, height);
        return Load(chain, width, height, levels);
    }

    /// <summary>The pixels followed by each smaller level down to 1x1, and how many levels that is; both sides powers of two.</summary>
    internal static (byte[] Chain, int Levels) MipmapChain(byte[] pixels, int width, int height)
    {
        int levels = 1, total = pixels.Length;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += 4 * w * h;
        }
        var chain = new byte[total];
        pixels.CopyTo(chain, 0);
        int from = 0, to = pixels.Length;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            // A side already one texel long is not halved: its one row or column counts twice.
            int right = w > 1 ? 4 : 0, down = h > 1 ? 4 * w : 0;
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int a = from + 4 * (2 * y * w + 2 * x);
                    int b = a + right, c = a + down, d = c + right;
                    int o = to + 4 * (y * nw + x);
                    for (int k = 0; k < 4; k++)
                    {
                        int top = Half(chain[a + k], chain[b + k]), bottom = Half(chain[c + k], chain[d + k]);
                        chain[o + k] = (byte)Half(top, bottom);
                    }
                }
            from = to;
            to += 4 * nw * nh;
            w = nw;
            h = nh;
        }
        return (chain, levels);
    }

    /// <summary>Halfway from one value to another, rounded up, as the rasterizer's own filter does it: the levels come out the same to the bit.</summary>
    private static int Half(int from, int to) => from + ((to - from + 1) >> 1);

    private static unsafe Texture2D Load(byte[] pixels, int width, int height, int mipmaps)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = mipmaps,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }
}
