namespace Atrium.BuildingModel;

/// <summary>A building description that cannot be used; <see cref="Field"/> names the offending field.</summary>
public sealed class BuildingFormatException : Exception
{
    public BuildingFormatException(string source, string field, string problem)
        : base($"{source}: {field}: {problem}")
    {
        Source = source;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (or other origin) of the description.</summary>
    public new string Source { get; }

    /// <summary>Path of the field, as "floors[2].elevation".</summary>
    public string Field { get; }

    public string Problem { get; }
}
