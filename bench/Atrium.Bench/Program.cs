using BenchmarkDotNet.Running;

namespace Atrium.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "floors")
        {
            var counts = args.Skip(1).Select(int.Parse).DefaultIfEmpty().ToList();
            FloorScaling.Run(counts.All(c => c == 0) ? new[] { 6, 24, 48 } : counts, frames: 120);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
