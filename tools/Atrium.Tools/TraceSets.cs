namespace Atrium.Tools;

/// <summary>The traces the networks are trained on, and the held-out ones they are judged on.</summary>
public static class TraceSets
{
    public static List<LabelledTrace> Training(int seed) => Make(seed, forward: 40, backward: 40, mixed: 30, still: 120, seconds: 40f);

    /// <summary>Ten minutes of still traces and a few hundred steps of each direction.</summary>
    public static List<LabelledTrace> HeldOut(int seed) => Make(seed, forward: 12, backward: 12, mixed: 6, still: 10, seconds: 60f);

    /// <summary>
    /// Traces of the training seed, apart from those trained on, in which the trained networks'
    /// mistakes are looked for (<see cref="HardNegatives"/>): five hours of stillness and two of
    /// walking one way.
    /// </summary>
    public static List<LabelledTrace> Mining(int seed) => Make(seed, forward: 60, backward: 60, mixed: 0, still: 300, seconds: 60f, first: 50_000);

    /// <summary>
    /// Traces of the training seed that are neither trained on nor mined, on which each round of
    /// mining is judged: three hours and twenty minutes of stillness and a few thousand steps.
    /// </summary>
    public static List<LabelledTrace> Validation(int seed) => Make(seed, forward: 15, backward: 15, mixed: 10, still: 200, seconds: 60f, first: 60_000);

    private static List<LabelledTrace> Make(int seed, int forward, int backward, int mixed, int still, float seconds, int first = 0)
    {
        var list = new List<LabelledTrace>();
        int n = first;
        void Add(string kind, int count)
        {
            for (int i = 0; i < count; i++) list.Add(new TraceGenerator(seed * 100_003 + n++).Make(kind, seconds));
        }
        Add("forward", forward);
        Add("backward", backward);
        Add("mixed", mixed);
        Add("still", still);
        return list;
    }
}
