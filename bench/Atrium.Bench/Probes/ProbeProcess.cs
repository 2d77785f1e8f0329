using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Atrium.Bench.Probes;

/// <summary>
/// What the probes share: one case run in its own process (its exit, output, resident peak and
/// whether it hung), the bytes it moved through files as strace saw them, and where the
/// repository and its built programs are.
/// </summary>
internal static partial class ProbeProcess
{
    /// <summary>The system calls whose bytes the probes count.</summary>
    public const string ReadsAndWrites = "read,pread64,readv,write,pwrite64,writev";
    public const string Writes = "write,pwrite64,writev";

    public static bool HasStrace => File.Exists("/usr/bin/strace");

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Atrium.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    public static string Desktop(string repo) => Path.Combine(repo, "src", "Atrium.Desktop", "bin", "Release", "net10.0", "Atrium.Desktop.dll");
    public static string Tools(string repo) => Path.Combine(repo, "tools", "Atrium.Tools", "bin", "Release", "net10.0", "Atrium.Tools.dll");

    /// <summary>The command line that runs <paramref name="args"/> under strace, recording <paramref name="calls"/> with their files' paths into <paramref name="trace"/>.</summary>
    public static List<string> Traced(string trace, string calls, IEnumerable<string> args) =>
        new[] { "-f", "-qq", "-s", "0", "-y", "-e", "trace=" + calls, "-o", trace }.Concat(args).ToList();

    /// <summary>Runs the program to its end, or kills it after <paramref name="timeout"/> seconds (a hang).</summary>
    public static (int Code, string Out, string Err, long PeakKb, bool Hang) Start(string file, IReadOnlyList<string> args, string? display, int timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        long peak = 0;
        var clock = Stopwatch.StartNew();
        bool hang = false;
        while (!process.WaitForExit(100))
        {
            peak = Math.Max(peak, PeakKb(process));
            if (clock.Elapsed.TotalSeconds > timeout)
            {
                hang = true;
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                break;
            }
        }
        return (hang ? -1 : process.ExitCode, output.Result, errors.Result, peak, hang);
    }

    /// <summary>The resident peak of the process or, under strace, of its largest child.</summary>
    public static long PeakKb(Process process)
    {
        long peak = 0;
        try
        {
            var pids = new List<int> { process.Id };
            string children = $"/proc/{process.Id}/task/{process.Id}/children";
            if (File.Exists(children)) pids.AddRange(File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));
            foreach (int pid in pids)
                foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return peak;
    }

    /// <summary>The bytes of the traced calls through descriptors whose file <paramref name="counts"/>, and those files.</summary>
    public static (long Bytes, IReadOnlyCollection<string> Files) TracedBytes(string trace, Func<string, bool> counts)
    {
        long total = 0;
        var files = new SortedSet<string>(StringComparer.Ordinal);
        if (!File.Exists(trace)) return (0, files);
        foreach (var line in File.ReadLines(trace))
        {
            var m = TracedCall().Match(line);
            if (!m.Success || !counts(m.Groups["path"].Value)) continue;
            if (!long.TryParse(m.Groups["n"].Value, out long n) || n <= 0) continue;
            total += n;
            files.Add(m.Groups["path"].Value);
        }
        return (total, files);
    }

    [GeneratedRegex(@"(?:read|pread64|readv|write|pwrite64|writev)\(\d+<(?<path>[^>]*)>.*\)\s+=\s+(?<n>-?\d+)")]
    private static partial Regex TracedCall();
}
