namespace Atrium.Bench.Probes;

/// <summary>How one case of a probe went.</summary>
/// <param name="Clear">Handled as it should be: refused with a plain message naming the file, or done.</param>
/// <param name="OutsideBytes">Bytes the case moved outside its folder; null where it is not traced.</param>
internal sealed record ProbeOutcome(bool Clear, bool Crash, bool Hang, long? OutsideBytes, long PeakKb, string Note)
{
    public bool Sound => Clear && OutsideBytes is null or 0;

    /// <summary>The case's line as it runs.</summary>
    public static void PrintCase(string group, string name, ProbeOutcome o) =>
        Console.WriteLine($"  {group,-10} {name,-52} {(o.Hang ? "HANG" : o.Crash ? "CRASH" : o.Clear ? "clear" : "UNCLEAR"),-7} " +
                          $"outside {Bytes(o.OutsideBytes)}, peak {o.PeakKb / 1024} MB  {o.Note}");

    /// <summary>A table per group, for the closing note; then whether every case was sound.</summary>
    public static bool PrintTables(string probe, IEnumerable<(string Group, ProbeOutcome Outcome)> results, string outside)
    {
        var all = results.ToList();
        Console.WriteLine();
        foreach (var g in all.GroupBy(r => r.Group, r => r.Outcome))
        {
            long? bytes = g.Any(o => o.OutsideBytes == null) ? null : g.Sum(o => o.OutsideBytes);
            Console.WriteLine($"| {g.Key} | cases | clear errors | crashes | hangs | {outside} | peak memory |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            Console.WriteLine($"| | {g.Count()} | {g.Count(o => o.Clear)} | {g.Count(o => o.Crash)} | {g.Count(o => o.Hang)} | {Bytes(bytes)} | {g.Max(o => o.PeakKb) / 1024} MB |");
            Console.WriteLine();
        }
        bool sound = all.All(r => r.Outcome.Sound);
        Console.WriteLine(sound ? $"{probe}: every case was handled clearly" : $"{probe}: some cases were not handled clearly (above)");
        return sound;
    }

    private static string Bytes(long? count) => count is { } n ? $"{n} B" : "not traced";
}
