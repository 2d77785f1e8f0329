/*
 * Turns script text into a checked list of events in time order. Load and Parse both end in Read,
 * which strips comments and blank lines, passes what is left to ParseLine and sorts the result.
 * The constructor is private, so a script exists only once its whole text has parsed. Mistakes in
 * a line surface as a StartupException naming the source and line; object names and picture paths
 * are only resolved when ScriptedInput plays the events.
 */
using System.Globalization;
using System.Numerics;
using Atrium.Desktop.Startup;
using Atrium.Engine.Platform;

namespace Atrium.Desktop.InputSources;

/// <summary>
/// Timed input events, one a line: "TIME key NAME down|up", "TIME mouse move X Y",
/// "TIME mouse delta DX DY", "TIME mouse down|up BUTTON", "TIME wheel NOTCHES",
/// "TIME touch ID down|move|up X Y", "TIME click OBJECT-NAME", "TIME select OBJECT-NAME INDEX",
/// "TIME screenshot FILE". Times are seconds of scene time; '#' starts a comment anywhere on a
/// line, and blank lines are skipped.
/// </summary>
public sealed class InputScript
{
    /// <summary>Window pixels beyond the largest window; a position past it is a mistake, and would overflow the pointer's arithmetic.</summary>
    public const float MaxCoordinate = 100_000f;

    private InputScript(string source, string? folder, List<ScriptEvent> events)
    {
        Source = source;
        Folder = folder;
        Events = events;
    }

    public string Source { get; }

    /// <summary>The folder of the script file, from which its relative paths are taken; null for a script not read from a file.</summary>
    public string? Folder { get; }

    /// <summary>In time order; events of the same time keep their line order.</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>Longer than any event line: past it the file is not a script (or has no line breaks, as /dev/zero).</summary>
    public const int MaxLineLength = 4096;

