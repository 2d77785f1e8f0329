/*
 * Drives a building scene through simulated frames and checks three things: its cover clears after
 * arrival, choosing another building leads through the interloader scene into that building, and
 * the drone's ceiling drops under a balcony. Each test gets its own runner, which holds the
 * screen, the localization and the active scene. The tests start a building, press widgets found
 * by object name or move the drone, and then run frames before checking the effect. Process-wide
 * state is reset before and after each test.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Generation;
using Atrium.Scenes;
using Atrium.Scenes.Screen;
using Atrium.Shell;

namespace Atrium.Tests.Scenes;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because they
/// reset and use state shared by the whole process.
/// </summary>
[Collection("Statics")]
public sealed class SceneChangeTests : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the runner already exists
    /// when the statics are reset there.
    /// </summary>
    private readonly SceneRunner _runner = TestRunners.Create();

    public SceneChangeTests()
    {
        TestRunners.ResetProcessStatics();
        _runner.Screen.Width = 1280;
        _runner.Screen.Height = 720;
    }

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    private BuildingScene Start(DescriptionBuilder building) => TestRunners.StartBuilding(_runner, building, frames: 3);

    private static Button ButtonNamed(Scene scene, string name) => scene.Find(name)!.GetComponent<Button>()!;

    private static string Caption(Button button) => ScreenWidgets.CaptionOf(button).Text;

    /// <summary>
    /// Looks among inactive objects too, since the cover's parent is switched off once the fade is
    /// clear.
    /// </summary>
    private static string CoverTitle(Scene scene) => scene.Find("CoverTitle", includeInactive: true)!.GetComponent<TextLabel>()!.Text;

    /// <summary>Frames until the named scene is active, waiting for its worker in real time.</summary>
    private void FramesUntil(string sceneName)
    {
        // Gives up after 6000 frames, which is 100 simulated seconds and at least 12 real ones;
        // the assert below then fails with the name of the scene that is active instead.
        for (int i = 0; i < 6000 && _runner.Scenes.ActiveSceneName != sceneName; i++)
        {
            _runner.Tick(1f / 60);
            Thread.Sleep(2);
        }
        Assert.Equal(sceneName, _runner.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_building_arrives_under_its_cover_and_clears_it_once_drawn()
    {
        // Only three frames have run here, so the cover is still up; the half second below lets it
        // clear.
        var block = Start(new DescriptionBuilder().Floors(2));
        Assert.Same(block.SceneChange.Fade, block.SceneInterface.screenFade);
        Assert.True(block.SceneChange.Fade.parentObject!.ActiveSelf);

        _runner.RunFor(0.5f);

        Assert.Equal(ScreenFade.ScreenFadeStateEnum.CLEAR, block.SceneChange.Fade.ScreenFadeState);
        Assert.False(block.SceneChange.Fade.parentObject!.ActiveSelf);
        // A building leaves the frame rate to the display.
        Assert.Empty(block.Scene.FindComponents<FxTest>(includeInactive: true));
        Assert.Equal(-1, _runner.TargetFrameRate);
    }

    [Fact]
    public void Choosing_a_building_covers_the_screen_and_goes_through_the_interloader_into_its_drone_view()
    {
        SceneCatalog.RegisterAll(_runner.Scenes);
        _runner.Localization.LoadFolder(Translate.TablesFolder);
        var block = Start(new DescriptionBuilder().Floors(2));
        _runner.RunFor(0.5f);

        ButtonNamed(block.Scene, "BuildingsButton").PerformClick();
        _runner.RunFrames(2);
        Assert.True(block.Scene.Find("ChooserPanel")!.ActiveSelf);
        Assert.True(block.Scene.Find("Building BlockA")!.ActiveInScene);
        Assert.NotNull(block.Scene.Find("ModelCamera BlockB"));
        Assert.NotNull(block.Scene.Find("Dial BlockB"));
        // The buildings by the names people are shown, in the interface's language, which the user may change.
        Assert.Equal("Apartment building B", Caption(ButtonNamed(block.Scene, "Building BlockB")));
        _runner.Localization.ChangeLanguage(Translate.Slovak);
        Assert.Equal("Bytový dom B", Caption(ButtonNamed(block.Scene, "Building BlockB")));
        // Back to English, because the cover titles checked below are compared with the English
        // name.
        _runner.Localization.ChangeLanguage(Translate.English);

        ButtonNamed(block.Scene, "Building BlockB").PerformClick();
        // Two frames are enough to close the chooser and begin the fade, but not to end it, so the
        // old scene is still there to be inspected.
        _runner.RunFrames(2);
        Assert.False(block.Scene.Find("ChooserPanel", includeInactive: true)!.ActiveSelf);
        Assert.Equal(ScreenFade.ScreenFadeStateEnum.TRANSITION_TO_FADED, block.SceneChange.Fade.ScreenFadeState);
        // The cover names the building being loaded, not the one being left.
        Assert.Equal("Apartment building B", CoverTitle(block.Scene));
        // Within this time the interloader takes over, and its own cover must carry on the same
        // building name.
        _runner.RunFor(0.4f);
        Assert.Equal(SceneCatalog.Interloader, _runner.Scenes.ActiveSceneName);
        Assert.Equal("Apartment building B", CoverTitle(_runner.ActiveScene!));

        FramesUntil(SceneCatalog.BlockB);
        _runner.RunFor(0.5f);
        var arrived = _runner.ActiveScene!;
        Assert.Equal(0, arrived.FindComponent<Atrium.Views.ViewManager>()!.currentView);
        Assert.Equal(ScreenFade.ScreenFadeStateEnum.CLEAR, arrived.FindComponent<ScreenFade>()!.ScreenFadeState);
        // The building one has arrived in cannot be chosen again.
        Assert.False(arrived.Find("Building BlockB", includeInactive: true)!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Under_the_balconies_the_drone_gets_a_lower_ceiling_on_a_layer_the_walk_does_not_touch()
    {
        var block = Start(new DescriptionBuilder().Floors(3).Balcony("south", DescriptionBuilder.Width / 2));
        var under = block.ElevationLimiters.Single(l => l.SceneObject.Name == "Under balconies South");
        // The expected ceiling is 2.78 less the clearance, compared to three decimals.
        Assert.Equal(3f - 0.22f - LimiterSetup.Clearance, under.maxElevation, 3);
        Assert.True(block.Scene.Physics.GetIgnoreLayerCollision(SiteLayers.Limiters, SiteLayers.Viewer));
        Assert.False(block.Scene.Physics.GetIgnoreLayerCollision(SiteLayers.Limiters, SiteLayers.Drone));
        float before = block.Drone.maximumElevation;

        var p = under.SceneObject.Position;
        // Puts the drone on the ground at the limiter's own X and Z, then runs frames so that the
        // limiter can act on it.
        block.Drone.SceneObject.Position = new Vector3(p.X, SiteBuilder.GroundTop, p.Z);
        _runner.RunFrames(5);
        Assert.Equal(under.maxElevation, block.Drone.maximumElevation);
        // The height the drone is set to must come down along with its limit.
        Assert.True(block.Drone.elevationSetting <= under.maxElevation);

        block.Drone.SceneObject.Position = DroneSetup.StartPosition;
        _runner.RunFrames(5);
        // Leaving the limiter must give back the earlier ceiling, not merely some higher one.
        Assert.Equal(before, block.Drone.maximumElevation);
    }
}
