/*
 * Fills one dictionary in a fixed order, the runner's own entries first and the scene's reporting
 * components last, for DesktopSession to put in the report once the frame loop has ended.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Reporting;

/// <summary>Gathers the "state" object of the report from the active scene.</summary>
public static class StateReporter
{
    public static Dictionary<string, object?> Gather(SceneRunner runner)
    {
        var state = new Dictionary<string, object?>();
        var scene = runner.ActiveScene;
        state["scene"] = scene == null ? null : runner.Scenes.ActiveSceneName;
        var screen = runner.Screen;
        state["screen"] = new Dictionary<string, object?>
        {
            ["size"] = new[] { screen.Width, screen.Height },
            ["fullScreen"] = screen.FullScreen,
            ["interfaceScale"] = screen.InterfaceScale,
            ["dpi"] = screen.Dpi,
        };
        // Without an active scene the result holds just a null "scene" and the "screen" entry.
        if (scene == null) return state;
        var cameras = Camera.InDrawOrder(scene);
        if (cameras.Count > 0)
        {
            // The camera last in draw order stands for the view; with no cameras the "camera" key
            // is absent, not null.
            var o = cameras[^1].SceneObject;
            var p = o.Position;
            var e = o.EulerAngles;
            state["camera"] = new Dictionary<string, object?>
            {
                ["name"] = o.Name,
                ["position"] = new[] { p.X, p.Y, p.Z },
                ["euler"] = new[] { e.X, e.Y, e.Z },
            };
        }
        state["render"] = new Dictionary<string, object?> { ["antiAliasing"] = runner.RenderStats.AntiAliasing };
        foreach (var reporter in scene.FindComponents<IReportsState>())
        {
            // Skips a component that is inactive or disabled; a reporter that is no Component
            // would pass.
            if (reporter is Component { IsActiveAndEnabled: false }) continue;
            // Reporters write into the shared dictionary, so reusing a key such as "screen"
            // replaces the entry above.
            reporter.ReportState(state);
        }
        return state;
    }
}
