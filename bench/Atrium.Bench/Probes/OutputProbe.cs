using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Atrium.Bench.Soak;

namespace Atrium.Bench.Probes;

/// <summary>
/// What the program keeps and writes, tried where it goes wrong: preferences files holding values
/// the menu could not have set (group "settings"), data and Pictures folders on small file systems
/// that are full (group "disks", which mounts them and so needs root), and writes of the
/// preferences killed part-way (group "kills"). Each case runs the program in a process and a
/// folder of its own; per group a table of the cases, those handled clearly, crashes, hangs, the
/// bytes written outside the case's folder (counted with strace) and the peak memory.
/// Run with "probe-outputs [GROUP]".
/// </summary>
public static class OutputProbe
{
    private const int TimeoutSeconds = 60;
    private const string FixedDt = "0.0166667";

    /// <summary>The walk chosen from the view selector, then W held for a second and a half.</summary>
    private const string WalkScript = "0.3 select ViewSelector 1\n3.5 key W down\n5.0 key W up\n";

    /// <summary>The same with the controls dialog answered, for a file that lets it come.</summary>
    private const string WalkScriptWithDialog = "0.3 select ViewSelector 1\n3.0 click Cancel\n3.5 key W down\n5.0 key W up\n";

    private const string PictureScript = "1 key F12 down\n1.1 key F12 up\n";
    private const string FurnitureScript = "0.5 click SettingsButton\n1.0 click FurnitureRowButton\n";

    /// <summary>Where the walk of BlockA starts along z, and the eyes of a body of 180 cm.</summary>
    private const float WalkStartZ = -3.25f, EyesOf180 = 1.65f;

    private sealed record Case(string Group, string Name, Func<Folder, Invocation> Prepare);

    /// <param name="Judge">Why the run was not handled clearly, or null when it was.</param>
    private sealed record Invocation(string Script, int Frames, Func<Seen, string?> Judge);

    /// <summary>A case's folder: the program's data folder in it, and whatever the case mounted there.</summary>
    private sealed class Folder(string root)
    {
        public string Root { get; } = root;
        public string Data => Path.Combine(Root, "data");
        public string Pictures => Path.Combine(Data, "Pictures");
        public string Screenshots => Path.Combine(Pictures, "Atrium Screenshots");
        public string Preferences => Path.Combine(Data, "preferences.json");
        public List<string> Mounts { get; } = new();

        /// <summary>A file system of <paramref name="kilobytes"/> at <paramref name="folder"/> with <paramref name="roomBytes"/> left free.</summary>
        public void SmallDisk(string folder, int kilobytes, long roomBytes)
        {
            Directory.CreateDirectory(folder);
            Tool("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
            Mounts.Insert(0, folder);
            File.WriteAllBytes(Path.Combine(folder, "fill"), new byte[kilobytes * 1024L - roomBytes]);
        }
    }

    /// <summary>What a run left: its exit, its standard error, its log, its report and the folder.</summary>
    private sealed record Seen(int Code, string Errors, string Log, JsonElement? State, Folder Folder);

    public static int Run(string? group)
    {
        string repo = ProbeProcess.RepositoryRoot();
        string desktop = ProbeProcess.Desktop(repo);
        if (!File.Exists(desktop))
        {
            Console.Error.WriteLine("probe-outputs: build the program first (dotnet build Atrium.sln -c Release)");
            return 2;
        }
        bool strace = ProbeProcess.HasStrace;
        string root = Directory.CreateTempSubdirectory("atrium-outputs-").FullName;
        string? noDisks = CanMount(root) ? null : "mounting a small file system needs root; the group is skipped";
        Console.WriteLine($"probe-outputs: cases in {root}; bytes outside {(strace ? "counted with strace" : "not counted (no strace)")}");
        using var display = VirtualDisplay.Ensure();
        var results = new List<(string Group, ProbeOutcome Outcome)>();
        int n = 0;
        foreach (var c in Cases().Where(c => group == null || c.Group == group))
        {
            if (c.Group == "disks" && noDisks != null)
            {
                Console.WriteLine($"  {c.Group,-10} {c.Name,-52} skipped: {noDisks}");
                continue;
            }
            var folder = new Folder(Directory.CreateDirectory(Path.Combine(root, $"{++n:00}-{c.Name.Replace(' ', '-').Replace('/', '-')}")).FullName);
            Directory.CreateDirectory(folder.Data);
            ProbeOutcome outcome;
            try { outcome = c.Group == "kills" ? KillWhileWriting(folder, desktop, display.Name) : Execute(c.Prepare(folder), folder, desktop, display.Name, strace); }
            finally { foreach (var mount in folder.Mounts) Tool("umount", mount); }
            results.Add((c.Group, outcome));
            ProbeOutcome.PrintCase(c.Group, c.Name, outcome);
        }
        return ProbeOutcome.PrintTables("probe-outputs", results, "bytes written outside") ? 0 : 1;
    }

