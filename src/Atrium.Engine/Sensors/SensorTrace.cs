/*
 * Reads and writes the CSV form of a sensor recording and holds the result as two separate lists,
 * samples and labelled steps. Load and Parse feed one private reader that goes line by line: step
 * comments become labels, the first other non-blank line becomes the column map, and each later
 * one becomes a checked sample. The first bad line ends the reading with a SensorTraceException,
 * so a trace that was read has at least one row and strictly rising times. Save and SensorRecorder
 * build their output from the same HeaderLine, FormatRow and StepComment.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Atrium.Engine.Platform;

namespace Atrium.Engine.Sensors;

/// <summary>A bad sensor trace; the message names the file and line.</summary>
public sealed class SensorTraceException : Exception
{
    public SensorTraceException(string message) : base(message) { }
}

/// <summary>
/// A recording of phone sensors, one CSV row per fixed step, with a header line naming the
/// columns in any order; extra columns are ignored and lines starting with '#' are comments.
/// </summary>
public sealed class SensorTrace
{
    /// <summary>
    /// The order is a contract: Read picks values by index (10 is rv_w, the quaternion's W) and
    /// FormatRow writes in this order, so a change here must be made in both.
    /// </summary>
    public static readonly string[] Columns =
    {
        "t_s", "lin_x", "lin_y", "lin_z", "grav_x", "grav_y", "grav_z",
        "rv_x", "rv_y", "rv_z", "rv_w", "azimuth_deg", "pitch_deg", "roll_deg",
    };

    /// <summary>
    /// Keeps the lists it is given without copying or checking them; the rules on rows and times
    /// are enforced only in Read.
    /// </summary>
    public SensorTrace(IReadOnlyList<SensorSample> samples, IReadOnlyList<(float Time, StepDirection Direction)>? steps = null)
    {
        Samples = samples;
        Steps = steps ?? Array.Empty<(float, StepDirection)>();
    }

    public IReadOnlyList<SensorSample> Samples { get; }

    /// <summary>
    /// Steps the holder took, when the trace knows them (a generated or simulated walk):
    /// comment lines "# step SECONDS forward|backward".
    /// </summary>
    public IReadOnlyList<(float Time, StepDirection Direction)> Steps { get; }

    /// <summary>
    /// The time is rounded to milliseconds, so 1.23456 gives "# step 1.235 forward". The caller
    /// adds the line break.
    /// </summary>
    public static string StepComment(float time, StepDirection direction) =>
        "# step " + time.ToString("0.###", CultureInfo.InvariantCulture) + " " + (direction == StepDirection.Forward ? "forward" : "backward");

    // A comment whose first word is "step" is a label; one that does not read is an error, not a comment.
    private static bool IsStepComment(string line, string sourceName, int lineNumber, out (float, StepDirection) step)
    {
        step = default;
        // All leading '#' go, so "## step 1.5 forward" is a label too. "# steps taken" stays a
        // comment, but "# step by step" throws, because "by" is no time.
        var parts = line.TrimStart('#').Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts[0] != "step") return false;
        string where = $"{sourceName}, line {lineNumber}";
        if (parts.Length != 3)
            throw new SensorTraceException($"{where}: a step label is \"# step SECONDS forward|backward\"");
        // TryParse accepts "NaN" and "Infinity", hence the separate finiteness test.
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float t) || !float.IsFinite(t) || t < 0)
            throw new SensorTraceException($"{where}: the step time \"{parts[1]}\" is not a time in seconds");
        StepDirection? dir = parts[2] switch { "forward" => StepDirection.Forward, "backward" => StepDirection.Backward, _ => null };
        if (dir == null)
            throw new SensorTraceException($"{where}: the step direction \"{parts[2]}\" is neither forward nor backward");
        step = (t, dir.Value);
        return true;
    }

    /// <summary>Longer than any row of the format: past it the file is not a trace (or has no line breaks at all).</summary>
    public const int MaxLineLength = 4096;

    /// <summary>Reads a trace file as a stream; throws <see cref="SensorTraceException"/> naming the file and the line.</summary>
    public static SensorTrace Load(string path)
    {
        // Callers get one exception type for unreadable files and bad content alike; a
        // SensorTraceException from Read is not an IOException and passes through unchanged.
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Read(reader, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SensorTraceException($"sensor trace {path} cannot be read: {e.Message}");
        }
    }

    public static SensorTrace Parse(string text, string sourceName = "trace") => Read(new StringReader(text), sourceName);

    private static SensorTrace Read(TextReader reader, string sourceName)
    {
        // For each index in Columns, the position of that field in a row; null until the header
        // has been read.
        int[]? map = null;
        int headerFields = 0;
        var samples = new List<SensorSample>();
        var steps = new List<(float, StepDirection)>();
        var values = new float[Columns.Length];
        var lines = new BoundedLineReader(reader, MaxLineLength);
        int lineNumber = 0;
        while (true)
        {
            string? raw;
            // The failing line has not been counted yet, hence the + 1.
            try { raw = lines.ReadLine(); }
            catch (InvalidDataException e) { throw new SensorTraceException($"{sourceName}, line {lineNumber + 1}: {e.Message}"); }
            if (raw == null) break;
            // Counted before blank lines and comments are skipped, so messages give the line's
            // true place in the file.
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith('#'))
            {
                // Labels may stand before the header or among the rows; their times are not
                // compared with each other or with the samples.
                if (IsStepComment(line, sourceName, lineNumber, out var step)) steps.Add(step);
                continue;
            }
            var fields = line.Split(',');
            if (map == null)
            {
                map = MapHeader(fields, sourceName, lineNumber);
                headerFields = fields.Length;
                continue;
            }
            string where = $"{sourceName}, line {lineNumber}";
            // A comma used as the decimal point adds fields and shifts every column after it.
            if (fields.Length != headerFields)
                throw new SensorTraceException($"{where}: {fields.Length} fields where the header has {headerFields} (is a comma used as the decimal point?)");
            for (int c = 0; c < Columns.Length; c++)
            {
                // With a header starting "azimuth_deg,t_s", map[0] is 1, so the time comes from
                // the second field.
                int f = map[c];
                if (!float.TryParse(fields[f], NumberStyles.Float, CultureInfo.InvariantCulture, out values[c]) || !float.IsFinite(values[c]))
                    throw new SensorTraceException($"{where}: {Columns[c]} \"{fields[f].Trim()}\" is not a number");
            }
            var sample = new SensorSample(
                values[0],
                new Vector3(values[1], values[2], values[3]),
                new Vector3(values[4], values[5], values[6]),
                new Quaternion(values[7], values[8], values[9], values[10]),
                new Vector3(values[11], values[12], values[13]));
            if (sample.Implausibility() is { } why) throw new SensorTraceException($"{where}: {why}");
            // Equal times are refused as well as falling ones; the first row may start at any
            // finite time.
            if (samples.Count > 0 && !(sample.Time > samples[^1].Time))
                throw new SensorTraceException($"{where}: the time {sample.Time.ToString(CultureInfo.InvariantCulture)} s does not follow {samples[^1].Time.ToString(CultureInfo.InvariantCulture)} s");
            // Implausibility has already held the length to within 0.05 of 1, so this only removes
            // small errors and cannot divide by zero: (0, 0, 0, 1.04) becomes (0, 0, 0, 1).
            samples.Add(sample with { RotationVector = Quaternion.Normalize(sample.RotationVector) });
        }
        if (map == null) throw new SensorTraceException($"{sourceName}: no header line");
        if (samples.Count == 0) throw new SensorTraceException($"{sourceName}, line {lineNumber}: the header is followed by no rows");
        return new SensorTrace(samples, steps);
    }

    private static int[] MapHeader(string[] fields, string sourceName, int lineNumber)
    {
        var map = new int[Columns.Length];
        for (int c = 0; c < Columns.Length; c++)
        {
            // Names must match in case, though not in surrounding spaces; if a name appears twice,
            // the first one is used.
            map[c] = Array.FindIndex(fields, f => f.Trim() == Columns[c]);
            if (map[c] < 0)
                throw new SensorTraceException($"{sourceName}, line {lineNumber}: the header has no column {Columns[c]}");
        }
        return map;
    }

    public static string HeaderLine => string.Join(",", Columns);

    public static string FormatRow(SensorSample s)
    {
        var sb = new StringBuilder(160);
        void Add(float v)
        {
            // Even a zero is written as "0", so the builder is empty only before the first value
            // and no row starts with a comma.
            if (sb.Length > 0) sb.Append(',');
            // At most six decimals and never an exponent: 0.00000012 is written as "0".
            sb.Append(v.ToString("0.######", CultureInfo.InvariantCulture));
        }
        Add(s.Time);
        Add(s.LinearAcceleration.X); Add(s.LinearAcceleration.Y); Add(s.LinearAcceleration.Z);
        Add(s.Gravity.X); Add(s.Gravity.Y); Add(s.Gravity.Z);
        Add(s.RotationVector.X); Add(s.RotationVector.Y); Add(s.RotationVector.Z); Add(s.RotationVector.W);
        Add(s.Orientation.X); Add(s.Orientation.Y); Add(s.Orientation.Z);
        return sb.ToString();
    }

    /// <summary>
    /// Replaces an existing file, where SensorRecorder refuses to. All labels go ahead of the rows,
    /// which loses nothing on reading because Read collects the two separately.
    /// </summary>
    public void Save(string path)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        w.Write(HeaderLine + "\n");
        foreach (var (t, d) in Steps) w.Write(StepComment(t, d) + "\n");
        foreach (var s in Samples) w.Write(FormatRow(s) + "\n");
    }
}
