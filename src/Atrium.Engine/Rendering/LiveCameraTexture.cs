namespace Atrium.Engine.Rendering;

/// <summary>
/// The picture of a device camera as a texture. The desktop has no camera devices: the list
/// is empty there and a texture made anyway stays black.
/// </summary>
public sealed class LiveCameraTexture : Texture
{
    public LiveCameraTexture(string deviceName, int width = 640, int height = 480) : base(width, height, "Camera " + deviceName)
    {
        DeviceName = deviceName;
        Fill(Color.Black);
    }

    public string DeviceName { get; }
    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;

    /// <summary>Names of the camera devices of this machine; none on the desktop.</summary>
    public static IReadOnlyList<string> DeviceNames(Platform.PlatformInfo platform)
    {
        _ = platform;
        return Array.Empty<string>();
    }
}
