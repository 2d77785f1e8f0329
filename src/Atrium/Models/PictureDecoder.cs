using StbImageSharp;
using EngineTexture = Atrium.Engine.Rendering.Texture;

namespace Atrium.Models;

/// <summary>
/// Decodes the pictures of one model into textures, each one's size read from its header before
/// it is decoded: a small file may hold a picture of gigabytes. A picture too large is refused,
/// one larger than the renderer needs is scaled down.
/// </summary>
internal sealed class PictureDecoder(string file)
{
    private long _pixels;

    /// <param name="what">The picture as a message names it: its own file, or its place in the model.</param>
    public EngineTexture Decode(byte[] bytes, string what, string name)
    {
        var header = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
        if (header is not { } info || info.Width < 1 || info.Height < 1)
            throw new ModelFormatException(file, $"{what} is not a PNG or JPEG picture, or is cut short");
        if (info.Width > ModelLimits.MaxPictureSide || info.Height > ModelLimits.MaxPictureSide)
            throw new ModelFormatException(file, $"{what} is {info.Width} × {info.Height} pixels; a picture may be at most {ModelLimits.MaxPictureSide} a side");
        _pixels += (long)info.Width * info.Height;
        if (_pixels > ModelLimits.MaxPicturePixels)
            throw new ModelFormatException(file, $"its pictures hold more than {ModelLimits.MaxPicturePixels / 1_000_000} million pixels together (with {what})");
        ImageResult picture;
        try
        {
            picture = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder's own messages say nothing a reader can use (a cut PNG's is a run of NUL characters).
            throw new ModelFormatException(file, $"{what} cannot be decoded: it is cut short or damaged", e);
        }
        var (width, height, pixels) = (picture.Width, picture.Height, picture.Data);
        while (width > ModelLimits.MaxTextureSide || height > ModelLimits.MaxTextureSide)
            (width, height, pixels) = Halved(width, height, pixels);
        // glTF's texture coordinates start at the picture's top row, the engine's at its first row: the rows go in as they come.
        var texture = new EngineTexture(width, height, name);
        pixels.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Half the size each way (a side of one pixel stays), each pixel the mean of those it covers.</summary>
    private static (int, int, byte[]) Halved(int width, int height, byte[] pixels)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                for (int c = 0; c < 4; c++)
                    result[(y * w + x) * 4 + c] = (byte)((pixels[(y0 * width + x0) * 4 + c] + pixels[(y0 * width + x1) * 4 + c]
                        + pixels[(y1 * width + x0) * 4 + c] + pixels[(y1 * width + x1) * 4 + c] + 2) / 4);
            }
        return (w, h, result);
    }
}
