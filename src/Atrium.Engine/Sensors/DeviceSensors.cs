using Atrium.Engine.Core;

namespace Atrium.Engine.Sensors;

/// <summary>The device's motion sensors.</summary>
public sealed class DeviceSensors
{
    public DeviceSensors(SceneRunner runner) => _ = runner;
}
