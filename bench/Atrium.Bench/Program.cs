using BenchmarkDotNet.Running;

namespace Atrium.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak")
            return Soak.SoakRun.Run(args.Length > 1 ? int.Parse(args[1]) : 60_000, args.Length > 2 ? int.Parse(args[2]) : 1);
        if (args.Length > 0 && args[0] == "floors")
        {
            var counts = args.Skip(1).Select(int.Parse).DefaultIfEmpty().ToList();
            FloorScaling.Run(counts.All(c => c == 0) ? new[] { 6, 24, 48 } : counts, frames: 120);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
