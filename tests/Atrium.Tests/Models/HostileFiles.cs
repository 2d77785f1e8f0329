using System.Runtime.InteropServices;

namespace Atrium.Tests.Models;

/// <summary>Files that are not what they claim, made inside a test's own folder: named pipes, and reads that must end.</summary>
internal static partial class HostileFiles
{
    /// <summary>
    /// A glTF model of one triangle whose buffer is inline, with the given nodes and scene roots;
    /// <paramref name="accessors"/> replaces its one accessor of three positions.
    /// </summary>
    /// <param name="bufferUri">The buffer's file instead of inline data.</param>
    public static string Gltf(string nodes, string roots = "[0]", string? accessors = null, string? meshes = null, float[]? positions = null, string? bufferUri = null)
    {
        var bytes = new byte[36];
        Buffer.BlockCopy(positions ?? new float[] { 0, 0, 0, 0, 0, 1, 1, 0, 0 }, 0, bytes, 0, 36);
        return $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": {{roots}} } ], "nodes": {{nodes}},
              "meshes": {{meshes ?? """[ { "primitives": [ { "attributes": { "POSITION": 0 } } ] } ]"""}},
              "accessors": {{accessors ?? """[ { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3" } ]"""}},
              "bufferViews": [ { "buffer": 0, "byteLength": 36 } ],
              "buffers": [ { "byteLength": 36, "uri": "{{bufferUri ?? "data:application/octet-stream;base64," + Convert.ToBase64String(bytes)}}" } ] }
            """;
    }

    /// <summary>The nodes of a chain: each the only child of the one before, the last with the mesh.</summary>
    public static string Chain(int length) =>
        "[" + string.Join(",", Enumerable.Range(0, length).Select(i => i + 1 < length ? $"{{\"children\":[{i + 1}]}}" : "{\"mesh\":0}")) + "]";

    /// <summary>Nodes that each place mesh 0, all of them roots of the scene.</summary>
    public static (string Nodes, string Roots) Copies(int count) =>
        ("[" + string.Join(",", Enumerable.Repeat("{\"mesh\":0}", count)) + "]", "[" + string.Join(",", Enumerable.Range(0, count)) + "]");

    public static void MakePipe(string path)
    {
        if (MakeFifo(path, 0x180) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>
    /// Runs <paramref name="read"/>, and fails the test rather than hang when it has not returned in
    /// time: a read or write blocked on a pipe is let go by opening the pipe both ways.
    /// </summary>
    public static T WithinSeconds<T>(int seconds, Func<T> read, params string[] pipes)
    {
        var task = Task.Run(read);
        if (((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(seconds))) return task.GetAwaiter().GetResult();
        foreach (var pipe in pipes)
            using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite)) { }
        throw new Xunit.Sdk.XunitException($"still reading after {seconds} s");
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);
}
