using Atrium.Desktop.Rendering;
using Atrium.Desktop.Startup;
using Atrium.Desktop.Ui;
using Atrium.Engine.Core;
using Raylib_cs;

namespace Atrium.Desktop.Session;

/// <summary>Draws the active scene into the window: its signs, then every camera, then its canvases.</summary>
internal sealed class FrameDrawer : IDisposable
{
    private readonly SceneRenderer _renderer;
    private readonly UiDrawer _ui;
    private readonly WorldCanvasPainter _signs;

    private FrameDrawer(SceneRenderer renderer, UiDrawer ui, WorldCanvasPainter signs)
    {
        _renderer = renderer;
        _ui = ui;
        _signs = signs;
    }

    /// <summary>Call once the window is open: the drawers load their shaders and fonts into it.</summary>
    /// <exception cref="StartupException">No font for the interface was found.</exception>
    public static FrameDrawer Create(ProgramOptions options)
    {
        var signs = new WorldCanvasPainter();
        var renderer = new SceneRenderer
        {
            FacingCulling = options.FacingCulling, Occlusion = options.Occlusion, AntiAliasing = options.AntiAliasing, Signs = signs,
        };
        try
        {
            return new FrameDrawer(renderer, UiDrawer.WithSystemFonts(), signs);
        }
        catch (FileNotFoundException e)
        {
            renderer.Dispose();
            signs.Dispose();
            throw new StartupException(e.Message, e);
        }
    }

    /// <summary>Draws the frame without showing it yet, so that pictures can still be taken of it.</summary>
    public void Draw(SceneRunner runner)
    {
        Raylib.BeginDrawing();
        runner.RenderStats.BeginFrame();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var scene = runner.ActiveScene;
        if (scene == null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        _signs.Paint(scene, _ui);
        _renderer.Draw(scene, runner.RenderStats, w, h);
        _ui.Draw(scene, w, h);
    }

    /// <summary>Shows the frame drawn last.</summary>
    public void Show() => Raylib.EndDrawing();

    public void Dispose()
    {
        _renderer.Dispose();
        _signs.Dispose();
        _ui.Dispose();
    }
}
