/*
 * Turns the arguments of the command line into a ProgramOptions. The constructor attaches the
 * checks to the option fields and gathers the fields in Command; a caller parses with that command
 * and hands the result to ToOptions on the same instance, since values are looked up by the option
 * objects themselves. Unusable values become errors on the parse result rather than exceptions, so
 * those errors have to be dealt with before ToOptions is called. ParseSize serves both the check
 * and the translation, which keeps the two in agreement.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Atrium.Engine.Platform;
using Atrium.Shell;

namespace Atrium.Desktop.Startup;

/// <summary>The program's command line: its options and their translation into <see cref="ProgramOptions"/>.</summary>
public sealed class CommandLineOptions
{
    private readonly Option<string> _platform = new("--platform")
    {
        Description = "Which platform's identity and touch input to simulate",
        DefaultValueFactory = _ => "desktop",
    };
    private readonly Option<string?> _size = new("--size") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)" };
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for preferences, logs and pictures instead of the XDG folders" };
    private readonly Option<string?> _language = new("--language") { Description = "The system language to assume" };
    private readonly Option<string?> _scene = new("--scene") { Description = "The scene to start in" };
    private readonly Option<string?> _building = new("--building") { Description = "Run on a building description file of your own (its scene is named after the file)" };
    /// <summary>
    /// Stays null when not given; FrameLoop compares its frame counter with this value, so null
    /// never matches and the run lasts until the window is closed.
    /// </summary>
    private readonly Option<int?> _frames = new("--frames") { Description = "Run this many frames, then exit" };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a PNG of the last frame" };
    private readonly Option<string?> _report = new("--report") { Description = "Write frame times, draw calls and state as JSON at exit" };
    /// <summary>
    /// When absent, FrameLoop steps the first frame by 1/60 s and each later one by the measured
    /// length of the frame before.
    /// </summary>
    private readonly Option<float?> _fixedDt = new("--fixed-dt") { Description = "Advance every frame by exactly this many seconds" };
    private readonly Option<string?> _inputScript = new("--input-script") { Description = "Play timed input events from this file" };
    private readonly Option<bool> _noBatching = new("--no-batching") { Description = "Switch mesh combining and static batching off" };
    /// <summary>
    /// This switch and the next two are named for turning a feature off, while ProgramOptions holds
    /// whether it is on; ToOptions inverts them, so leaving them out keeps the features.
    /// </summary>
    private readonly Option<bool> _noFacingCulling = new("--no-facing-culling") { Description = "Submit the triangles turned away from the camera too" };
    private readonly Option<bool> _noOcclusion = new("--no-occlusion") { Description = "Submit what lies in rooms the camera cannot see into too" };
    private readonly Option<bool> _noAntiAliasing = new("--no-anti-aliasing") { Description = "Leave the 3D picture's edges unsmoothed (for comparing frame times)" };
    private readonly Option<string?> _sensorTrace = new("--sensor-trace") { Description = "Replay recorded phone sensors from this CSV file" };
    private readonly Option<bool> _simulatePhone = new("--simulate-phone") { Description = "Simulate phone sensors from keys and mouse" };
    private readonly Option<string?> _recordSensors = new("--record-sensors") { Description = "Record the sensor readings into this CSV file" };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start filling the monitor the window opens on (F11 toggles it)" };
    private readonly Option<float?> _uiScale = new("--ui-scale")
    {
        Description = FormattableString.Invariant(
            $"Interface scale for this run, from {InterfaceScaleChoice.SmallestAsked} to {InterfaceScaleChoice.LargestAsked} (default: the one chosen in the settings, else from the screen's density)"),
    };

    public CommandLineOptions()
    {
        // A platform added here also needs a case in ParsePlatform, which otherwise turns it into
        // Desktop without complaint.
        _platform.AcceptOnlyFromAmong("desktop", "editor", "web", "android", "ios");
        _language.AcceptOnlyFromAmong("sk-SK", "en-US");
        _size.Validators.Add(r =>
        {
            // Null passes, because ToOptions then fills in the default size.
            var text = r.GetValueOrDefault<string?>();
            if (text != null && ParseSize(text) == null) r.AddError($"--size must look like 1280x720, not \"{text}\"");
        });
        // Parsed here rather than by the library, whose own failure to convert is an exception, not an error.
        _frames.CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are refused, as is
            // the empty text that stands for a missing value.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= MaxFrames) return n;
            r.AddError($"--frames must be a whole number from 1 to {MaxFrames}, not \"{text}\"");
            // The error added above is what marks this as a failure; null alone would read as no
            // frame limit.
            return null;
        };
        _fixedDt.CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Accepts forms such as "0.02" and "2e-2" whatever the system's culture, but not
            // "0,02". NaN fails both comparisons and infinity the upper one, so neither gets
            // through.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && dt > 0f && dt <= 1f) return dt;
            r.AddError($"--fixed-dt must be a number of seconds above 0 and at most 1, not \"{text}\"");
            return null;
        };
        _uiScale.CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Both ends of the range are allowed; NaN fails the comparisons and ends in the error
            // below.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale)
                && scale >= InterfaceScaleChoice.SmallestAsked && scale <= InterfaceScaleChoice.LargestAsked) return scale;
            // Formatted invariantly so that the limits are shown with the decimal point the parser
            // above expects.
            r.AddError(FormattableString.Invariant($"--ui-scale must be a number from {InterfaceScaleChoice.SmallestAsked} to {InterfaceScaleChoice.LargestAsked}, not \"{text}\""));
            return null;
        };
        foreach (var path in new[] { _dataDir, _screenshot, _report, _inputScript, _sensorTrace, _recordSensors })
            path.Validators.Add(r =>
            {
                // Catches only empty or blank paths. Whether the screenshot and report can be
                // written is checked later, by RunOutputs. Each validator captures its own loop
                // variable, so the message names the right option.
                if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError($"{path.Name} needs a path, not an empty one");
            });
        Command = new RootCommand("Atrium: the interactive 3D presentation of a residential building project");
        // The parser knows only options added to Command: a new one needs its field, an entry in
        // this list and a line in ToOptions.
        foreach (var o in new Option[] { _platform, _size, _dataDir, _language, _scene, _building, _frames, _screenshot, _report, _fixedDt,
                     _inputScript, _noBatching, _noFacingCulling, _noOcclusion, _noAntiAliasing, _sensorTrace, _simulatePhone, _recordSensors, _fullscreen, _uiScale })
            Command.Options.Add(o);
    }

    /// <summary>A day at 60 frames a second: more is a typing mistake, not a run.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;

    public RootCommand Command { get; }

    public ProgramOptions ToOptions(ParseResult result)
    {
        // The forced value relies on the validator of the size option having passed; for a
        // malformed size ParseSize gives null and this throws.
        var size = ParseSize(result.GetValue(_size) ?? "1280x720")!.Value;
        return new ProgramOptions
        {
            Platform = ParsePlatform(result.GetValue(_platform) ?? "desktop"),
            Width = size.Width,
            Height = size.Height,
            DataDir = result.GetValue(_dataDir),
            Language = result.GetValue(_language),
            Scene = result.GetValue(_scene),
            Building = result.GetValue(_building),
            Frames = result.GetValue(_frames),
            Screenshot = result.GetValue(_screenshot),
            Report = result.GetValue(_report),
            FixedDeltaTime = result.GetValue(_fixedDt),
            InputScript = result.GetValue(_inputScript),
            NoBatching = result.GetValue(_noBatching),
            FacingCulling = !result.GetValue(_noFacingCulling),
            Occlusion = !result.GetValue(_noOcclusion),
            AntiAliasing = !result.GetValue(_noAntiAliasing),
            SensorTrace = result.GetValue(_sensorTrace),
            SimulatePhone = result.GetValue(_simulatePhone),
            RecordSensors = result.GetValue(_recordSensors),
            Fullscreen = result.GetValue(_fullscreen),
            UiScale = result.GetValue(_uiScale),
        };
    }

    /// <summary>
    /// Gives null for anything but two whole numbers in range: "1280x720" becomes (1280, 720),
    /// while "1280", "1280x720x2" and "x720" are refused.
    /// </summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        // Both limits are inclusive and apply to each side alone, so 64x16384 passes and 63x720
        // does not.
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return null;
        return (w, h);
    }

    /// <summary>
    /// Matching is case-sensitive, and any unknown text falls through to Desktop rather than
    /// failing.
    /// </summary>
    public static PlatformKind ParsePlatform(string text) => text switch
    {
        "editor" => PlatformKind.Editor,
        "web" => PlatformKind.Web,
        "android" => PlatformKind.Android,
        "ios" => PlatformKind.IOS,
        _ => PlatformKind.Desktop,
    };
}
