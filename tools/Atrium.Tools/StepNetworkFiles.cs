namespace Atrium.Tools;

/// <summary>Where the step networks' weight files live and how long they are trained.</summary>
public static class StepNetworkFiles
{
    public const string Forward = Atrium.Sensing.StepNetworkWeights.ForwardFile;
    public const string Backward = Atrium.Sensing.StepNetworkWeights.BackwardFile;
    public const int Epochs = 20;

    /// <summary>
    /// The hidden layers' sizes; the networks have 32 inputs and one output. Two layers tell a
    /// single push from a step better than one of 16 and still run in about a microsecond.
    /// </summary>
    public static readonly int[] Hidden = { 24, 12 };

    /// <summary>What the weight files' second line says of their structure.</summary>
    public static string Structure => $"32 inputs, {string.Join(" and ", Hidden)} hidden, 1 output";
    public const double LearningRate = 0.003;

    /// <summary>The texts of the forward and the backward weight file in that folder.</summary>
    public static (string Forward, string Backward) Read(string folder) =>
        (File.ReadAllText(Path.Combine(folder, Forward)), File.ReadAllText(Path.Combine(folder, Backward)));

    /// <summary>src/Atrium/Content/StepNetworks of the repository this tool runs from.</summary>
    public static string DefaultFolder() => Path.Combine(RepositoryRoot(), "src", "Atrium", "Content", "StepNetworks");

    /// <summary>The folder of Atrium.sln above this tool, or the current folder.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Atrium.sln"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}
