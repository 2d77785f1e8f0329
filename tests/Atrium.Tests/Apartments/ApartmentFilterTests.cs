/*
 * Checks ApartmentFilter against BlockA's flats, taken from the catalog's description without
 * starting a scene. The theory runs combinations of rooms, floor and availability through Apply
 * and compares names in order; the fact covers the name comparer and the open upper end of the
 * room filter.
 */
using Atrium.Apartments;
using Atrium.BuildingModel;
using Atrium.Scenes;

namespace Atrium.Tests.Apartments;

public sealed class ApartmentFilterTests
{
    private static readonly IReadOnlyList<Apartment> BlockA = Atrium.Scenes.SceneCatalog.DescriptionOf("BlockA").Apartments;

    /// <summary>
    /// Null means no restriction, and the floor counts from zero, so floor 1 gives the A.2 flats.
    /// The rows with an empty result show that no match is an empty list and not an error.
    /// </summary>
    public static TheoryData<int?, int?, bool, string[]> Filters => new()
    {
        { null, null, false, new[] { "A.1.01", "A.1.02", "A.2.01", "A.2.02", "A.3.01", "A.3.02", "A.4.01", "A.4.02", "A.5.01", "A.5.02", "A.6.01", "A.6.02" } },
        { 3, null, false, new[] { "A.4.01", "A.5.01", "A.6.01" } },
        { 3, null, true, new[] { "A.4.01", "A.6.01" } },
        { 2, 3, false, new[] { "A.4.02" } },
        { null, 1, false, new[] { "A.2.01", "A.2.02" } },
        { null, null, true, new[] { "A.2.02", "A.3.02", "A.4.01", "A.5.02", "A.6.01", "A.6.02" } },
        { null, 0, true, Array.Empty<string>() },
        { ApartmentFilter.MostRooms, null, false, Array.Empty<string>() },
        { 1, null, false, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_list_shows_the_flats_the_filters_let_through_sorted_by_name(int? rooms, int? floor, bool availableOnly, string[] names)
    {
        // The flats go in backwards, so the expected order has to come from sorting and not from
        // the order of the input.
        var shown = new ApartmentFilter(rooms, floor, availableOnly).Apply(BlockA.Reverse());
        Assert.Equal(names, shown.Select(a => a.Name));
    }

    [Fact]
    public void Numbers_in_names_sort_as_numbers_and_the_most_rooms_takes_larger_flats_too()
    {
        string[] names = { "B.10.01", "B.2.10", "B.2.9", "b.2.08", "B.1.01" };
        // Letter case is ignored and 08 counts as 8, so b.2.08 comes before B.2.9. A plain text
        // sort would put B.10.01 ahead of B.2.9.
        Assert.Equal(new[] { "B.1.01", "b.2.08", "B.2.9", "B.2.10", "B.10.01" }, names.Order(NaturalOrder.Instance));
        var five = BlockA[0] with { Plan = BlockA[0].Plan with { Rooms = Enumerable.Repeat(BlockA[0].Plan.Rooms.First(r => r.Kind == RoomKind.Bedroom), 4).Append(BlockA[0].Plan.Rooms[0]).ToList() } };
        Assert.Equal(5, five.RoomCount);
        Assert.True(new ApartmentFilter(ApartmentFilter.MostRooms).Matches(five));
        Assert.False(new ApartmentFilter(3).Matches(five));
    }
}