    /// <summary>
    /// Failures to open and to read both end in the one message, since the reader is consumed
    /// inside the try.
    /// </summary>
    public static InputScript Load(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            // The path is made absolute first, so a bare file name still yields a real folder
            // rather than an empty one.
            return Read(reader, path, Path.GetDirectoryName(Path.GetFullPath(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the input script {path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Touches no file; without a folder, ScriptedInput falls back to the current directory for
    /// pictures.
    /// </summary>
    public static InputScript Parse(string text, string source = "input script", string? folder = null) =>
        Read(new StringReader(text), source, folder);

    private static InputScript Read(TextReader reader, string source, string? folder)
    {
        var events = new List<ScriptEvent>();
        var lines = new BoundedLineReader(reader, MaxLineLength);
        // Counts blank and comment lines too, so that reported numbers match the text.
        for (int i = 0; ; i++)
        {
            string? line;
            // Converted here because the line number is known only here, and Load's filter does
            // not cover this exception type.
            try { line = lines.ReadLine(); }
            catch (InvalidDataException e) { throw new StartupException($"{source} line {i + 1}: {e.Message}", e); }
            if (line == null) break;
            // Cut before the words are split, so a name cannot contain the sign: "1 click Door#2"
            // clicks "Door".
            int comment = line.IndexOf('#');
            if (comment >= 0) line = line[..comment];
            line = line.Trim();
            if (line.Length == 0) continue;
            events.Add(ParseLine(line, i + 1, source));
        }
        // Line numbers are unique, so the second key settles equal times completely.
        return new InputScript(source, folder, events.OrderBy(e => e.Time).ThenBy(e => e.Line).ToList());
    }

    private static ScriptEvent ParseLine(string line, int number, string source)
    {
        // A null separator splits at any white space, tabs included; word 0 is the time and word 1
        // the action.
        var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Returns the exception instead of throwing it, so it can stand after ?? and in switch
        // arms.
        StartupException Bad(string why) => new($"{source} line {number}: {why}: \"{line}\"");
        // The invariant culture reads "1.5" alike on every machine. NaN must be refused here,
        // because it would pass the later range comparisons, which are false for it.
        float Number(int i, string what)
        {
            if (i >= t.Length) throw Bad($"{what} is missing");
            if (!float.TryParse(t[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Bad($"{what} \"{t[i]}\" is not a number");
            return v;
        }
        float Coordinate(int i, string what)
        {
            float v = Number(i, what);
            if (MathF.Abs(v) > MaxCoordinate) throw Bad($"{what} {t[i]} lies far outside any window");
            return v;
        }
        int Integer(int i, string what)
        {
            if (i >= t.Length) throw Bad($"{what} is missing");
            if (!int.TryParse(t[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) throw Bad($"{what} \"{t[i]}\" is not a whole number");
            return v;
        }
        // Counts the whole line, time and action included: "1.5 key W down" has 4. The match is
        // exact, so stray words are an error.
        void Count(int n)
        {
            if (t.Length != n) throw Bad($"expected {n - 2} words after the time, found {t.Length - 2}");
        }
        string RestFrom(int word)
        {
            // The object name or file may contain spaces: everything after the first words.
            int pos = 0;
            // Each search starts where the previous word ended, so a repeated word is not found
            // too early. For "2 click Big  Door" and word 2, pos ends at 7 and the result is "Big
            // Door" with its inner spaces intact.
            for (int w = 0; w < word; w++)
            {
                pos = line.IndexOf(t[w], pos, StringComparison.Ordinal) + t[w].Length;
            }
            return line[pos..].Trim();
        }

        float time = Number(0, "the time");
        if (time < 0) throw Bad("the time must not be negative");
        if (t.Length < 2) throw Bad("the action is missing");
        // A template holding line and time; each branch copies it with its own action, so Key here
        // is only a start value.
        var e = new ScriptEvent(number, time, ScriptAction.Key);
        switch (t[1].ToLowerInvariant())
        {
            case "key":
                Count(4);
                // Parse gives null for a name it does not know, which becomes an error at load
                // time instead of a key that does nothing.
                var key = KeyMap.Parse(t[2]) ?? throw Bad($"unknown key \"{t[2]}\"");
                return e with { Action = ScriptAction.Key, Key = key, Down = UpDown(t[3]) ?? throw Bad("expected down or up") };
            case "mouse":
                if (t.Length < 3) throw Bad("expected move, delta, down or up after mouse");
                switch (t[2].ToLowerInvariant())
                {
                    case "move":
                        Count(5);
                        return e with { Action = ScriptAction.MouseMove, Point = new Vector2(Coordinate(3, "X"), Coordinate(4, "Y")) };
                    case "delta":
                        Count(5);
                        return e with { Action = ScriptAction.MouseDelta, Point = new Vector2(Coordinate(3, "DX"), Coordinate(4, "DY")) };
                    case "down":
                    case "up":
                        Count(4);
                        // The numbers are those PointerFeed takes, where 0 may act as a finger.
                        int button = t[3].ToLowerInvariant() switch
                        {
                            "0" or "left" => 0,
                            "1" or "right" => 1,
                            "2" or "middle" => 2,
                            _ => throw Bad($"unknown mouse button \"{t[3]}\" (0 left, 1 right, 2 middle)"),
                        };
                        // Only "down" and "up" reach this case, so anything not "down" is a
                        // release.
                        return e with { Action = ScriptAction.MouseButton, Button = button, Down = t[2].Equals("down", StringComparison.OrdinalIgnoreCase) };
                    default:
                        throw Bad($"unknown mouse action \"{t[2]}\"");
                }
            case "wheel":
                Count(3);
                // Not a position, but the same check keeps it finite and within the limit;
                // fractions and negative values are allowed.
                return e with { Action = ScriptAction.Wheel, Notches = Coordinate(2, "NOTCHES") };
            case "touch":
                // X and Y are required for "up" as well, although playing a release does not use
                // them.
                Count(6);
                var step = t[3].ToLowerInvariant() switch
                {
                    "down" => TouchStep.Down,
                    "move" => TouchStep.Move,
                    "up" => TouchStep.Up,
                    _ => throw Bad("expected down, move or up after the finger id"),
                };
                int id = Integer(2, "the finger id");
                if (id < 0) throw Bad("the finger id must not be negative");
                return e with { Action = ScriptAction.Touch, FingerId = id, TouchStep = step, Point = new Vector2(Coordinate(4, "X"), Coordinate(5, "Y")) };
            case "click":
                if (t.Length < 3) throw Bad("the object name is missing");
                // Everything after the action belongs to the name, so no word count is checked.
                return e with { Action = ScriptAction.Click, Text = RestFrom(2) };
            case "select":
                if (t.Length < 4) throw Bad("expected an object name and an option index");
                // The last word is the index, which lets the name before it contain spaces.
                int index = Integer(t.Length - 1, "the option index");
                if (index < 0) throw Bad("the option index must not be negative");
                string all = RestFrom(2);
                // Cuts the index off the end: "3 select Level 2 2" gives "Level 2 2", whose last
                // "2" is at 8, leaving "Level 2" and index 2. A search from the front would have
                // cut the name.
                return e with { Action = ScriptAction.Select, Text = all[..all.LastIndexOf(t[^1], StringComparison.Ordinal)].Trim(), Index = index };
            case "screenshot":
                if (t.Length < 3) throw Bad("the file is missing");
                // Kept as written; ScriptedInput resolves it against Folder and checks it when the
                // picture is due.
                return e with { Action = ScriptAction.Screenshot, Text = RestFrom(2) };
            default:
                throw Bad($"unknown action \"{t[1]}\"");
        }
    }

    /// <summary>
    /// Null stands for any other word, so the caller can raise the error with its line.
    /// </summary>
    private static bool? UpDown(string word) => word.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => null,
    };
}