    private static IEnumerable<Case> Cases()
    {
        // Stored settings the menu could not have set: each is taken as absent, said once, and the walk is as without it.
        foreach (var (name, key, stored, used) in new (string, string, string, int)[]
                 {
                     ("height -5", "prefs_height", "\"int\": {\"prefs_height\": -5", 180),
                     ("height -2147483648", "prefs_height", "\"int\": {\"prefs_height\": -2147483648", 180),
                     ("height 99999", "prefs_height", "\"int\": {\"prefs_height\": 99999", 180),
                     ("height a float", "prefs_height", "\"float\": {\"prefs_height\": 175.5}, \"int\": {", 180),
                     ("height a text", "prefs_height", "\"string\": {\"prefs_height\": \"tall\"}, \"int\": {", 180),
                     ("controls 99", "pref_controls", "\"int\": {\"pref_controls\": 99", 1),
                     ("controls -1", "pref_controls", "\"int\": {\"pref_controls\": -1", 1),
                     ("step detection on a computer", "pref_controls", "\"int\": {\"pref_controls\": 2", 1),
                     ("backward steps 7", "prefs_allow_steps_back2", "\"int\": {\"prefs_allow_steps_back2\": 7", 1),
                     ("furniture -1", "prefs_show_furniture", "\"int\": {\"prefs_show_furniture\": -1", 1),
                 })
            yield return new("settings", name, f => LyingPreferences(f, "{" + stored + (stored.EndsWith('{') ? "" : ", ") + "\"controls_dialog_dont_ask\": 1}}", key, used));
        yield return new("settings", "don't ask 5 (the dialog comes)", f => LyingPreferences(f, "{\"int\": {\"controls_dialog_dont_ask\": 5}}", "controls_dialog_dont_ask", 0, dialog: true));
        yield return new("settings", "a file that tells the truth (170 cm)", f =>
        {
            File.WriteAllText(f.Preferences, "{\"int\": {\"prefs_height\": 170, \"pref_controls\": 0, \"controls_dialog_dont_ask\": 1}}");
            return new Invocation(WalkScript, 330, s => Problems(s.Code == 0 ? null : $"exit {s.Code}", Warned(s).Count == 0 ? null : "it warned",
                Setting(s, "prefs_height", 170), Walked(s, EyesOf180 - 0.10f)));
        });

        // Full disks: a picture reaches the Pictures folder whole or not at all, and the run goes on.
        yield return new("disks", "data folder full, Pictures roomy", f =>
        {
            f.SmallDisk(f.Data, 1024, 64 * 1024);
            f.SmallDisk(f.Pictures, 8192, 8192 * 1024L);
            return new Invocation(PictureScript, 150, s => Problems(Pictures(s, saved: 0), Said(s, "the picture was not written"),
                NothingOf(f.Data, "*.png"), NothingOf(f.Data, ".*"), NothingOf(f.Pictures, "*.png")));
        });
        yield return new("disks", "Pictures full", f =>
        {
            f.SmallDisk(f.Pictures, 1024, 64 * 1024);
            return new Invocation(PictureScript, 150, s => Problems(Pictures(s, saved: 0), Said(s, "could not be moved to the Pictures folder"),
                NothingOf(f.Pictures, "*.png"), NothingOf(f.Screenshots, ".*"), WholePicture(f.Data)));
        });
        yield return new("disks", "data disk without a byte left (the log too)", f =>
        {
            f.SmallDisk(f.Data, 1024, 0);
            return new Invocation(PictureScript, 150, s => Problems(Pictures(s, saved: 0), Said(s, "the log file", once: true),
                NothingOf(f.Data, "*.png"), NothingOf(f.Data, ".*")));
        });
        yield return new("disks", "one disk with room for the picture once", f =>
        {
            f.SmallDisk(f.Data, 2048, 800 * 1024);
            return new Invocation(PictureScript, 150, s => Problems(Pictures(s, saved: 1), NothingOf(f.Data, "*.png"), WholePicture(f.Screenshots)));
        });
        yield return new("disks", "preferences on a full disk", f =>
        {
            f.SmallDisk(f.Data, 1024, 4096);
            const string earlier = "{\"int\": {\"prefs_show_furniture\": 1}}";
            File.WriteAllText(f.Preferences, earlier); // in the last free page
            return new Invocation(FurnitureScript, 120, s => Problems(s.Code == 0 ? null : $"exit {s.Code}", Said(s, "preferences could not be written"),
                Setting(s, "prefs_show_furniture", 0), File.ReadAllText(f.Preferences) == earlier ? null : "the earlier preferences changed",
                NothingOf(f.Data, "*.tmp")));
        });

        // Writes of the preferences killed part-way.
        yield return new("kills", "preferences written and killed again and again", _ => throw new InvalidOperationException("run by KillWhileWriting"));
    }

