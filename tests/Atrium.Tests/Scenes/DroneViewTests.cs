/*
 * Exercises the drone view from the outside: where the program starts, flying by key, slider,
 * reset and touch arrows, and what the drone reports of its state. Most checks go through Start,
 * which builds a block, runs it and switches the walk off before time passes; the first test loads
 * the default scene through the catalog instead. Input is set on the runner or the interface,
 * frames are run, and positions and texts are read back from the scene.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Scenes;
using Atrium.Shell;

namespace Atrium.Tests.Scenes;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because tests read process-wide state such as SettingsManager.Instance.
/// </summary>
[Collection("Statics")]
public class DroneViewTests
{
    private static (SceneRunner Runner, BuildingScene Block) Start()
    {
        var runner = TestRunners.Create();
        var block = BuildingScene.Build(new DescriptionBuilder().Build());
        runner.Start(block.Scene);
        ShowDroneView(block);
        runner.RunFor(0.5f);
        return (runner, block);
    }

    // What choosing the drone view does to the walk: its body, and with it its floor plane, go.
    private static void ShowDroneView(BuildingScene block) => block.Walk.Body.SetActive(false);

    [Fact]
    public void The_program_starts_in_BlockA_with_the_drone_outside_looking_at_the_building()
    {
        var runner = TestRunners.Create();
        SceneCatalog.RegisterAll(runner.Scenes);
        Assert.Equal("BlockA", SceneCatalog.DefaultScene);
        runner.Scenes.LoadScene(SceneCatalog.DefaultScene);
        runner.RunFor(0.5f);

        var scene = runner.ActiveScene!;
        var drone = scene.Find("Drone")!;
        Assert.Equal(DroneSetup.StartPosition.Z, drone.Position.Z, 2);
        Assert.InRange(drone.Position.Y - DroneSetup.StartPosition.Y, -0.03f, 0.03f); // standing on the terrain
        Assert.NotNull(SettingsManager.Instance);
        Assert.Equal("12 m", scene.Find("ElevationText")!.GetComponent<Engine.UI.TextLabel>()!.Text);

        // The building is in front of the camera.
        var camera = scene.Find("DroneCamera")!;
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // above 0.9 the point 9 m up at the origin lies within about 26 degrees of the view's
        // middle.
        var toBuilding = Vector3.Normalize(new Vector3(0f, 9f, 0f) - camera.Position);
        Assert.True(Vector3.Dot(camera.Forward, toBuilding) > 0.9f);
        Assert.True(scene.RenderSettings.FogEnabled);
    }

    [Fact]
    public void Flying_the_slider_and_the_reset_button_work_through_the_screen_layer()
    {
        var (runner, block) = Start();
        runner.Input.SetKey(Key.W, true);
        runner.RunFor(1f);
        runner.Input.SetKey(Key.W, false);
        runner.RunFrames(2);
        // A range, not a number, because speed and frame steps decide the exact distance: one
        // second of W must carry the drone 3 to 4.5 m along positive Z.
        Assert.InRange(block.Drone.SceneObject.Position.Z, DroneSetup.StartPosition.Z + 3f, DroneSetup.StartPosition.Z + 4.5f);

        // The slider's value is in metres and becomes the camera's local height unchanged; only
        // the text switches unit, so 1.65 reads as 165 cm while 12 reads as 12 m.
        block.Screen.ElevationSlider.Value = 1.65f;
        runner.RunFrames(1);
        Assert.Equal("165 cm", block.Screen.ElevationText.Text);
        Assert.Equal(1.65f, block.Drone.SceneObject.Find("DroneCamera")!.LocalPosition.Y, 3);

        block.Screen.ResetButton.PerformClick();
        // The reset takes time: it is under way right after the click, and a second later the
        // drone stands exactly at the start, with the elevation back at its first setting.
        Assert.True(block.Drone.IsResetting);
        runner.RunFor(1f);
        Assert.Equal(DroneSetup.StartPosition, block.Drone.SceneObject.Position);
        Assert.Equal("12 m", block.Screen.ElevationText.Text);

        // The reporters all write into one dictionary, each under its own key; the drone's entry
        // is a nested dictionary. Widening a float to a double is exact, so the position can be
        // compared without a tolerance.
        var state = new Dictionary<string, object?>();
        foreach (var reporter in runner.ActiveScene!.FindComponents<IReportsState>()) reporter.ReportState(state);
        var drone = Assert.IsType<Dictionary<string, object?>>(state["drone"]);
        var start = DroneSetup.StartPosition;
        Assert.Equal(new double[] { start.X, start.Y, start.Z }, (double[])drone["position"]!);
        Assert.Equal(12.0, (double)drone["elevationSetting"]!, 3);
        Assert.Equal(false, drone["resetting"]);
    }

    [Fact]
    public void The_arrows_are_shown_on_phones_only_and_move_the_drone_while_held()
    {
        var (_, desktop) = Start();
        Assert.False(desktop.Screen.Arrows.Root.ActiveSelf);
        Assert.True(desktop.Screen.ResetButton.SceneObject.ActiveInScene);
        Assert.False(desktop.Screen.Crosshair.ActiveSelf);

        var runner = TestRunners.Create(Engine.Platform.PlatformKind.Android);
        var phone = BuildingScene.Build(new DescriptionBuilder().Build());
        runner.Start(phone.Scene);
        ShowDroneView(phone);
        runner.RunFor(0.3f);
        Assert.True(phone.Screen.Arrows.Root.ActiveSelf);
        // MoveStart acts like a key held down until MoveStop with the same number. Half a second
        // gives 1.5 to 2.5 m, in step with the one-second flight by key.
        phone.Interface.MoveStart(0);
        runner.RunFor(0.5f);
        phone.Interface.MoveStop(0);
        runner.RunFrames(2);
        Assert.InRange(phone.Drone.SceneObject.Position.Z, DroneSetup.StartPosition.Z + 1.5f, DroneSetup.StartPosition.Z + 2.5f);
        Assert.False(phone.Drone.IsMoving);
    }
}
