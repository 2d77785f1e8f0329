using System.Text;
using System.Text.RegularExpressions;

namespace Atrium.Tests;

/// <summary>
/// Which folders of the sources may not use which namespaces, checked on the sources as they are
/// written: their using directives and the names they spell out, fully (<c>Atrium.Building.DoorAnim</c>)
/// or from a namespace around them (<c>Building.DoorAnim</c> inside <c>namespace Atrium.Generation</c>).
/// Comments and string literals do not count. A breach names the file and the line.
/// </summary>
public static partial class HouseRules
{
    public sealed record Rule(string Folder, string[] Forbidden, string Why);

    public static readonly Rule[] Rules =
    {
        new("src/Atrium/BuildingModel", new[] { "Atrium.Engine" }, "the building model knows nothing of the engine"),
        new("src/Atrium/Generation", new[] { "Atrium.Building", "Atrium.Walkthrough", "Atrium.Views", "Atrium.Shell", "Atrium.Scenes" },
            "generation makes geometry and attaches no behaviour"),
        new("src/Atrium.Engine", new[] { "Raylib_cs" }, "only the desktop program draws through Raylib"),
        new("src/Atrium", new[] { "Raylib_cs" }, "only the desktop program draws through Raylib"),
    };

    /// <summary>Every breach of <see cref="Rules"/> under <paramref name="root"/> (a checkout), as "path:line: what".</summary>
    public static List<string> Breaches(string root)
    {
        var files = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => new Source(Relative(root, f), Code(File.ReadAllText(f))))
            .ToList();
        var namespaces = DeclaredNames(files);
        var breaches = new List<string>();
        foreach (var rule in Rules)
        {
            string project = ProjectOf(rule.Folder);
            foreach (var file in files)
            {
                bool inFolder = file.Path.StartsWith(rule.Folder + "/", StringComparison.Ordinal);
                // A global using brings its namespace into every file of the project, the folder's too.
                bool inProject = file.Path.StartsWith(project + "/", StringComparison.Ordinal);
                if (!inFolder && !inProject) continue;
                foreach (var (line, used) in Uses(file, namespaces))
                    foreach (var forbidden in rule.Forbidden)
                        if (IsIn(used.Name, forbidden) && (inFolder || used.Global))
                            breaches.Add($"{file.Path}:{line}: uses {used.Name}, but {rule.Why}");
            }
            var projectFolder = Path.Combine(root, project);
            if (!Directory.Exists(projectFolder)) continue;
            foreach (var csproj in Directory.EnumerateFiles(projectFolder, "*.csproj"))
                foreach (var forbidden in rule.Forbidden.Where(f => f.StartsWith("Raylib", StringComparison.Ordinal)))
                    if (File.ReadAllText(csproj).Contains("\"Raylib-cs\"", StringComparison.Ordinal))
                        breaches.Add($"{Relative(root, csproj)}: references the Raylib-cs package, but {rule.Why}");
        }
        return breaches.Distinct().ToList();
    }

    private sealed record Source(string Path, string[] Lines);

    private sealed record Used(string Name, bool Global);

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>The project folder a rule's folder lies in: src/NAME.</summary>
    private static string ProjectOf(string folder) => string.Join('/', folder.Split('/').Take(2));

    private static bool IsIn(string name, string ns) => name == ns || name.StartsWith(ns + ".", StringComparison.Ordinal);

    [GeneratedRegex(@"^\s*(global\s+)?using\s+(static\s+)?(\w+\s*=\s*)?(global::)?(?<name>[\w.]+)\s*;")]
    private static partial Regex UsingDirective();

    [GeneratedRegex(@"^\s*namespace\s+(?<name>[\w.]+)")]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"\b(record\s+(class|struct)|class|struct|record|interface|enum|delegate\s+[\w<>\[\],.? ]+?)\s+(?<name>[A-Za-z_]\w*)")]
    private static partial Regex TypeDeclaration();

    // A dotted name that no member access, other name or generic argument comes before.
    [GeneratedRegex(@"(?<![\w.])(global::)?(?<name>[A-Za-z_]\w*(\.[A-Za-z_]\w*)+)")]
    private static partial Regex DottedName();

    /// <summary>The namespaces the sources declare, each with the types and namespaces right inside it.</summary>
    private static Dictionary<string, HashSet<string>> DeclaredNames(IEnumerable<Source> files)
    {
        var inside = new Dictionary<string, HashSet<string>>();
        HashSet<string> Of(string ns) => inside.TryGetValue(ns, out var set) ? set : inside[ns] = new HashSet<string>();
        foreach (var file in files)
        {
            string? ns = null;
            foreach (var line in file.Lines)
            {
                if (NamespaceDeclaration().Match(line) is { Success: true } n)
                {
                    ns = n.Groups["name"].Value;
                    var parts = ns.Split('.');
                    for (int i = 1; i < parts.Length; i++) Of(string.Join('.', parts.Take(i))).Add(parts[i]);
                    Of(ns);
                }
                else if (ns != null)
                    foreach (Match t in TypeDeclaration().Matches(line)) Of(ns).Add(t.Groups["name"].Value);
            }
        }
        return inside;
    }

    /// <summary>The namespaces and types a file names, with their lines: in using directives, and spelled out in its code.</summary>
    private static IEnumerable<(int Line, Used Used)> Uses(Source file, Dictionary<string, HashSet<string>> declared)
    {
        string? ns = null;
        for (int i = 0; i < file.Lines.Length; i++)
        {
            var line = file.Lines[i];
            if (NamespaceDeclaration().Match(line) is { Success: true } n)
            {
                ns = n.Groups["name"].Value;
                continue;
            }
            if (UsingDirective().Match(line) is { Success: true } u)
            {
                yield return (i + 1, new Used(u.Groups["name"].Value, Global: u.Groups[1].Success));
                continue;
            }
            foreach (Match m in DottedName().Matches(line))
                if (Resolve(m.Groups["name"].Value, ns, declared) is { } name) yield return (i + 1, new Used(name, Global: false));
        }
    }

    /// <summary>
    /// The namespace member a dotted name means, looked up as the compiler does from the file's
    /// namespace outwards; null when it starts with no namespace (a variable, a member, a type).
    /// </summary>
    private static string? Resolve(string dotted, string? fileNamespace, Dictionary<string, HashSet<string>> declared)
    {
        var parts = dotted.Split('.');
        var enclosing = new List<string>();
        if (fileNamespace != null)
        {
            var f = fileNamespace.Split('.');
            for (int i = f.Length; i > 0; i--) enclosing.Add(string.Join('.', f.Take(i)));
        }
        enclosing.Add("");
        foreach (var outer in enclosing)
        {
            string first = outer == "" ? parts[0] : outer + "." + parts[0];
            if (!declared.TryGetValue(first, out var members)) continue;
            // Only a name that goes on into the namespace counts: "Building.Root" on a property named Building does not.
            return members.Contains(parts[1]) ? first + "." + parts[1] : null;
        }
        // A namespace the sources do not declare, such as a package's: only its full name is known.
        return parts[0] == "Raylib_cs" ? dotted : null;
    }

    /// <summary>The lines of a C# file with its comments and string and character literals blanked out.</summary>
    internal static string[] Code(string text)
    {
        var code = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            char next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
            }
            else if (c == '/' && next == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = Blank(text, i, end < 0 ? text.Length : end + 2, code);
            }
            else if (c == '"' || (c is '@' or '$' && next == '"') || (c == '$' && next == '@') || (c == '@' && next == '$'))
            {
                i = Blank(text, i, EndOfString(text, i), code);
            }
            else if (c == '\'')
            {
                int end = i + 1;
                while (end < text.Length && text[end] != '\'' && text[end] != '\n') end += text[end] == '\\' ? 2 : 1;
                i = Blank(text, i, Math.Min(text.Length, end + 1), code);
            }
            else
            {
                code.Append(c);
                i++;
            }
        }
        return code.ToString().Split('\n');
    }

    /// <summary>Keeps the line breaks of text[from..to] so that line numbers stay, and nothing else.</summary>
    private static int Blank(string text, int from, int to, StringBuilder code)
    {
        for (int k = from; k < to; k++) code.Append(text[k] == '\n' ? '\n' : ' ');
        return to;
    }

    private static int EndOfString(string text, int start)
    {
        int quote = text.IndexOf('"', start);
        bool verbatim = text.AsSpan(start, quote - start).Contains('@');
        if (text.AsSpan(quote).StartsWith("\"\"\""))
        {
            int run = 0;
            while (quote + run < text.Length && text[quote + run] == '"') run++;
            int close = text.IndexOf(new string('"', run), quote + run, StringComparison.Ordinal);
            return close < 0 ? text.Length : close + run;
        }
        int i = quote + 1;
        while (i < text.Length)
        {
            if (!verbatim && text[i] == '\\') i += 2;
            else if (verbatim && text[i] == '"' && i + 1 < text.Length && text[i + 1] == '"') i += 2;
            else if (text[i] == '"') return i + 1;
            else if (!verbatim && text[i] == '\n') return i;
            else i++;
        }
        return text.Length;
    }
}
