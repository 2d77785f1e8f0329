/*
 * Tests which targets the building export accepts and what it leaves on disk. The constructor lays
 * out the kinds of target in a fresh folder, xUnit builds a new instance for each case, and
 * Dispose removes the folder. Export runs BuildingExport in this process and returns its exit code
 * with the captured error text; Snapshot lets a test compare the files before and after.
 * Console.Error is shared by the process, and tests within one xUnit collection do not run in
 * parallel with each other.
 */
using Atrium.Tools;
using SharpGLTF.Schema2;
using static Atrium.Tests.Models.HostileFiles;

namespace Atrium.Tests.Models;

/// <summary>Where the export may write: the sample house exported from a copy in the test's folder onto each kind of target.</summary>
[Collection("Statics")]
public sealed class ExportTargetTests : IDisposable
{
    private readonly ModelFixtures _files = new();
    private readonly string _house;

    public ExportTargetTests()
    {
        SampleHouse.Write(_files.Folder);
        _house = _files.PathOf("sample-house.json");
        Directory.CreateDirectory(_files.PathOf("dir"));
        Directory.CreateDirectory(_files.PathOf("folder.glb"));
        File.WriteAllText(_files.PathOf("old.glb"), "an earlier file");
        // The link leads to a file that exists, so an export writing through it would alter
        // old.glb and show up in the snapshot.
        File.CreateSymbolicLink(_files.PathOf("link.glb"), _files.PathOf("old.glb"));
        // There is no house.gltf beside this buffer. An export to house.gltf would have to write
        // its own house.bin over it, which the last refused row forbids.
        File.WriteAllText(_files.PathOf("house.bin"), "another model's buffer");
        MakePipe(_files.PathOf("pipe.glb"));
    }

    public void Dispose() => _files.Dispose();

    /// <summary>The export's exit code and what it said on the error stream.</summary>
    private (int Code, string Said) Export(string output, string? scene = null)
    {
        var said = new StringWriter();
        var before = Console.Error;
        Console.SetError(said);
        try
        {
            // Exactly one of the scene and the description file is given; the other is null. If
            // the export blocks on the pipe, WithinSeconds opens the pipe to let it go and then
            // fails the test.
            int code = WithinSeconds(60, () => BuildingExport.Run(scene, scene == null ? _house : null, output), _files.PathOf("pipe.glb"));
            return (code, said.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    /// <summary>
    /// The pipe is left out because reading it would block with no writer at the other end. Only
    /// the top folder is listed, so the refusal test looks into "dir" separately.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(_files.Folder).Where(f => !f.EndsWith("pipe.glb", StringComparison.Ordinal)).ToDictionary(f => f, File.ReadAllBytes);

    public static TheoryData<string, string> Refused => new()
    {
        { "link.glb", "is a symbolic link" },
        { "folder.glb", "is a folder" },
        { "dir", "does not end in .glb or .gltf" },
        { "dir/", "names a folder" },
        { "pipe.glb", "device, pipe or socket" },
        { "", "needs a file name" },
        { "house", "does not end in .glb or .gltf" },
        { "sample-house.json", "does not end in .glb or .gltf" },
        { "bookshelf.glb", "is a file this export reads" },
        { "garden-shed.gltf", "is a file this export reads" },
        { "house.gltf", "the house.bin there belongs to no earlier house.gltf" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_target_that_may_not_be_written_is_refused_in_one_line_and_nothing_is_written(string name, string problem)
    {
        var before = Snapshot();
        // The empty name is passed as it is: PathOf("") would return the fixture folder and test
        // another case.
        var (code, said) = Export(name.Length == 0 ? "" : _files.PathOf(name));
        Assert.NotEqual(0, code);
        Assert.Contains(problem, said);
        Assert.Single(said.TrimEnd().Split('\n'));
        var after = Snapshot();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
        Assert.Empty(Directory.GetFileSystemEntries(_files.PathOf("dir")));
    }

    [Fact]
    public void A_scene_to_export_is_a_shipped_building_named_not_a_path()
    {
        // Joined into a path, this name would climb out of its folder; it has to be treated as an
        // unknown name instead.
        var (code, said) = Export(_files.PathOf("out.glb"), scene: "../Localization/en-US");
        Assert.Equal(2, code);
        Assert.Equal("export: there is no building scene \"../Localization/en-US\"; the shipped ones are BlockA and BlockB", said.TrimEnd());
    }

    [Fact]
    public void An_earlier_export_is_replaced_whole_with_its_buffer_and_nothing_is_left_beside_it()
    {
        // The "out" folder does not exist yet, so the first export also has to create it. After
        // that a house.gltf stands beside house.bin, which is why the second export may overwrite
        // the buffer here, unlike in the refused row.
        Assert.Equal(0, Export(_files.PathOf("out/house.gltf")).Code);
        File.WriteAllText(_files.PathOf("out/house.bin"), "cut short by an earlier failure");
        Assert.Equal(0, Export(_files.PathOf("out/house.gltf")).Code);
        Assert.Equal(new[] { "house.bin", "house.gltf" }, Directory.GetFiles(_files.PathOf("out")).Select(Path.GetFileName).Order());
        Assert.True(ModelRoot.Load(_files.PathOf("out/house.gltf")).LogicalMeshes.Count > 5);
    }

    [Fact]
    public async Task Whenever_the_export_is_stopped_the_file_there_is_the_old_one_or_the_new_one_whole()
    {
        // A watcher reads the target all the while it is written: what it sees is what a kill at that moment leaves.
        string target = _files.PathOf("BlockA.glb");
        var old = "an earlier export"u8.ToArray();
        File.WriteAllBytes(target, old);
        // Only the first read of each length is kept, so the list stays short however often the
        // loop runs.
        var seen = new HashSet<int>();
        var seenBytes = new List<byte[]>();
        using var stop = new CancellationTokenSource();
        var watcher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A target that is missing or cannot be opened is recorded as zero bytes. That
                // matches neither version, so a gap between removing the old file and placing the
                // new one fails the test too.
                try
                {
                    var bytes = File.ReadAllBytes(target);
                    if (seen.Add(bytes.Length)) seenBytes.Add(bytes);
                }
                catch (IOException) { seenBytes.Add(Array.Empty<byte>()); }
            }
        });
        Assert.Equal(0, Export(target, scene: "BlockA").Code);
        stop.Cancel();
        // The watcher must have ended before its list is read here, since List is not made for use
        // by two threads at once.
        await watcher;

        var written = File.ReadAllBytes(target);
        Assert.All(seenBytes, b => Assert.True(b.AsSpan().SequenceEqual(old) || b.AsSpan().SequenceEqual(written), $"the target was seen with {b.Length} bytes, neither the old file nor the new one"));
        // The pattern also catches a temporary file left behind with BlockA anywhere in its name.
        Assert.Equal(new[] { "BlockA.glb" }, Directory.GetFiles(_files.Folder, "*BlockA*").Select(Path.GetFileName));
    }
}