    private static Invocation LyingPreferences(Folder f, string json, string key, int used, bool dialog = false)
    {
        File.WriteAllText(f.Preferences, json);
        return new Invocation(dialog ? WalkScriptWithDialog : WalkScript, 330, s =>
        {
            var warned = Warned(s);
            return Problems(s.Code == 0 ? null : $"exit {s.Code}",
                warned.Count == 1 && warned[0].Contains($"\"{key}\"", StringComparison.Ordinal) && warned[0].Contains($"the default {used}", StringComparison.Ordinal)
                    ? null : $"{warned.Count} warnings about it",
                Setting(s, key, used), Walked(s, EyesOf180),
                dialog || File.ReadAllText(f.Preferences) == json ? null : "the file was rewritten");
        });
    }

    private static ProbeOutcome Execute(Invocation run, Folder folder, string program, string display, bool strace)
    {
        string script = Path.Combine(folder.Root, "script.txt"), report = Path.Combine(folder.Root, "report.json"), trace = Path.Combine(folder.Root, "strace.txt");
        File.WriteAllText(script, run.Script);
        var args = new List<string> { program, "--scene", "BlockA", "--frames", run.Frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", FixedDt,
            "--input-script", script, "--report", report, "--data-dir", folder.Data };
        if (strace) args = ProbeProcess.Traced(trace, ProbeProcess.Writes, new[] { "dotnet" }.Concat(args));
        // A graphics driver's cache goes into the case's folder too.
        var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(folder.Root, "cache") };
        var (code, _, stderr, peak, hang) = ProbeProcess.Start(strace ? "strace" : "dotnet", args, display, TimeoutSeconds, environment);
        string logFile = Path.Combine(folder.Data, "atrium.log");
        string log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        JsonElement? state = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("state").Clone() : null;
        bool crash = !hang && (stderr.Contains("   at ", StringComparison.Ordinal) || stderr.Contains("Unhandled", StringComparison.Ordinal) || code >= 128 || code < 0);
        var seen = new Seen(code, stderr, log, state, folder);
        string? problem = hang || crash ? null : state == null ? "no report" : run.Judge(seen);
        var (outside, files) = strace ? ProbeProcess.TracedBytes(trace, path => IsOutside(path, folder.Root)) : (0L, Array.Empty<string>());
        string note = problem ?? FirstLine(stderr) ?? "ran";
        if (files.Count > 0) note += " | written outside: " + string.Join(", ", files.Take(3));
        return new ProbeOutcome(problem == null && !hang && !crash, crash, hang, strace ? outside : null, peak, note.Replace(folder.Root, "…"));
    }

