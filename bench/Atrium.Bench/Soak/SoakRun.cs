/*
 * Writes one input script and has RunOnce start the built desktop program on it twice, one process
 * after the other on the same display; Run then compares the two Results. RunOnce collects the
 * exit code, the error output, a polled memory peak, the log's error lines and, through
 * NotNumbers, the report's bad values. Failures go into one list before printing, so one does not
 * hide another. Run returns 0 for a pass, 1 for failures and 2 when the program is not built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Atrium.Bench.Soak;

/// <summary>
/// Runs the program on a random input script for a long time and for a short time, and checks
/// that the long run logged no error, reported no number that is not one, and peaked within
/// 10 % of the short run's memory. Run with "soak [FRAMES] [SEED]".
/// </summary>
public static class SoakRun
{
    /// <summary>
    /// At 1/60 s a frame, 2,000 frames are 33.3 s of script; SoakScript places its first three view
    /// choices within about 21 s, so lowering this count can push a view out of the short run.
    /// </summary>
    private const int Width = 1280, Height = 720, ReferenceFrames = 2000;
    private const float FrameSeconds = 1f / 60f;

    public static int Run(int frames, int seed)
    {
        string repo = RepositoryRoot();
        string program = Path.Combine(repo, "src", "Atrium.Desktop", "bin", "Release", "net10.0", "Atrium.Desktop.dll");
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"soak: build the program first (dotnet build src/Atrium.Desktop -c Release); {program} is missing");
            return 2;
        }
        string folder = Directory.CreateTempSubdirectory("atrium-soak-").FullName;
        string script = Path.Combine(folder, "soak.txt");
        // The script must outlast the longer run: 60,000 frames need 1,000 s and get 1,005 s. With
        // fewer than 2,000 frames the reference count sets the length instead.
        File.WriteAllText(script, SoakScript.Write(seed, Math.Max(frames, ReferenceFrames) * FrameSeconds + 5f, Width, Height));
        Console.WriteLine($"soak: script {script} ({File.ReadLines(script).Count() - 1} events), seed {seed}");

        using var display = VirtualDisplay.Ensure();
        // At 2,000 frames or fewer both runs have the same length, so the growth then compares two
        // equal runs.
        var reference = RunOnce(program, script, folder, "short", Math.Min(ReferenceFrames, frames), display.Name);
        var run = RunOnce(program, script, folder, "long", frames, display.Name);

        var failures = new List<string>();
        foreach (var r in new[] { reference, run })
        {
            if (r.ExitCode != 0) failures.Add($"the {r.Name} run ended with exit code {r.ExitCode}: {r.Errors.Trim()}");
            failures.AddRange(r.LoggedErrors.Select(e => $"the {r.Name} run logged: {e}"));
            if (r.NotNumbers.Count > 0) failures.Add($"the {r.Name} run's report holds values that are not numbers: {string.Join(", ", r.NotNumbers.Take(5))}");
        }
        // The floor of 1 avoids dividing by zero when no peak was read. For example, 400,000 kB
        // and then 450,000 kB give 1.125 - 1 = 12.5 %, which fails.
        double growth = run.PeakKb / (double)Math.Max(1, reference.PeakKb) - 1;
        Console.WriteLine($"soak: {reference.Frames} frames peaked at {reference.PeakKb / 1024} MB in {reference.Seconds:0} s; " +
                          $"{run.Frames} frames peaked at {run.PeakKb / 1024} MB in {run.Seconds:0} s ({growth:+0.0%;-0.0%})");
        if (growth > 0.10) failures.Add($"peak memory grew by {growth:0.0%} from {reference.Frames} to {run.Frames} frames (at most 10 %)");

        foreach (var f in failures) Console.WriteLine("soak: FAIL " + f);
        Console.WriteLine(failures.Count == 0 ? $"soak: passed ({folder})" : $"soak: {failures.Count} failures ({folder})");
        return failures.Count == 0 ? 0 : 1;
    }

    private sealed record Result(string Name, int Frames, int ExitCode, long PeakKb, double Seconds, string Errors,
        List<string> LoggedErrors, List<string> NotNumbers);

    private static Result RunOnce(string program, string script, string folder, string name, int frames, string display)
    {
        // Each run in its own folder: the script's pictures go beside it and are never replaced.
        string own = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
        string data = Path.Combine(own, "data"), report = Path.Combine(own, "report.json");
        // Arguments are evaluated from left to right: the first still names the shared script,
        // then the assignment points script at this run's copy, which is the path passed to the
        // program.
        File.Copy(script, script = Path.Combine(own, Path.GetFileName(script)));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", FrameSeconds.ToString("R", CultureInfo.InvariantCulture),
                     "--size", $"{Width}x{Height}", "--input-script", script, "--report", report, "--data-dir", data })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Both pipes are drained while the program runs; if one filled up, the program would block
        // on writing and the wait below would not end.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // Each wait that times out after 200 ms takes one sample. As the value read is itself a
        // running maximum, a later sample covers earlier peaks, and Math.Max keeps the last good
        // one when PeakKb returns 0.
        long peak = 0;
        // VmHWM is the resident peak so far; read until the process is gone.
        while (!process.WaitForExit(200)) peak = Math.Max(peak, PeakKb(process.Id));
        _ = output.Result;
        string log = Path.Combine(data, "atrium.log");
        // A missing log counts as a logged error, so a run that ended before writing one fails.
        var logged = File.Exists(log) ? File.ReadLines(log).Where(l => l.Contains("error: ", StringComparison.Ordinal)).ToList() : new List<string> { "no log was written" };
        return new Result(name, frames, process.ExitCode, peak, clock.Elapsed.TotalSeconds, errors.Result, logged, NotNumbers(report));
    }

    private static long PeakKb(int pid)
    {
        // The process can end between the caller's wait and this read, taking its status file with
        // it; the result is then 0, which leaves the caller's maximum as it was.
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>Every place in the report where a number should be and is not (NaN or an infinity, written as text).</summary>
    private static List<string> NotNumbers(string report)
    {
        var found = new List<string>();
        if (!File.Exists(report)) return new List<string> { "no report was written" };
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // Carries the path down through the recursion, so a NaN in the second item of an array "a"
        // is reported as ".a[1] = NaN".
        void Walk(JsonElement e, string path)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) Walk(p.Value, path + "." + p.Name);
                    break;
                case JsonValueKind.Array:
                    int i = 0;
                    foreach (var item in e.EnumerateArray()) Walk(item, $"{path}[{i++}]");
                    break;
                case JsonValueKind.String when e.GetString() is "NaN" or "Infinity" or "-Infinity" or "∞" or "-∞":
                    found.Add($"{path} = {e.GetString()}");
                    break;
            }
        }
        Walk(json.RootElement, "");
        return found;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Atrium.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
