/*
 * Sets up two sibling folders in a fixture, one as the description's own and one as a place
 * outside it, and plants links, pipes and devices between them. The tests then load a model
 * through `Read`, or a description through `DescriptionFile.Load`, and compare the message they
 * get. Reads that could meet a pipe or an endless device run under a ten-second limit, so a reader
 * that opens one fails its test instead of hanging the run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Atrium.BuildingModel;
using static Atrium.Tests.Models.HostileFiles;
using Atrium.Models;

namespace Atrium.Tests.Models;

/// <summary>
/// A description's folder and what lies beside it: links out of the folder, pipes and devices
/// are refused, and no message quotes a file read on the way. The files outside are the test's own.
/// </summary>
public sealed class ModelFolderTests : IDisposable
{
    /// <summary>
    /// Stands at the start of `secret.bin` and nowhere else, so finding it in an exception's text
    /// proves that the file's content was quoted.
    /// </summary>
    private const string Secret = "SECRET-BYTES-OF-ANOTHER-FILE";
    private readonly ModelFixtures _files = new();
    private readonly string _inside, _outside;

    public ModelFolderTests()
    {
        _inside = Directory.CreateDirectory(_files.PathOf("house")).FullName;
        _outside = Directory.CreateDirectory(_files.PathOf("elsewhere")).FullName;
        // A valid model, so when a link to it is refused the reason can only be where it stands,
        // not what it holds.
        _files.Box("elsewhere/box.glb", Vector3.One);
        File.WriteAllText(Path.Combine(_outside, "secret.bin"), Secret + new string('x', 200));
    }

    public void Dispose() => _files.Dispose();

    private string In(string name) => Path.Combine(_inside, name);

    /// <summary>
    /// A pipe with no writer blocks whoever opens it, hence the time limit. Cases that plant a pipe
    /// or device pass its path on to `WithinSeconds`; the others pass none.
    /// </summary>
    private ImportedModel Read(string name, params string[] pipes) =>
        WithinSeconds(10, () => GltfModelReader.Read(In(name), _inside), pipes);

    /// <summary>A .gltf of one triangle whose buffer is the file <paramref name="buffer"/>.</summary>
    private void GltfWithBuffer(string name, string buffer) => File.WriteAllText(In(name), Gltf("""[ { "mesh": 0 } ]""", bufferUri: buffer));

    /// <summary>
    /// Each row is the file to read, the step that makes it and the whole message expected. The
    /// rows are static and exist before any test folder does, so the step takes the test instance
    /// and works in that instance's folders. The last row uses no link at all: its path climbs out
    /// by itself, and the message says "lies outside" instead of "leads outside".
    /// </summary>
    public static TheoryData<string, Action<ModelFolderTests>, string> LinksOut => new()
    {
        { "link.glb", t => File.CreateSymbolicLink(t.In("link.glb"), Path.Combine(t._outside, "box.glb")), "link.glb: leads outside the description's folder through a symbolic link" },
        { "sub/box.glb", t => Directory.CreateSymbolicLink(t.In("sub"), t._outside), "box.glb: leads outside the description's folder through a symbolic link" },
        { "shed.gltf", t =>
            {
                t.GltfWithBuffer("shed.gltf", "shed.bin");
                File.CreateSymbolicLink(t.In("shed.bin"), Path.Combine(t._outside, "secret.bin"));
            }, "shed.gltf: refers to shed.bin, which leads outside the description's folder through a symbolic link" },
        { "up.gltf", t => t.GltfWithBuffer("up.gltf", "../elsewhere/secret.bin"), "up.gltf: refers to secret.bin, which lies outside the description's folder" },
    };

    [Theory]
    [MemberData(nameof(LinksOut))]
    public void A_link_out_of_the_folder_is_refused_wherever_it_stands_and_nothing_of_its_target_is_quoted(string name, Action<ModelFolderTests> make, string message)
    {
        make(this);
        var e = Assert.Throws<ModelFormatException>(() => Read(name));
        Assert.Equal(message, e.Message);
        // `ToString` covers inner exceptions too, so text quoted by a wrapped parser error would
        // be found as well as text in the message.
        Assert.DoesNotContain(Secret, e.ToString());
    }

    [Fact]
    public void A_link_that_stays_inside_the_folder_is_followed()
    {
        Directory.CreateDirectory(In("models"));
        _files.Box("house/models/box.glb", Vector3.One);
        // This target is relative and resolves from the folder the link stands in, while the
        // directory link below it holds a full path. Both kinds have to be followed.
        File.CreateSymbolicLink(In("chair.glb"), "models/box.glb");
        Directory.CreateSymbolicLink(In("furniture"), In("models"));
        // A box has six faces of two triangles each, which gives 12.
        Assert.Equal(12, Read("chair.glb").Mesh.TriangleCount);
        Assert.Equal(12, Read("furniture/box.glb").Mesh.TriangleCount);
    }

    /// <summary>
    /// Each row is the model to read, the file beside it that is a pipe or device, and the message.
    /// In the first two rows the model is itself the special file.
    /// </summary>
    public static TheoryData<string, string, string> NotFiles => new()
    {
        { "pipe.glb", "pipe.glb", "pipe.glb: is a device, pipe or socket, not a regular file" },
        // /dev/zero lies outside any description's folder: it is refused before it is looked at.
        { "zero.glb", "zero.glb", "zero.glb: leads outside the description's folder through a symbolic link" },
        { "buffer.gltf", "buffer.bin", "buffer.gltf: refers to buffer.bin, which is a device, pipe or socket, not a regular file" },
        { "buffer.gltf", "buffer-zero.bin", "buffer.gltf: refers to buffer-zero.bin, which leads outside the description's folder through a symbolic link" },
        { "box.gltf", "box.png", "box.gltf: refers to box.png, which is a device, pipe or socket, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_pipe_or_device_as_a_model_buffer_or_picture_is_refused_without_reading_it(string model, string special, string message)
    {
        if (model == "buffer.gltf") GltfWithBuffer(model, special);
        if (model == "box.gltf")
        {
            // The box is written whole first, then its picture is deleted so that a pipe can take
            // the same name.
            _files.Box("house/box.gltf", Vector3.One);
            File.Delete(In(special));
        }
        // The name picks the kind: a special file with "zero" in its name becomes a link to the
        // device, any other becomes a pipe.
        if (special.Contains("zero")) File.CreateSymbolicLink(In(special), "/dev/zero");
        else MakePipe(In(special));
        var e = Assert.Throws<ModelFormatException>(() => Read(model, In(special)));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_description_that_is_a_pipe_or_a_device_is_refused_without_reading_it(bool pipe)
    {
        string path = In("house.json");
        if (pipe) MakePipe(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        // Unlike a model's link, a description's own link is followed out of its folder, so
        // `/dev/zero` is refused here for being a device and not for where it lies.
        var e = Assert.Throws<BuildingFormatException>(() => WithinSeconds(10, () => DescriptionFile.Load(path), path));
        Assert.Equal($"{path}: (file): is a device, pipe or socket, not a regular file", e.Message);
    }

    [Fact]
    public void A_linked_description_takes_its_models_from_the_folder_it_really_stands_in()
    {
        var d = ModelFixtures.Description();
        // `box.glb` exists only in the outside folder, so it is found only if the model's path is
        // resolved from the link's target and not from the link.
        ModelFixtures.Furniture(d).Add(new JsonObject { ["model"] = "box.glb", ["at"] = new JsonArray(3, 2) });
        File.WriteAllText(Path.Combine(_outside, "house.json"), d.ToJsonString());
        File.CreateSymbolicLink(In("house.json"), Path.Combine(_outside, "house.json"));
        var description = DescriptionFile.Load(In("house.json"));
        Assert.Equal(_outside, description.Folder);
        Assert.Equal(12, ModelLibrary.Load(description)[description.AllModels.Single()].Mesh.TriangleCount);
    }

    [Fact]
    public void A_description_over_its_size_limit_is_refused_as_it_is_read()
    {
        // One byte over the limit is enough to be refused. The block closes the file before it is
        // loaded.
        using (var big = File.Create(In("big.json"))) big.SetLength(BuildingDescription.MaxFileBytes + 1);
        var e = Assert.Throws<BuildingFormatException>(() => DescriptionFile.Load(In("big.json")));
        Assert.Equal("(file)", e.Field);
        Assert.Equal("holds more than 4 MB", e.Problem);
    }
}