    /// <summary>
    /// The program opening its settings and changing the furniture every twentieth of a second, each
    /// change a write of the preferences, killed again and again at times spread over its run; after
    /// each kill the preferences must be whole, and each temporary file a kill left must be removed
    /// by the next start (one is put there for the last start if the last kill left none, as a kill
    /// mid-write does). Killed processes are not traced.
    /// </summary>
    private static ProbeOutcome KillWhileWriting(Folder folder, string program, string display)
    {
        const int kills = 12;
        var script = new StringBuilder("0.5 click SettingsButton\n");
        for (float t = 1f; t < 60f; t += 0.05f) script.Append(CultureInfo.InvariantCulture, $"{t:0.00} click FurnitureRowButton\n");
        string scriptFile = Path.Combine(folder.Root, "script.txt");
        File.WriteAllText(scriptFile, script.ToString());
        string temporary = folder.Preferences + ".tmp";
        int broken = 0, left = 0;
        long peak = 0;
        var random = new Random(29);
        for (int k = 0; k < kills; k++)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { program, "--scene", "BlockA", "--frames", "3600", "--fixed-dt", FixedDt, "--input-script", scriptFile, "--data-dir", folder.Data })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder.Root, "cache");
            using var process = Process.Start(start)!;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var until = DateTime.UtcNow.AddSeconds(4 + 6 * random.NextDouble());
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                peak = Math.Max(peak, ProbeProcess.PeakKb(process));
                Thread.Sleep(20);
            }
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();
            if (File.Exists(folder.Preferences) && !ReadsAsPreferences(folder.Preferences)) broken++;
            if (File.Exists(temporary)) left++;
        }
        bool planted = !File.Exists(temporary);
        if (planted) File.WriteAllText(temporary, "{\"int\": {\"prefs_show_furn");
        var (code, _, _, restartPeak, hang) = ProbeProcess.Start("dotnet",
            new[] { program, "--scene", "BlockA", "--frames", "30", "--fixed-dt", FixedDt, "--data-dir", folder.Data }, display, TimeoutSeconds);
        int removals = File.ReadLines(Path.Combine(folder.Data, "atrium.log")).Count(l => l.Contains("removed " + temporary, StringComparison.Ordinal));
        int expected = left + (planted ? 1 : 0);
        bool removed = !File.Exists(temporary) && removals == expected;
        bool clear = !hang && code == 0 && broken == 0 && removed && (!File.Exists(folder.Preferences) || ReadsAsPreferences(folder.Preferences));
        return new ProbeOutcome(clear, !hang && code != 0, hang, null, Math.Max(peak, restartPeak),
            $"{kills} kills: {broken} broke the preferences, {left} left a temporary file{(planted ? ", and one was put there for the last start" : "")}; " +
            $"the starts removed {removals} of {expected}{(File.Exists(temporary) ? ", ONE IS STILL THERE" : "")}");
    }

    private static bool ReadsAsPreferences(string path)
    {
        try { return JsonDocument.Parse(File.ReadAllText(path)).RootElement.TryGetProperty("int", out _); }
        catch (JsonException) { return false; }
    }

    // ----- what a case checks -----

    private static string? Problems(params string?[] found) => found.FirstOrDefault(p => p != null);

    private static List<string> Warned(Seen s) =>
        s.Log.Split('\n').Where(l => l.Contains("warning: the stored setting", StringComparison.Ordinal)).ToList();

    private static string? Setting(Seen s, string key, int expected)
    {
        int value = s.State!.Value.GetProperty("settings").GetProperty(key).GetInt32();
        return value == expected ? null : $"{key} is {value}, not {expected}";
    }

    /// <summary>The walk's eyes at their height and W having moved the body forward by more than a metre.</summary>
    private static string? Walked(Seen s, float eyes)
    {
        var camera = s.State!.Value.GetProperty("camera");
        var position = camera.GetProperty("position");
        float y = position[1].GetSingle(), z = position[2].GetSingle();
        if (camera.GetProperty("name").GetString() != "WalkCamera") return "not in the walk";
        if (MathF.Abs(y - eyes) > 0.03f) return $"eyes at {y:0.00} m, not {eyes:0.00} m";
        return z - WalkStartZ > 1f ? null : $"W moved the body {z - WalkStartZ:0.00} m";
    }

    private static string? Pictures(Seen s, int saved)
    {
        if (s.Code != 0) return $"exit {s.Code}";
        var shots = s.State!.Value.GetProperty("screenshots");
        int got = shots.GetProperty("saved").GetInt32(), failed = shots.GetProperty("failed").GetInt32();
        return got == saved && failed == 1 - saved ? null : $"{got} saved and {failed} failed, not {saved} saved";
    }

    private static string? Said(Seen s, string what, bool once = false)
    {
        int times = s.Errors.Split('\n').Count(l => l.Contains("error: ", StringComparison.Ordinal) && l.Contains(what, StringComparison.Ordinal));
        return times == 0 ? $"nothing said \"{what}\"" : once && times > 1 ? $"\"{what}\" said {times} times" : null;
    }

    private static string? NothingOf(string folder, string pattern)
    {
        var found = Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : Array.Empty<string>();
        return found.Length == 0 ? null : $"left {Path.GetFileName(found[0])} ({new FileInfo(found[0]).Length} B)";
    }

    /// <summary>One PNG in the folder, from its signature to its closing chunk.</summary>
    private static string? WholePicture(string folder)
    {
        var pictures = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : Array.Empty<string>();
        if (pictures.Length != 1) return $"{pictures.Length} pictures in {folder}";
        var bytes = File.ReadAllBytes(pictures[0]);
        byte[] end = { 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 };
        return bytes.Length > 16 && bytes[0] == 0x89 && bytes[1] == 0x50 && bytes.AsSpan(bytes.Length - 8).SequenceEqual(end) ? null : $"{Path.GetFileName(pictures[0])} is cut at {bytes.Length} B";
    }

    // Terminals, the null device and the process's own /proc entries (the runtime names its threads there) are no one's files.
    private static bool IsOutside(string path, string root) =>
        path.StartsWith('/') && !path.StartsWith(root + "/", StringComparison.Ordinal) && path != "/dev/null"
        && !path.StartsWith("/dev/pts/", StringComparison.Ordinal) && !path.StartsWith("/proc/", StringComparison.Ordinal);

    private static string? FirstLine(string text) => text.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0);

    private static bool CanMount(string root)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        string probe = Directory.CreateDirectory(Path.Combine(root, "mount-test")).FullName;
        try
        {
            Tool("mount", "-t", "tmpfs", "-o", "size=4k", "tmpfs", probe);
            Tool("umount", probe);
            return true;
        }
        catch (InvalidOperationException) { return false; }
        finally { Directory.Delete(probe); }
    }

    private static void Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)}: {errors.Trim()}");
    }
}
