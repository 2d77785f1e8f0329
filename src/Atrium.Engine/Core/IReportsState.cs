namespace Atrium.Engine.Core;

/// <summary>
/// A component that adds what it knows to the program's run report ("state" object): numbers,
/// strings, booleans, number arrays and nested dictionaries.
/// </summary>
public interface IReportsState
{
    void ReportState(IDictionary<string, object?> state);
}
