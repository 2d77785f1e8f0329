/*
 * Checks how the live camera picture trades places with the scenery and the fog. Start builds a
 * hidden picture surface, a visible panorama and an aux component listing them, and runs one
 * frame. InitializeCamera has to come before ActivateDeactivateAuxItems(true) for the picture to
 * appear; without it the call leaves the scenery as it was. Hiding the picture brings back the
 * scenery and the fog setting the scene had before.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Views;

namespace Atrium.Tests.Views;

/// <summary>
/// xUnit does not run test classes of one collection in parallel. This one reads a static field of
/// ZaviraAux, so its result must not depend on another class running meanwhile.
/// </summary>
[Collection("Statics")]
public class ZaviraAuxTests
{
    private static (Scene Scene, ZaviraAux Aux, SceneObject Surface, SceneObject Scenery) Start(PlatformKind kind, bool fog)
    {
        var runner = TestRunners.Create(kind);
        var scene = new Scene("Feed");
        scene.RenderSettings.FogEnabled = fog;
        var surface = scene.CreateObject("CameraPicture");
        // Hidden beforehand, so that a visible surface can only come from the component.
        surface.SetActive(false);
        var scenery = scene.CreateObject("Panorama");
        var aux = scene.CreateObject("Aux").AddComponent<ZaviraAux>();
        aux.renderTexture = surface;
        // The second entry is empty on purpose: switching the scenery has to pass over it.
        aux.panorama = new SceneObject?[] { scenery, null };
        runner.Start(scene);
        runner.Tick(1f / 60);
        return (scene, aux, surface, scenery);
    }

    [Fact]
    public void Before_the_camera_is_set_up_showing_the_picture_keeps_the_scenery_as_hiding_it_would()
    {
        var (scene, aux, surface, scenery) = Start(PlatformKind.Desktop, fog: true);
        // The camera has not been initialised, so asking for the picture gives the state of hiding
        // it: no surface, scenery on, fog on.
        aux.ActivateDeactivateAuxItems(true);
        Assert.False(surface.ActiveSelf);
        Assert.True(scenery.ActiveSelf);
        Assert.True(scene.RenderSettings.FogEnabled);
        Assert.Null(ZaviraAux.hostActivityHandle); // no host around a desktop build
    }

    [Fact]
    public void On_the_desktop_the_surface_shows_empty_and_the_fog_goes_off_meanwhile()
    {
        var (scene, aux, surface, scenery) = Start(PlatformKind.Desktop, fog: true);
        aux.InitializeCamera();
        aux.ActivateDeactivateAuxItems(true);
        Assert.True(surface.ActiveSelf);
        Assert.False(scenery.ActiveSelf);
        Assert.False(scene.RenderSettings.FogEnabled);
        // The desktop has no feed, so the surface is shown without a texture.
        Assert.Null(aux.cameraFeedTexture);

        aux.ActivateDeactivateAuxItems(false);
        Assert.False(surface.ActiveSelf);
        Assert.True(scenery.ActiveSelf);
        Assert.True(scene.RenderSettings.FogEnabled);
    }

    [Fact]
    public void A_phone_without_a_camera_device_keeps_the_picture_hidden_and_fog_off_scenes_keep_their_fog_off()
    {
        var (scene, aux, surface, _) = Start(PlatformKind.Android, fog: false);
        aux.InitializeCamera();
        // Initialising found no device, so the request to show the picture must leave the surface
        // hidden.
        aux.ActivateDeactivateAuxItems(true);
        Assert.False(aux.isCameraInitialized);
        Assert.False(surface.ActiveSelf);
        aux.ActivateDeactivateAuxItems(false);
        // The fog was off from the beginning. Hiding the picture must put back that value and not
        // simply switch fog on.
        Assert.False(scene.RenderSettings.FogEnabled);
    }
}
