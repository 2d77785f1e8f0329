using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>A real phone recording, and whether the networks are trained on it.</summary>
public sealed record RealRecording(string Name, LabelledTrace Trace, bool Training);

/// <summary>
/// The real phone recordings and how they are split. Chosen by recording before any training:
/// the only walk of a second person (Carmelo) and the only walk on the Nexus phone are kept out,
/// and so are the still recordings of users 05 and 07; the networks learn from Jamie's walks on
/// the Pixel and the Samsung and from user 03 sitting and standing.
/// </summary>
public static class RealRecordings
{
    public static readonly string[] TrainedOn =
    {
        "walk_in_hand_pixel_jamie_hard_inhand_1",
        "walk_in_hand_pixel_jamie_carpet_inhand_1",
        "walk_in_hand_samsung_jamie_hard_inhand_1",
        "sit_phone_in_pocket_user03",
        "stand_phone_in_pocket_user03",
    };

    /// <summary>../shared/sensor-recordings next to the repository this tool runs from.</summary>
    public static string DefaultFolder() =>
        Path.GetFullPath(Path.Combine(StepNetworkFiles.RepositoryRoot(), "..", "shared", "sensor-recordings"));

    /// <summary>Every trace (*.csv) of the folder, by name.</summary>
    public static List<RealRecording> Load(string folder)
    {
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"no folder of real recordings at {folder} (give another with --recordings)");
        return Directory.GetFiles(folder, "*.csv").OrderBy(f => f, StringComparer.Ordinal).Select(path =>
        {
            string name = Path.GetFileNameWithoutExtension(path);
            return new RealRecording(name, FromTrace(name, SensorTrace.Load(path)), TrainedOn.Contains(name));
        }).ToList();
    }

    /// <summary>
    /// A recorded trace with its step lines as labels on the detector's clock, which reads one
    /// fixed step at the first sample.
    /// </summary>
    public static LabelledTrace FromTrace(string name, SensorTrace trace)
    {
        float offset = trace.Samples.Count == 0 ? 0 : trace.Samples[0].Time - TraceGenerator.Step;
        return new LabelledTrace(name, trace, trace.Steps.Select(s => (s.Time - offset, s.Direction)).ToArray());
    }
}
