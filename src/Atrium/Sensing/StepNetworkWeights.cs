namespace Atrium.Sensing;

/// <summary>The trained weight files of the two step networks, from the program's content.</summary>
public static class StepNetworkWeights
{
    public const string ForwardFile = "StepForward.txt";
    public const string BackwardFile = "StepBackward.txt";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "StepNetworks");

    /// <summary>The text of a weight file, or null when it is missing or unreadable (the network then reports that).</summary>
    public static string? Read(string fileName)
    {
        try { return File.ReadAllText(Path.Combine(Folder, fileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static string? Forward() => Read(ForwardFile);
    public static string? Backward() => Read(BackwardFile);
}
