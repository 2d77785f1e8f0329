/*
 * Runs the bench named by the first argument, the soak and the probes giving their own exit code;
 * any other first argument, or none, hands the whole command line to BenchmarkDotNet.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Atrium.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Falls back only when the argument is missing: "soak 500" gives 500 and 1, while "soak x"
        // throws a FormatException.
        int Arg(int index, int fallback) => args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;
        switch (args.Length > 0 ? args[0] : "")
        {
            case "scene-changes":
                SceneChangeTour.Run(Arg(1, 20));
                return 0;
            case "soak":
                return Soak.SoakRun.Run(Arg(1, 60_000), Arg(2, 1));
            case "probe-files":
                return Probes.FileProbe.Run(args.Length > 1 ? args[1] : null);
            case "probe-outputs":
                return Probes.OutputProbe.Run(args.Length > 1 ? args[1] : null);
            case "floors":
                // Skips the command's own name, so "floors 6 12" gives 6 and 12.
                var counts = args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToList();
                FloorScaling.Run(counts.Count == 0 ? new[] { 6, 24, 48 } : counts, frames: 120);
                return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
