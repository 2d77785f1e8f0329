namespace Atrium.Tools;

/// <summary>The traces the networks are trained on, and the held-out ones they are judged on.</summary>
public static class TraceSets
{
    public static List<LabelledTrace> Training(int seed) => Make(seed, forward: 40, backward: 40, mixed: 30, still: 120, seconds: 40f);

    /// <summary>Ten minutes of still traces and a few hundred steps of each direction.</summary>
    public static List<LabelledTrace> HeldOut(int seed) => Make(seed, forward: 12, backward: 12, mixed: 6, still: 10, seconds: 60f);

    private static List<LabelledTrace> Make(int seed, int forward, int backward, int mixed, int still, float seconds)
    {
        var list = new List<LabelledTrace>();
        int n = 0;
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
