/*
 * Starts a scene for the tests and gives them short ways to its components, widgets and state
 * report. The constructor does the whole start-up, and the members then search the live scene at
 * each call.
 */
using Atrium.Apartments;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Tests.Apartments;

/// <summary>BlockA started as the program starts it, in the drone view, with the parts the buyer's facts work with.</summary>
public sealed class BlockAScene
{
    public BlockAScene(string scene = "BlockA")
    {
        // The statics are reset before the runner is created, so nothing left by an earlier test
        // reaches the new scene. The scenes must be registered before one can be loaded by name.
        TestRunners.ResetProcessStatics();
        Runner = TestRunners.Create();
        SceneCatalog.RegisterAll(Runner.Scenes);
        Runner.Scenes.LoadScene(scene);
        Runner.RunFor(0.5f);
        Scene = Runner.ActiveScene!;
    }

    public SceneRunner Runner { get; }
    public Scene Scene { get; }

    /// <summary>
    /// Inactive objects are searched too, since parts of other views may be switched off. Single
    /// fails if the scene holds none or several.
    /// </summary>
    public T One<T>() where T : Component => Scene.FindComponents<T>(includeInactive: true).Single();

    public ApartmentChooser Chooser => One<ApartmentChooser>();
    public FloorAnimator Floors => One<FloorAnimator>();
    public ViewManager Views => One<ViewManager>();
    public ZvPersonController Walk => One<ZvPersonController>();
    public Camera DroneCamera => Scene.Find("DroneCamera", includeInactive: true)!.GetComponent<Camera>()!;

    public T Widget<T>(string name) where T : Component => Scene.Find(name, includeInactive: true)!.GetComponent<T>()!;

    public void Click(string name) => Widget<Button>(name).PerformClick();

    public Dictionary<string, object?> Report()
    {
        var state = new Dictionary<string, object?>();
        // Only active components report, so a switched-off part leaves its key out of the result.
        foreach (var c in Scene.FindComponents<Component>(includeInactive: false))
            if (c is IReportsState r) r.ReportState(state);
        return state;
    }
}
