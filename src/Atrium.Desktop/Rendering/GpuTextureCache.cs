using Raylib_cs;
using EngineTexture = Atrium.Engine.Rendering.Texture;

namespace Atrium.Desktop.Rendering;

/// <summary>Engine textures on the GPU, uploaded again when their version changes; repeat wrapping, mipmaps.</summary>
public sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public int Version;
        public Texture2D Texture;
        public int LastUsedFrame;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _entries.Count;

    public GpuTextureCache()
    {
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>Bound when a material has no texture, so the shader samples 1.</summary>
    public Texture2D White { get; }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return White;
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            entry.LastUsedFrame = _frame;
            return entry.Texture;
        }
        if (entry != null) Raylib.UnloadTexture(entry.Texture);
        var gpu = TextureUpload.WithMipmaps(texture.Pixels, texture.Width, texture.Height);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        _entries[texture] = new Entry { Version = texture.Version, Texture = gpu, LastUsedFrame = _frame };
        return gpu;
    }

    public void BeginFrame() => _frame++;

    /// <summary>Frees textures not drawn for a while: each building scene brings its own, and the old ones would stay forever.</summary>
    public void EndFrame(int keepFrames = 120)
    {
        if (_frame % 60 != 0) return;
        foreach (var (texture, entry) in _entries.ToArray())
        {
            if (_frame - entry.LastUsedFrame <= keepFrames) continue;
            Raylib.UnloadTexture(entry.Texture);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        Raylib.UnloadTexture(White);
    }
}
