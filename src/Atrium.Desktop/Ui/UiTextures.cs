using Atrium.Desktop.Rendering;
using Raylib_cs;
using EngineTexture = Atrium.Engine.Rendering.Texture;

namespace Atrium.Desktop.Ui;

/// <summary>The GPU copies of the pictures that images show, uploaded again when a picture changes.</summary>
public sealed class UiTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D gpu, int version)> _uploaded = new();

    public Texture2D Get(EngineTexture texture)
    {
        bool uploaded = _uploaded.TryGetValue(texture, out var entry);
        if (uploaded && entry.version == texture.Version) return entry.gpu;
        if (uploaded) Raylib.UnloadTexture(entry.gpu);
        // The engine's rows run from the bottom up; raylib's from the top down.
        int stride = texture.Width * 4;
        var flipped = new byte[texture.Pixels.Length];
        for (int y = 0; y < texture.Height; y++)
            Array.Copy(texture.Pixels, y * stride, flipped, (texture.Height - 1 - y) * stride, stride);
        var gpu = TextureUpload.FromRgba(flipped, texture.Width, texture.Height);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
