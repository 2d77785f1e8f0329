using System.Numerics;
using Atrium.Desktop.Ui;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Raylib_cs;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// World-space canvases as signs in the scene: each frame every one is drawn by the UI drawer
/// into a picture of its own size, and each camera then draws the pictures as flat quads where
/// their objects stand, readable when seen along the object's forward axis.
/// </summary>
public sealed class WorldCanvasPainter : IDisposable
{
    private readonly Dictionary<Canvas, RenderTexture2D> _targets = new();
    private readonly List<Canvas> _painted = new();
    private readonly List<Canvas> _gone = new();
    private readonly List<UiDrawItem> _items = new();

    /// <summary>Draws the pictures of the scene's world-space canvases; call outside any drawing mode.</summary>
    public void Paint(Scene scene, UiDrawer ui)
    {
        _painted.Clear();
        foreach (var canvas in scene.Ui.Canvases)
        {
            if (!canvas.WorldSpace || !canvas.IsActiveAndEnabled) continue;
            var size = canvas.ScreenSize;
            int w = (int)MathF.Ceiling(size.X), h = (int)MathF.Ceiling(size.Y);
            if (w <= 0 || h <= 0) continue;
            var target = TargetFor(canvas, w, h);
            scene.Ui.CollectWorldDrawItems(canvas, _items);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            ui.DrawItems(_items, w, h);
            Raylib.EndTextureMode();
            _painted.Add(canvas);
        }

        _gone.Clear();
        foreach (var canvas in _targets.Keys)
            if (canvas.IsDestroyed || canvas.RunnerOrNull == null || canvas.Scene != scene) _gone.Add(canvas);
        foreach (var canvas in _gone)
        {
            Raylib.UnloadRenderTexture(_targets[canvas]);
            _targets.Remove(canvas);
        }
    }

    /// <summary>Draws the signs a camera sees; the current matrices must be the camera's. Returns how many.</summary>
    public int DrawSigns(Camera camera)
    {
        int drawn = 0;
        foreach (var canvas in _painted)
        {
            if (!camera.DrawsLayer(canvas.SceneObject.Layer)) continue;
            var texture = _targets[canvas].Texture;
            var size = canvas.ScreenSize * canvas.WorldPixelSize / 2f;
            var world = canvas.SceneObject.LocalToWorld;
            Vector3 Corner(float x, float y) => Vector3.Transform(new Vector3(x * size.X, y * size.Y, 0f), world);

            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // A picture drawn into a render texture has its first row at the bottom.
            Vertex(Corner(-1, -1), 0, 0);
            Vertex(Corner(1, -1), 1, 0);
            Vertex(Corner(1, 1), 1, 1);
            Vertex(Corner(-1, 1), 0, 1);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            drawn++;
        }
        return drawn;
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values) Raylib.UnloadRenderTexture(target);
        _targets.Clear();
    }

    private RenderTexture2D TargetFor(Canvas canvas, int w, int h)
    {
        if (_targets.TryGetValue(canvas, out var target))
        {
            if (target.Texture.Width == w && target.Texture.Height == h) return target;
            Raylib.UnloadRenderTexture(target);
        }
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[canvas] = target;
        return target;
    }

    private static void Vertex(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
