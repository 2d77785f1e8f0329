using Raylib_cs;

namespace Atrium.Desktop.Rendering;

/// <summary>Hands tightly packed RGBA pixels to the GPU as one texture without mipmaps.</summary>
public static class TextureUpload
{
    public static unsafe Texture2D FromRgba(byte[] pixels, int width, int height)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }
}
