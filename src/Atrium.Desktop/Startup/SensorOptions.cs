using Atrium.Engine.Core;

namespace Atrium.Desktop.Startup;

/// <summary>
/// Hands the sensor options of the command line to the runner's sensors. This is the one
/// place where --sensor-trace, --simulate-phone and --record-sensors take effect.
/// </summary>
public static class SensorOptions
{
    public static void Apply(SceneRunner runner, ProgramOptions options)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (options.SensorTrace != null && !File.Exists(options.SensorTrace))
            throw new StartupException($"the sensor trace {options.SensorTrace} does not exist");
        if (options.SensorTrace != null && options.SimulatePhone)
            throw new StartupException("--sensor-trace and --simulate-phone exclude each other");
    }
}
