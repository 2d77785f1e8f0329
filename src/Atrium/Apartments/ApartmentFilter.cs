using Atrium.BuildingModel;

namespace Atrium.Apartments;

/// <summary>
/// What the apartment list shows: flats of a number of rooms (the highest choice, <see cref="MostRooms"/>,
/// meaning that many or more), on one floor, only those still available; null leaves a choice open.
/// The rows come sorted by name, numbers in names compared as numbers ("A.2.01" before "A.10.01").
/// </summary>
public sealed record ApartmentFilter(int? Rooms = null, int? Floor = null, bool AvailableOnly = false)
{
    /// <summary>The largest number of rooms the filter offers on its own; it takes larger flats too.</summary>
    public const int MostRooms = 4;

    public bool Matches(Apartment a) =>
        (Rooms is not { } rooms || (rooms >= MostRooms ? a.RoomCount >= MostRooms : a.RoomCount == rooms))
        && (Floor is not { } floor || a.Floor == floor)
        && (!AvailableOnly || a.Availability == Availability.Available);

    public IReadOnlyList<Apartment> Apply(IEnumerable<Apartment> apartments) =>
        apartments.Where(Matches).OrderBy(a => a.Name, NaturalOrder.Instance).ToList();
}

/// <summary>Compares texts with their runs of digits taken as numbers.</summary>
public sealed class NaturalOrder : IComparer<string>
{
    public static readonly NaturalOrder Instance = new();

    public int Compare(string? x, string? y)
    {
        if (x == null || y == null) return string.CompareOrdinal(x, y);
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
            {
                int si = i, sj = j;
                while (i < x.Length && char.IsAsciiDigit(x[i])) i++;
                while (j < y.Length && char.IsAsciiDigit(y[j])) j++;
                var a = x.AsSpan(si, i - si).TrimStart('0');
                var b = y.AsSpan(sj, j - sj).TrimStart('0');
                if (a.Length != b.Length) return a.Length.CompareTo(b.Length);
                int digits = a.SequenceCompareTo(b);
                if (digits != 0) return digits;
                continue;
            }
            int c = char.ToUpperInvariant(x[i]).CompareTo(char.ToUpperInvariant(y[j]));
            if (c != 0) return c;
            i++;
            j++;
        }
        int rest = (x.Length - i).CompareTo(y.Length - j);
        return rest != 0 ? rest : string.CompareOrdinal(x, y);
    }
}
