using System.Diagnostics;

namespace Atrium.Desktop.Ui;

/// <summary>The TrueType files of the interface font, regular and bold, as found on this system.</summary>
public sealed record UiFontFiles(string Regular, string Bold)
{
    private static readonly string[] RegularFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    private static readonly string[] BoldFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    /// <summary>
    /// DejaVu Sans through fontconfig, or where the usual distributions put it. A missing bold face
    /// falls back to the regular one; no regular face at all is an error that says what to install.
    /// </summary>
    public static UiFontFiles Find() => Find(FromFontconfig, RegularFallbacks, BoldFallbacks);

    internal static UiFontFiles Find(Func<string, string?> fontconfig, IEnumerable<string> regularFallbacks, IEnumerable<string> boldFallbacks)
    {
        string? regular = fontconfig("DejaVu Sans") ?? FirstExisting(regularFallbacks);
        if (regular == null)
            throw new FileNotFoundException(
                "No interface font found: the program needs DejaVu Sans (a TrueType font with Slovak letters). " +
                "Install it (Debian: apt-get install fonts-dejavu-core) or check that fc-match finds 'DejaVu Sans'.");
        string bold = fontconfig("DejaVu Sans:bold") ?? FirstExisting(boldFallbacks) ?? regular;
        return new UiFontFiles(regular, bold);
    }

    // fc-match answers with its best substitute; only a TrueType file of the family will do.
    internal static bool IsDejaVuSansFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
        && Path.GetFileName(path).StartsWith("DejaVuSans", StringComparison.Ordinal)
        && !Path.GetFileName(path).StartsWith("DejaVuSansMono", StringComparison.Ordinal)
        && File.Exists(path);

    private static string? FirstExisting(IEnumerable<string> paths) => paths.FirstOrDefault(File.Exists);

    internal static string? FromFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null) return null;
            string path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) return null;
            return process.ExitCode == 0 && IsDejaVuSansFile(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this system
        }
    }
}
