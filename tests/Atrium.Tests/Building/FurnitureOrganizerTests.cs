/*
 * Tests of FurnitureOrganizer, which sorts the tagged children of a container into one group per
 * floor by their height and shows the groups that belong to the visible floors. Piece adds
 * furniture, Organizer adds the component with or without a floor animator, and Start runs the
 * scene for two frames so that sorting has happened. Checks then look at the parents of the pieces
 * and at which groups are active.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Shell;
using Atrium.Views;

namespace Atrium.Tests.Building;

[Collection("Statics")]
public sealed class FurnitureOrganizerTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly Scene _scene = new("Furniture");
    private readonly SceneObject _container;
    /// <summary>
    /// The pieces share this one material, which the batching test relies on when it expects two
    /// pieces in a single batch.
    /// </summary>
    private readonly Material _wood = new("Wood");
    private FloorAnimator? _animator;

    public FurnitureOrganizerTests()
    {
        PersistentStorage.ResetToInitialValues();
        _container = _scene.CreateObject("Furniture");
    }

    public void Dispose()
    {
        _runner.Dispose();
        PersistentStorage.ResetToInitialValues();
    }

    /// <summary>
    /// The tag decides whether a piece is sorted: "object" is taken, while "Untagged" is left
    /// alone. The height y is set as a world position.
    /// </summary>
    private SceneObject Piece(string name, float y, string tag = "object")
    {
        var piece = _scene.CreateObject(name, _container);
        piece.Tag = tag;
        piece.Position = new Vector3(1, y, 1);
        piece.AddComponent<MeshFilter>().Mesh = Primitives.Box(0.5f);
        piece.AddComponent<MeshRenderer>().Material = _wood;
        return piece;
    }

    /// <summary>
    /// With null elevations no animator or registry is made and the organizer's sceneInterface
    /// stays null. Otherwise the organizer reaches the animator through the registry. Call it
    /// before Start, so that the fields are set when the components start.
    /// </summary>
    private FurnitureOrganizer Organizer(float[]? elevations, int startingFloor = 0, int below = 1)
    {
        SceneInterface? registry = null;
        if (elevations != null)
        {
            _animator = _scene.CreateObject("Building").AddComponent<FloorAnimator>();
            _animator.floors = elevations.Select((e, i) =>
            {
                var f = _scene.CreateObject($"Floor {i}");
                _scene.CreateObject("Reference", f).LocalPosition = new Vector3(0, e, 0);
                return f;
            }).ToArray();
            _animator.floorElevations = elevations;
            _animator.startingFloorIndex = startingFloor;
            _animator.amountFloorsShowingBelow = below;
            registry = _scene.CreateObject("Registry").AddComponent<SceneInterface>();
            registry.floorAnimator = _animator;
        }
        var organizer = _container.AddComponent<FurnitureOrganizer>();
        organizer.sceneInterface = registry;
        return organizer;
    }

    private void Start()
    {
        _runner.Start(_scene);
        _runner.RunFrames(2);
    }

    /// <summary>
    /// A floor begins 0.1 below its elevation, so floor 1 at 3 m takes pieces from about 2.9: 2.95
    /// goes to floor 1 and 2.8 to floor 0. A piece below the whole building goes to floor 0 and one
    /// far above it to the top floor.
    /// </summary>
    [Fact]
    public void Pieces_go_to_the_highest_floor_they_stand_above_less_ten_centimetres()
    {
        var at295 = Piece("a", 2.95f);
        var at28 = Piece("b", 2.8f);
        var low = Piece("c", -5f);
        var high = Piece("d", 100f);
        var organizer = Organizer(new[] { 0f, 3f, 6f });
        Start();
        Assert.True(organizer.AutomaticChecking);
        Assert.Equal("Furniture parent floor 1", at295.Parent!.Name);
        Assert.Equal("Furniture parent floor 0", at28.Parent!.Name);
        Assert.Equal("Furniture parent floor 0", low.Parent!.Name);
        Assert.Equal("Furniture parent floor 2", high.Parent!.Name);
        // Moving a piece under its group must not change where it stands in the world.
        Assert.Equal(at295.Position, new Vector3(1, 2.95f, 1));
    }

    [Fact]
    public void Without_a_floor_animator_everything_goes_to_one_shown_group_and_nothing_is_sorted_each_frame()
    {
        Piece("a", 4f);
        var organizer = Organizer(null);
        Start();
        var group = Assert.Single(organizer.FloorParents);
        Assert.Equal("Furniture parent floor 0", group.Name);
        Assert.True(group.ActiveSelf);
        Assert.False(organizer.AutomaticChecking);
        // A refresh must neither lose the piece nor count it twice.
        organizer.Refresh(false);
        Assert.Equal(1, group.ChildCount);
    }

    [Fact]
    public void An_untagged_child_is_left_where_it_is_while_new_pieces_are_sorted_as_they_arrive()
    {
        // At 3.5 m this piece would belong to floor 1, so its tag is what keeps it in the
        // container.
        var stranger = Piece("lamp", 3.5f, tag: "Untagged");
        var organizer = Organizer(new[] { 0f, 3f });
        Start();
        Assert.Same(_container, stranger.Parent);
        // This piece arrives after the start. One frame is enough to sort it, without a call to
        // Refresh.
        var late = Piece("late", 3.2f);
        _runner.Tick(1f / 60);
        Assert.Same(organizer.FloorParents[1], late.Parent);
        Assert.Same(_container, stranger.Parent);
    }

    [Fact]
    public void Refresh_true_twice_leaves_one_set_of_groups_holding_every_piece()
    {
        var pieces = new[] { Piece("a", 0f), Piece("b", 3f), Piece("c", 6f) };
        var organizer = Organizer(new[] { 0f, 3f, 6f });
        Start();
        organizer.Refresh(true);
        organizer.Refresh(true);
        _runner.Tick(1f / 60);
        var groups = _container.Children.Where(c => c.Name.StartsWith(FurnitureOrganizer.FURNITURE_PARENT_NAME_TEMPLATE)).ToList();
        Assert.Equal(3, groups.Count);
        // The groups found in the container must be the very ones the organizer lists, so no group
        // of an earlier refresh is left behind, and the pieces must have moved over to the new
        // groups.
        Assert.Equal(groups, organizer.FloorParents);
        for (int i = 0; i < 3; i++) Assert.Same(organizer.FloorParents[i], pieces[i].Parent);
    }

    /// <summary>
    /// With floor 4 current and one floor shown below it, groups 3 and 4 are active. Showing all
    /// overrides this until the next floor change, which sets the flags anew.
    /// </summary>
    [Fact]
    public void Groups_follow_the_floor_animator_and_show_all_on_request()
    {
        var elevations = Enumerable.Range(0, 6).Select(i => 3f * i).ToArray();
        var organizer = Organizer(elevations, startingFloor: 4);
        Start();
        Assert.Equal(new[] { false, false, false, true, true, false }, organizer.FloorParents.Select(g => g.ActiveSelf));
        organizer.ShowAllFurniture();
        Assert.All(organizer.FloorParents, g => Assert.True(g.ActiveSelf));

        // Going down: the change shows at its beginning.
        _animator!.Descend();
        Assert.Equal(new[] { false, false, true, true, false, false }, organizer.FloorParents.Select(g => g.ActiveSelf));
        // Going up: only once the first floor has come to rest (floor 4 is part-way up by now).
        _runner.RunFor(0.3f);
        // After 0.3 s floor 4 has risen about 100 × 0.3² = 9, so it needs some 0.3 s to come back
        // and the 1 s run below is ample.
        _animator.Ascend();
        Assert.Equal(new[] { false, false, true, true, false, false }, organizer.FloorParents.Select(g => g.ActiveSelf));
        _runner.RunFor(1f);
        Assert.Equal(new[] { false, false, false, true, true, false }, organizer.FloorParents.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void Set_up_sorts_before_the_groups_first_run_so_each_group_batches_its_pieces()
    {
        Piece("a", 0f);
        Piece("b", 0.1f);
        Piece("c", 3f);
        // Starting on floor 1 shows both floors, so both groups are active and get to run their
        // batching.
        var organizer = Organizer(new[] { 0f, 3f }, startingFloor: 1);
        _container.AddComponent<FurnitureSetup>();
        Start();
        // A group that batched before its pieces arrived would have none to combine. The counts 2
        // and 1 show that sorting came first.
        var batching = organizer.FloorParents.Select(g => g.GetComponent<RuntimeBatching>()!).ToList();
        Assert.Equal(2, batching[0].Batches.Single().Sources.Count);
        Assert.Single(batching[1].Batches.Single().Sources);
    }
}
