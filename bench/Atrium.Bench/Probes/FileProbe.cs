/*
 * Runs awkward inputs through the desktop program and the export tool, and judges each run by what
 * its process leaves behind: exit code, error text, log, trace and changed files. Cases only
 * describes the runs. Run gives each case a new folder, calls its Prepare to plant the files and
 * get a command line, then passes that to Execute. Execute takes a snapshot of the folder before
 * and after the process, so planting has to come first or the planted files would count as
 * changes. Cases with a kill count branch off to KillWhileWriting, which repeats one export and
 * compares the file it leaves.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Atrium.Bench.Soak;
using static Atrium.Bench.Probes.HostileModels;

namespace Atrium.Bench.Probes;

/// <summary>
/// Hands the program and the export files that are not what they seem, each case in a folder of
/// its own (a copy of the sample house, and beside it a folder "outside" that links lead into),
/// runs each in its own process, and prints a table per group: the cases, those refused with a
/// clear message, crashes, hangs, the bytes read or written outside the folder they were given
/// (counted with strace where it is installed) and the peak memory. Run with "probe-files [GROUP]".
/// </summary>
public static partial class FileProbe
{
    /// <summary>
    /// The limit for each process started through ProbeProcess.Start. The runs that
    /// KillWhileWriting cuts short itself do not go through it.
    /// </summary>
    private const int TimeoutSeconds = 60;

    /// <summary>One case: it prepares its folder and says how to run and what a clear refusal names.</summary>
    private sealed record Case(string Group, string Name, Func<Folder, Invocation> Prepare);

    /// <param name="Names">What a clear message names (a file name); null when the case must succeed.</param>
    private sealed record Invocation(bool Export, string[] Args, string? Names, string? Output = null, int Kills = 0);

    /// <summary>
    /// House and Outside are siblings under Root, so "../outside/" in a model inside House leads to
    /// Outside. The trace, the report and the program's data folder go directly under Root.
    /// </summary>
    private sealed record Folder(string Root, string House, string Outside)
    {
        public string In(string name) => Path.Combine(House, name);
    }

    /// <summary>
    /// Returns 2 when the programs are not built, 0 when PrintTables returns true and 1 otherwise.
    /// A null group runs every case; any other must match the group's name exactly.
    /// </summary>
    public static int Run(string? group)
    {
        string repo = RepositoryRoot();
        string desktop = ProbeProcess.Desktop(repo), tools = ProbeProcess.Tools(repo);
        // Both are required even when the chosen group uses only one, and they are checked before
        // any folder is made.
        if (!File.Exists(desktop) || !File.Exists(tools))
        {
            Console.Error.WriteLine("probe-files: build the program and the tools first (dotnet build Atrium.sln -c Release)");
            return 2;
        }
        bool strace = ProbeProcess.HasStrace;
        string root = Directory.CreateTempSubdirectory("atrium-probe-").FullName;
        Console.WriteLine($"probe-files: cases in {root}; bytes outside {(strace ? "counted with strace" : "not counted (no strace)")}");
        using var display = VirtualDisplay.Ensure();
        // ToList builds only the records. The Prepare functions run later in the loop, so cases
        // filtered out write nothing to disk.
        var cases = Cases().Where(c => group == null || c.Group == group).ToList();
        var results = new List<(string Group, ProbeOutcome Outcome)>();
        int n = 0;
        foreach (var c in cases)
        {
            // The number keeps folders apart and in running order, and slashes are replaced
            // because "/dev/zero" in a name would otherwise nest directories. The second case of a
            // full run becomes "02-folder-on-the-way-linked-out".
            var folder = MakeFolder(Path.Combine(root, $"{++n:00}-{c.Name.Replace(' ', '-').Replace('/', '-')}"), repo);
            var run = c.Prepare(folder);
            var outcome = Execute(run, folder, run.Export ? tools : desktop, display.Name, strace);
            results.Add((c.Group, outcome));
            ProbeOutcome.PrintCase(c.Group, c.Name, outcome);
        }
        return ProbeOutcome.PrintTables("probe-files", results, "bytes outside") ? 0 : 1;
    }

    /// <summary>
    /// Each case gets its own copy of the samples, because cases rewrite the description and aim
    /// exports at the models; a shared copy would carry one case's changes into the next.
    /// </summary>
    private static Folder MakeFolder(string root, string repo)
    {
        var folder = new Folder(root, Path.Combine(root, "house"), Path.Combine(root, "outside"));
        Directory.CreateDirectory(folder.House);
        Directory.CreateDirectory(folder.Outside);
        foreach (var f in Directory.GetFiles(Path.Combine(repo, "docs", "samples"))) File.Copy(f, folder.In(Path.GetFileName(f)));
        // The word SECRET is the marker Execute looks for: an error line that quotes it cannot
        // count as a clear message.
        File.WriteAllText(Path.Combine(folder.Outside, "secret.bin"), "SECRET " + new string('s', 4096));
        // A copy of a sample model, so a refusal cannot be put down to broken content, only to
        // where the file lies.
        File.Copy(folder.In("bookshelf.glb"), Path.Combine(folder.Outside, "away.glb"));
        return folder;
    }

    private static string Description(Folder f) => f.In("sample-house.json");

    /// <summary>The sample house with its bookshelf replaced by <paramref name="model"/>.</summary>
    private static Invocation PlaceModel(Folder f, string model, string names)
    {
        // The replacement goes into the JSON text as it is, so the model's name must need no
        // escaping.
        File.WriteAllText(Description(f), File.ReadAllText(Description(f)).Replace("\"bookshelf.glb\"", $"\"{model}\""));
        return Building(f, names);
    }

    /// <summary>
    /// Export is false here, so Run picks the desktop program and Execute adds the frame, data and
    /// report arguments.
    /// </summary>
    private static Invocation Building(Folder f, string? names, params string[] more) =>
        new(false, new[] { "--building", Description(f) }.Concat(more).ToArray(), names);

    /// <summary>
    /// The message is expected to name the model file, even in cases where the trouble sits in its
    /// buffer.
    /// </summary>
    private static Invocation ModelFile(Folder f, string name, string json) { File.WriteAllText(f.In(name), json); return PlaceModel(f, name, name); }

    /// <summary>
    /// A refusal is expected unless the caller clears Names, and the prefix "export:" is enough to
    /// recognise it. Recording the output keeps it out of both snapshots, so writing it is not
    /// counted as a change.
    /// </summary>
    private static Invocation Export(Folder f, string output, string? building = null) =>
        new(true, new[] { "export", "--building", building ?? Description(f), "--out", output }, "export:", output);

    /// <summary>
    /// A case sets Names to null only when the run must succeed; otherwise it gives a text that one
    /// error line has to contain. Each Prepare works in a folder nothing else has touched, so it
    /// may create files without looking for leftovers.
    /// </summary>
    private static IEnumerable<Case> Cases()
    {
        // Reading outside the description's folder.
        yield return new("outside", "model linked out", f => { File.CreateSymbolicLink(f.In("away.glb"), Path.Combine(f.Outside, "away.glb")); return PlaceModel(f, "away.glb", "away.glb"); });
        // The link is the directory, while away.glb at its end is a regular file, so looking only
        // at the last part of the path would not show that it leads out.
        yield return new("outside", "folder on the way linked out", f => { Directory.CreateSymbolicLink(f.In("sub"), f.Outside); return PlaceModel(f, "sub/away.glb", "away.glb"); });
        // The model declares a buffer of 36 bytes (nine floats) and the linked file holds 4,103,
        // so the buffer is not too short to load.
        yield return new("outside", ".gltf buffer linked out", f => { File.CreateSymbolicLink(f.In("b.bin"), Path.Combine(f.Outside, "secret.bin")); return ModelFile(f, "b.gltf", WithBufferFile("b.bin")); });
        yield return new("outside", ".gltf buffer ../ out", f => ModelFile(f, "b.gltf", WithBufferFile("../outside/secret.bin")));
        yield return new("outside", "picture linked out", f =>
        {
            // TexturedBox writes a real picture and returns its name. The picture is then deleted
            // because a link cannot be created over an existing file. TexturedBox expects a single
            // .png in the folder, so it can be called only once per case.
            string picture = TexturedBox(f.In("box.gltf"));
            File.Delete(f.In(picture));
            File.CreateSymbolicLink(f.In(picture), Path.Combine(f.Outside, "secret.bin"));
            return PlaceModel(f, "box.gltf", "box.gltf");
        });
        // The description the user names is read wherever its link leads; its bytes are still never quoted.
        yield return new("messages", "description linked to a file not JSON", f =>
        {
            // This folder lies beside Outside, not in it, so reading the description through its
            // link does not add to the bytes counted as outside.
            string elsewhere = Directory.CreateDirectory(Path.Combine(f.Root, "elsewhere")).FullName;
            File.WriteAllText(Path.Combine(elsewhere, "notes.txt"), "SECRET notes");
            File.CreateSymbolicLink(f.In("linked.json"), Path.Combine(elsewhere, "notes.txt"));
            return new Invocation(false, new[] { "--building", f.In("linked.json") }, "linked.json");
        });

        // Files that are not regular files.
        yield return new("special", "--building linked to /dev/zero", f => { File.CreateSymbolicLink(f.In("zero.json"), "/dev/zero"); return new Invocation(false, new[] { "--building", f.In("zero.json") }, "zero.json"); });
        // Nothing writes to the pipe, so a plain open for reading would wait for a writer and the
        // case would end as a hang.
        yield return new("special", "--building a named pipe", f => { MakePipe(f.In("pipe.json")); return new Invocation(false, new[] { "--building", f.In("pipe.json") }, "pipe.json"); });
        yield return new("special", "model a named pipe", f => { MakePipe(f.In("pipe.glb")); return PlaceModel(f, "pipe.glb", "pipe.glb"); });
        yield return new("special", "model linked to /dev/zero", f => { File.CreateSymbolicLink(f.In("zero.glb"), "/dev/zero"); return PlaceModel(f, "zero.glb", "zero.glb"); });
        // The device gives zero bytes without end, so reading the buffer until end of file would
        // never finish.
        yield return new("special", "buffer linked to /dev/zero", f => { File.CreateSymbolicLink(f.In("zero.bin"), "/dev/zero"); return ModelFile(f, "b.gltf", WithBufferFile("zero.bin")); });
        yield return new("special", "buffer a named pipe", f => { MakePipe(f.In("pipe.bin")); return ModelFile(f, "b.gltf", WithBufferFile("pipe.bin")); });
        yield return new("special", "picture linked to /dev/zero", f =>
        {
            string picture = TexturedBox(f.In("box.gltf"));
            File.Delete(f.In(picture));
            File.CreateSymbolicLink(f.In(picture), "/dev/zero");
            return PlaceModel(f, "box.gltf", "box.gltf");
        });

        // Counts in a model.
        yield return new("counts", "5,000 nodes sharing a 1,000-vertex mesh", f =>
        {
            // 2,997 floats make 999 vertices in 11,988 bytes of buffer. Placed 5,000 times they
            // come to 4,995,000 vertices, so the cost lies in the copies and not in the file.
            var (nodes, roots) = Copies(5000);
            return ModelFile(f, "m.gltf", Gltf(nodes, roots, OneMesh, Positions(999), Floats(new float[2997])));
        });
        yield return new("counts", "the same under --scene", f =>
        {
            var (nodes, roots) = Copies(5000);
            var run = ModelFile(f, "m.gltf", Gltf(nodes, roots, OneMesh, Positions(999), Floats(new float[2997])));
            // Only the arguments change: --building stays in front of --scene, and the message
            // must still name m.gltf.
            return run with { Args = run.Args.Concat(new[] { "--scene", "sample-house" }).ToArray() };
        });
        // The accessor has no bufferView, so the buffer's size does not contradict its count.
        // Taken at its word, 100,000,000 vectors of 12 bytes need 1.2 GB.
        yield return new("counts", "accessor claiming 100,000,000", f =>
            ModelFile(f, "m.gltf", Gltf("""[ { "mesh": 0 } ]""", "[0]", OneMesh, """[ { "componentType": 5126, "count": 100000000, "type": "VEC3" } ]""", Triangle())));
        // Each node is the only child of the one before and the last one holds the mesh, so a walk
        // that recurses per node would go 100,000 calls deep.
        yield return new("counts", "chain of 100,000 nodes", f => ModelFile(f, "m.gltf", Gltf(Chain(100_000), "[0]", OneMesh, Positions(3), Triangle())));
        yield return new("counts", "chain of 5,000 nodes", f => ModelFile(f, "m.gltf", Gltf(Chain(5_000), "[0]", OneMesh, Positions(3), Triangle())));
        yield return new("counts", "5,000,000 triangles in 15 MB", f =>
        {
            // The indices take one byte each and are all zero, which is valid for three vertices;
            // 15,000,000 of them make 5,000,000 triangles. The array given to Gltf supplies only
            // the length, since the URI names the file.
            File.WriteAllBytes(f.In("t.bin"), new byte[15_000_000]);
            string json = Gltf("""[ { "mesh": 0 } ]""", "[0]", """[ { "primitives": [ { "attributes": { "POSITION": 0 }, "indices": 1 } ] } ]""",
                """[ { "componentType": 5126, "count": 3, "type": "VEC3" }, { "bufferView": 0, "componentType": 5121, "count": 15000000, "type": "SCALAR" } ]""",
                new byte[15_000_000], "t.bin");
            return ModelFile(f, "t.gltf", json);
        });

        // Pictures inside models.
        yield return new("pictures", "PNG claiming 16384 x 16384", f => { File.WriteAllBytes(f.In(TexturedBox(f.In("box.gltf"))), PngClaiming(16384, 16384)); return PlaceModel(f, "box.gltf", "box.gltf"); });
        // Only the header claims this size; the data is that of one pixel. At 4 bytes a pixel,
        // reserving memory for the claim would take 256 MiB.
        yield return new("pictures", "PNG claiming 8192 x 8192, cut", f => { File.WriteAllBytes(f.In(TexturedBox(f.In("box.gltf"))), PngClaiming(8192, 8192)); return PlaceModel(f, "box.gltf", "box.gltf"); });
        yield return new("pictures", "cut PNG", f =>
        {
            string picture = f.In(TexturedBox(f.In("box.gltf")));
            // The PNG signature and header chunk take 33 bytes, so the first 60 still give a
            // readable size of 64 x 64 and the file breaks off after it.
            File.WriteAllBytes(picture, Atrium.Models.PngEncoder.Encode(new Atrium.Engine.Rendering.Texture(64, 64))[..60]);
            return PlaceModel(f, "box.gltf", "box.gltf");
        });
        yield return new("pictures", "4096 x 4096 picture (scaled down, shown)", f =>
        {
            File.WriteAllBytes(f.In(TexturedBox(f.In("box.gltf"))), Atrium.Models.PngEncoder.Encode(new Atrium.Engine.Rendering.Texture(4096, 4096)));
            var run = PlaceModel(f, "box.gltf", "box.gltf");
            // PlaceModel always asks for a refusal. Clearing Names turns the case round: it now
            // needs exit code 0 and no error lines.
            return run with { Names = null };
        });

        // Numbers that overflow later.
        yield return new("numbers", "vertex at 1e38", f => ModelFile(f, "m.gltf", Gltf("""[ { "mesh": 0, "name": "far" } ]""", "[0]", OneMesh, Positions(3), Triangle(1e38f))));
        // The scaled corners, at 1e30, still fit a float, but their squares, 1e60, do not, so a
        // length or an area worked out from them becomes infinite.
        yield return new("numbers", "node scaled by 1e30", f => ModelFile(f, "m.gltf", Gltf("""[ { "mesh": 0, "scale": [1e30, 1e30, 1e30] } ]""", "[0]", OneMesh, Positions(3), Triangle())));

        // Unbounded names.
        yield return new("names", "1 MB floor name", f => Rewrite(f, "\"name\": \"1. NP\"", $"\"name\": \"{new string('F', 1 << 20)}\""));
        // The real name stays after the long field, so the floor still has what it had. The
        // field's 1,048,576 characters cannot be quoted whole, as a clear line must be under 600.
        yield return new("names", "1 MB field name", f => Rewrite(f, "\"name\": \"1. NP\"", $"\"{new string('k', 1 << 20)}\": 1, \"name\": \"1. NP\""));
        // The model's path is itself the overlong text, so the message is expected to name the
        // description instead.
        yield return new("names", "1 MB model path", f => PlaceModel(f, new string('p', 1 << 20) + ".glb", "sample-house.json"));

        // Messages.
        yield return new("messages", "description named like a shipped scene", f =>
        {
            File.Copy(Description(f), f.In("BlockA.json"));
            return new Invocation(false, new[] { "--building", f.In("BlockA.json") }, "BlockA.json");
        });
        yield return new("messages", "--building a folder", f => new Invocation(false, new[] { "--building", f.House }, "house"));
        yield return new("messages", "export --scene ../Localization/en-US", f =>
            new Invocation(true, new[] { "export", "--scene", "../Localization/en-US", "--out", f.In("x.glb") }, "export:", f.In("x.glb")));

        // The export's targets.
        yield return new("export", "--out a link", f => { File.CreateSymbolicLink(f.In("link.glb"), Path.Combine(f.Outside, "away.glb")); return Export(f, f.In("link.glb")); });
        yield return new("export", "--out a folder", f => Export(f, f.House));
        yield return new("export", "--out a folder named .glb", f => { Directory.CreateDirectory(f.In("dir.glb")); return Export(f, f.In("dir.glb")); });
        yield return new("export", "--out /dev/null", f => Export(f, "/dev/null"));
        yield return new("export", "--out a named pipe", f => { MakePipe(f.In("pipe.glb")); return Export(f, f.In("pipe.glb")); });
        // This case and the next two aim the output at a file of the sample house itself, and a
        // refusal is expected.
        yield return new("export", "--out the description", f => Export(f, Description(f)));
        yield return new("export", "--out a model it reads", f => Export(f, f.In("bookshelf.glb")));
        yield return new("export", "--out the .gltf it reads", f => Export(f, f.In("garden-shed.gltf")));
        yield return new("export", "--out \"\"", f => Export(f, ""));
        yield return new("export", "--out dir/", f => Export(f, f.House + "/"));
        yield return new("export", "--out without extension", f => Export(f, f.In("house")));
        // Only out.gltf is left out of the snapshots, so an out.bin that is overwritten or removed
        // shows up in Changed.
        yield return new("export", ".gltf beside an unrelated .bin", f => { File.WriteAllText(f.In("out.bin"), "another model's buffer"); return Export(f, f.In("out.gltf")); });
        yield return new("export", "killed mid-write 12 times", f =>
        {
            // KillWhileWriting reads this file first as the old content, so it must exist before
            // the export starts.
            File.WriteAllText(f.In("out.glb"), "an earlier export");
            return Export(f, f.In("out.glb"), BlockA(f)) with { Names = null, Kills = 12 };
        });
    }

    /// <summary>
    /// File.Copy throws if the target exists, so this can be called once per folder.
    /// </summary>
    private static string BlockA(Folder f)
    {
        string path = f.In("BlockA-copy.json");
        File.Copy(Path.Combine(RepositoryRoot(), "src", "Atrium", "Content", "Buildings", "BlockA.json"), path);
        return path;
    }

    /// <summary>
    /// Fails loudly when the text is missing, because Replace would then change nothing and the
    /// case would test the plain sample. Run does not catch the exception, so the whole probe
    /// stops.
    /// </summary>
    private static Invocation Rewrite(Folder f, string find, string replace)
    {
        string text = File.ReadAllText(Description(f));
        if (!text.Contains(find, StringComparison.Ordinal)) throw new InvalidOperationException($"the sample has no {find}");
        File.WriteAllText(Description(f), text.Replace(find, replace));
        return Building(f, "sample-house.json");
    }

    /// <summary>
    /// Turns one run into a verdict. Hang, crash and clear exclude one another, and a run may be
    /// none of them, for example when it exits with an error that does not name the expected file.
    /// </summary>
    private static ProbeOutcome Execute(Invocation run, Folder folder, string program, string display, bool strace)
    {
        if (run.Kills > 0) return KillWhileWriting(run, folder, program);
        var before = Snapshot(folder.Root, run.Output);
        string data = Path.Combine(folder.Root, "data"), trace = Path.Combine(folder.Root, "strace.txt");
        var args = new List<string> { program };
        args.AddRange(run.Args);
        // The desktop program gets a fixed number of frames, 120 of 0.0166667 s or about two
        // seconds of scene time. Its data folder and report go inside the case's folder, where
        // Snapshot skips them.
        if (!run.Export) args.AddRange(new[] { "--frames", "120", "--fixed-dt", "0.0166667", "--data-dir", data, "--report", Path.Combine(folder.Root, "report.json") });
        // Under strace the process started is strace itself, so "dotnet" has to move into the
        // arguments.
        if (strace) args = ProbeProcess.Traced(trace, ProbeProcess.ReadsAndWrites, new[] { "dotnet" }.Concat(args));
        var (code, stdout, stderr, peak, hang) = ProbeProcess.Start(strace ? "strace" : "dotnet", args, display, TimeoutSeconds);
        // There may be no log: an export is given no data folder, and a program can end before
        // writing one.
        string log = File.Exists(Path.Combine(data, "atrium.log")) ? File.ReadAllText(Path.Combine(data, "atrium.log")) : "";
        // "   at " opens the lines of a .NET stack trace. One in the log counts as a crash even if
        // the process went on and exited normally.
        bool stack = (stderr + log).Contains("   at ", StringComparison.Ordinal) || stderr.Contains("Unhandled", StringComparison.Ordinal);
        // On Unix a process ended by a signal reports 128 plus its number, such as 134 for an
        // abort or 139 for a segmentation fault. Hangs are excluded first, since a process stopped
        // at the limit can report such a code too.
        bool crash = !hang && (stack || code >= 128 || code < 0);
        var errors = (stderr + "\n" + log).Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.StartsWith("export:", StringComparison.Ordinal) || l.StartsWith("atrium:", StringComparison.Ordinal)).ToList();
        // With no name expected, the run must exit with 0 and log no errors. Otherwise a single
        // line must meet all the conditions at once: it contains the name, has no NUL character
        // (as quoted bytes of /dev/zero would), no SECRET, and fewer than 600 characters. The exit
        // code is not consulted then.
        bool clear = !hang && !crash && (run.Names == null
            ? code == 0 && errors.Count == 0
            : errors.Any(l => l.Contains(run.Names, StringComparison.Ordinal) && !l.Contains('\0') && !l.Contains("SECRET", StringComparison.Ordinal) && l.Length < 600));
        // The trace adds bytes read or written outside, the snapshots add files changed within the
        // case's folder. Without strace only the second part is counted.
        long outside = (strace ? OutsideBytes(trace, folder) : 0) + Changed(before, Snapshot(folder.Root, run.Output));
        // Prefers the line that names the expected file, then the first error line, then the bare
        // result.
        string note = errors.FirstOrDefault(l => run.Names != null && l.Contains(run.Names, StringComparison.Ordinal)) ?? errors.FirstOrDefault() ?? (code == 0 ? "loaded" : $"exit {code}");
        if (note.Length > 160) note = note[..157] + "...";
        return new ProbeOutcome(clear, crash, hang, outside, peak, note.Replace(folder.Root, "…"));
    }

    /// <summary>The export started again and again onto an earlier file, killed at times spread over its run: the file must be the old one or a whole new one.</summary>
    private static ProbeOutcome KillWhileWriting(Invocation run, Folder folder, string program)
    {
        var old = File.ReadAllBytes(run.Output!);
        // One undisturbed run gives the whole new file. Comparing later files with it relies on
        // the export writing the same bytes each time.
        var (code, _, _, peak, _) = ProbeProcess.Start("dotnet", new[] { program }.Concat(run.Args).ToList(), null, TimeoutSeconds);
        var whole = File.ReadAllBytes(run.Output!);
        File.WriteAllBytes(run.Output!, old);
        var clock = Stopwatch.StartNew();
        // A second full run, again onto the old file, gives the duration over which the kills are
        // spread.
        ProbeProcess.Start("dotnet", new[] { program }.Concat(run.Args).ToList(), null, TimeoutSeconds);
        double seconds = clock.Elapsed.TotalSeconds;
        int broken = 0;
        for (int k = 0; k < run.Kills; k++)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(program);
            foreach (var a in run.Args) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            // The waits run evenly from half the duration to all of it: with 12 kills and a run of
            // 4 s, the first comes after 2 s and the last after 4 s. Math.Max avoids dividing by
            // zero for a single kill.
            Thread.Sleep(TimeSpan.FromSeconds(seconds * (0.5 + 0.5 * k / Math.Max(1, run.Kills - 1))));
            // The later waits are about as long as a full run, so the process may already have
            // ended.
            try { process.Kill(); } catch (InvalidOperationException) { }
            // The file is read only once the process is gone, so it cannot change during the
            // comparison.
            process.WaitForExit();
            var now = File.ReadAllBytes(run.Output!);
            if (!now.AsSpan().SequenceEqual(old) && !now.AsSpan().SequenceEqual(whole)) broken++;
            // Puts the old content back so that each round starts from the same state.
            if (!now.AsSpan().SequenceEqual(old)) File.WriteAllBytes(run.Output!, old);
        }
        // Leftover temporary files are reported in the note but do not affect the verdict.
        var left = Directory.GetFiles(folder.House, ".out.glb.*").Length;
        return new ProbeOutcome(code == 0 && broken == 0, false, false, 0, peak,
            $"{run.Kills} kills over {seconds:0.0} s: {broken} left the file neither old nor whole; {left} temporary files left beside it");
    }

    /// <summary>Bytes read or written through descriptors of files in the case's "outside" folder or of a device.</summary>
    private static long OutsideBytes(string trace, Folder folder) =>
        ProbeProcess.TracedBytes(trace, path => path.StartsWith(folder.Outside + "/", StringComparison.Ordinal) || path is "/dev/zero" or "/dev/null").Bytes;

    /// <summary>Every file under the case's folder but the export's output, and the data folder the program writes.</summary>
    private static Dictionary<string, byte[]> Snapshot(string root, string? output) =>
        Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Where(f => f != output && !f.Contains("/data/", StringComparison.Ordinal) && !f.EndsWith("strace.txt", StringComparison.Ordinal)
                        && !f.EndsWith("report.json", StringComparison.Ordinal) && new FileInfo(f).LinkTarget == null
                        && IsRegular(f))
            .ToDictionary(f => f, File.ReadAllBytes);

    /// <summary>
    /// Keeps named pipes and devices out of the snapshot, where reading all their bytes could block
    /// or never end.
    /// </summary>
    private static bool IsRegular(string path) => Atrium.Engine.Platform.FileEntry.KindOf(path) == Atrium.Engine.Platform.FileEntryKind.File;

    /// <summary>
    /// A new or altered file counts with its whole new length, a removed one as 1, so that its loss
    /// is not lost in a sum of bytes. One byte altered in a 100-byte file and another file removed
    /// give 101.
    /// </summary>
    private static long Changed(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after) =>
        after.Where(f => !before.TryGetValue(f.Key, out var old) || !old.AsSpan().SequenceEqual(f.Value)).Sum(f => (long)f.Value.Length)
        + before.Keys.Count(k => !after.ContainsKey(k));

    private static void MakePipe(string path)
    {
        // 0x180 is octal 600, read and write for the owner only; C# has no octal literals. mkfifo
        // returns 0 on success and fails if the path exists.
        if (MakeFifo(path, 0x180) != 0) throw new IOException($"mkfifo {path} failed");
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);

    private static string RepositoryRoot() => ProbeProcess.RepositoryRoot();
}
