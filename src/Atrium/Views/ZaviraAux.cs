using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Views;

/// <summary>
/// Shows the device camera's live picture behind the scene for the augmented-reality walk,
/// hiding the scenery and the fog meanwhile, and looks up the host application at start.
/// </summary>
public sealed class ZaviraAux : Component
{
    /// <summary>The host activity's static context, when a host provides one.</summary>
    public static object? hostActivityHandle;

    public const string APPLICATION_PACKAGE_NAME = "org.atrium.host";
    public const string HOST_ACTIVITY_CLASS_NAME = "HostActivity";
    public const string STRING_WRAP_SEPARATOR = "--vrelZvSpr--";

    public ZvInterface? zvInterface;
    public SceneObject? canvas;

    /// <summary>The surface that shows the camera picture; its renderer's material receives the texture.</summary>
    public SceneObject? renderTexture;

    public bool panoramaVisibleOutsideFps;

    /// <summary>Scenery around the site, hidden while the camera picture is shown.</summary>
    public SceneObject?[] panorama = Array.Empty<SceneObject?>();

    public LiveCameraTexture? cameraFeedTexture;
    public bool isUsingFog;
    public bool isCameraInitialized;

    private bool IsPhoneOrTablet => Runner.Platform.IsMobile;

    protected override void OnCreated() => isUsingFog = Scene.RenderSettings.FogEnabled;

    protected override void OnFirstRun()
    {
        string className = APPLICATION_PACKAGE_NAME + "." + HOST_ACTIVITY_CLASS_NAME;
        try
        {
            hostActivityHandle = FindHostActivityContext(className) ?? hostActivityHandle;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // No host around this build: nothing to remember.
        }
    }

    // The engine runs without an Android bridge, so there is no host class to read "ctx" from.
    private static object? FindHostActivityContext(string className)
    {
        _ = className;
        return null;
    }

    public void InitializeCamera()
    {
        if (!isCameraInitialized && renderTexture != null && IsPhoneOrTablet)
        {
            var devices = LiveCameraTexture.DeviceNames(Runner.Platform);
            if (devices.Count > 0)
            {
                cameraFeedTexture = new LiveCameraTexture(devices[0]);
                var material = renderTexture.GetComponent<MeshRenderer>()?.Material;
                if (material != null) material.Texture = cameraFeedTexture;
                isCameraInitialized = true;
            }
            else Log.Warning("no camera device: the camera picture stays hidden");
        }
        // Off phones the surface is shown without a picture.
        if (!IsPhoneOrTablet) isCameraInitialized = true;
    }

    public void ActivateDeactivateAuxItems(bool activate)
    {
        bool withTexture = IsPhoneOrTablet && cameraFeedTexture != null;
        if (activate && isCameraInitialized)
        {
            renderTexture?.SetActive(true);
            foreach (var item in panorama) item?.SetActive(false);
            if (withTexture) cameraFeedTexture!.Play();
            if (isUsingFog) Scene.RenderSettings.FogEnabled = false;
        }
        else
        {
            renderTexture?.SetActive(false);
            if (withTexture) cameraFeedTexture!.Stop();
            foreach (var item in panorama) item?.SetActive(true);
            if (isUsingFog) Scene.RenderSettings.FogEnabled = true;
        }
    }

    public void PanoramaOnDisabled() { }
}
