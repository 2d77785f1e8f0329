using System.Text.Json;
using Atrium.Engine.Platform;

namespace Atrium.Models;

/// <summary>
/// Where a model may be written and how: a .glb or .gltf file the user named (an earlier file
/// there is replaced, a link, folder or device never), with the .gltf's buffers beside it; none
/// of them a file the same run reads, and no file beside it replaced unless the model it replaces
/// refers to that file. Every file goes through a temporary file that is moved into place.
/// </summary>
public static class ModelOutput
{
    /// <summary>Why a model may not be written at <paramref name="path"/>, or null when it may.</summary>
    /// <param name="inputs">The real paths of the files the run reads, which it may not overwrite.</param>
    /// <param name="besides">The names of the files written beside it; for a .gltf, its buffer's by default.</param>
    public static string? Problem(string path, IReadOnlyCollection<string> inputs, IEnumerable<string>? besides = null)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the model to write needs a file name, not an empty one";
        if (Path.EndsInDirectorySeparator(path)) return $"{path} names a folder, not a file";
        string extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".glb" or ".gltf")) return $"{path} does not end in .glb or .gltf, the kinds of model written";
        if (OutputFile.Problem(path, mayReplaceFile: true) is { } problem) return problem;
        if (inputs.Contains(FileEntry.RealPath(path))) return $"{path} is a file this export reads; it is not written over";
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        foreach (var name in besides ?? (extension == ".gltf" ? new[] { Path.ChangeExtension(Path.GetFileName(path), ".bin") } : Array.Empty<string>()))
        {
            string beside = Path.Combine(folder, name);
            if (OutputFile.Problem(beside, mayReplaceFile: true) is { } other) return $"{path} needs {name} beside it, but {other}";
            if (inputs.Contains(FileEntry.RealPath(beside))) return $"{path} needs {name} beside it, a file this export reads; it is not written over";
            if (File.Exists(beside) && !RefersTo(path, name))
                return $"{path} needs {name} beside it, and the {name} there belongs to no earlier {Path.GetFileName(path)}; it is not replaced";
        }
        return null;
    }

    /// <summary>Writes the files of a model, the one named like <paramref name="path"/> last, so a reader never finds it without its buffers.</summary>
    /// <exception cref="OutputFileException">A file may not or could not be written; the files already there stay whole.</exception>
    public static void Write(string path, IReadOnlyCollection<string> inputs, IReadOnlyDictionary<string, ArraySegment<byte>> files)
    {
        string main = Path.GetFileName(path);
        var besides = files.Keys.Where(k => k != main).ToList();
        if (Problem(path, inputs, besides) is { } problem) throw new OutputFileException(problem);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        foreach (var name in besides.Append(main))
            OutputFile.Write(Path.Combine(folder, name), mayReplaceFile: true, temporary => File.WriteAllBytes(temporary, files[name].ToArray()));
    }

    /// <summary>Whether the .gltf at <paramref name="path"/> (if any) names <paramref name="file"/> as a buffer or picture.</summary>
    private static bool RefersTo(string path, string file)
    {
        if (Path.GetExtension(path).ToLowerInvariant() != ".gltf" || !File.Exists(path)) return false;
        try
        {
            using var document = JsonDocument.Parse(InputFile.ReadAllBytes(path, ModelLimits.MaxBytes));
            foreach (var list in new[] { "buffers", "images" })
                if (document.RootElement.TryGetProperty(list, out var entries) && entries.ValueKind == JsonValueKind.Array)
                    foreach (var entry in entries.EnumerateArray())
                        if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("uri", out var uri) && uri.ValueKind == JsonValueKind.String
                            && Uri.UnescapeDataString(uri.GetString() ?? "") == file)
                            return true;
        }
        catch (Exception e) when (e is InputFileException or JsonException or InvalidOperationException)
        {
        }
        return false;
    }
}
