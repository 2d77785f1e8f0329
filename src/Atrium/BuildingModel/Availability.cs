namespace Atrium.BuildingModel;

/// <summary>Whether an apartment can still be bought.</summary>
public enum Availability
{
    Available,
    Reserved,
    Sold,
}

public static class Availabilities
{
    /// <summary>The words of a description, in the order of the values.</summary>
    public static readonly string[] Names = { "available", "reserved", "sold" };

    public static Availability Parse(string word) => (Availability)Array.IndexOf(Names, word.ToLowerInvariant());

    public static string Name(this Availability availability) => Names[(int)availability];
}
