using Atrium.Desktop.Session;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;

namespace Atrium.Desktop.Startup;

/// <summary>
/// Hands the sensor options of the command line to the runner's sensors. This is the one
/// place where --sensor-trace, --simulate-phone and --record-sensors take effect.
/// </summary>
public static class SensorOptions
{
    /// <summary>
    /// A simulated or replayed phone makes the program run as a phone (Android, unless iOS was
    /// asked for), so that step detection is offered and the sensors are read.
    /// </summary>
    public static PlatformKind PlatformFor(ProgramOptions options)
    {
        bool phone = options.SimulatePhone || options.SensorTrace != null;
        return phone && options.Platform is not (PlatformKind.Android or PlatformKind.IOS) ? PlatformKind.Android : options.Platform;
    }

    public static void Apply(SceneRunner runner, ProgramOptions options)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (options.SensorTrace != null && !File.Exists(options.SensorTrace))
            throw new StartupException($"the sensor trace {options.SensorTrace} does not exist");
        if (options.SensorTrace != null && options.SimulatePhone)
            throw new StartupException("--sensor-trace and --simulate-phone exclude each other");

        if (options.SensorTrace != null)
        {
            try { runner.Sensors.UseTraceReplay(options.SensorTrace); }
            catch (SensorTraceException e) { throw new StartupException(e.Message); }
        }
        if (options.SimulatePhone) runner.Sensors.UseSimulatedPhone();
        // The phone is held upright in portrait, as the step detector expects it.
        if (options.SimulatePhone || options.SensorTrace != null) runner.Screen.Orientation = ScreenOrientation.Portrait;

        if (options.RecordSensors != null)
        {
            string target = Path.GetFullPath(options.RecordSensors);
            if (options.SensorTrace != null && target == Path.GetFullPath(options.SensorTrace))
                throw new StartupException($"the sensor recording {target} is the trace being replayed; record into another file");
            if (OutputFile.Problem(target, mayReplaceFile: false) is { } problem)
                throw new StartupException($"the sensor recording was not started: {problem}");
            try { runner.Sensors.StartRecording(target); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupException($"the sensor recording {options.RecordSensors} cannot be written: {e.Message}");
            }
        }
    }
}
