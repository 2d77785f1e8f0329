/*
 * Checks how the interface's font files are found, without depending on the fonts of the machine.
 * Find receives its lookup as a delegate and its fallback paths as two lists, regular then bold,
 * so a lookup that returns null stands for a system without fontconfig. The tests that need files
 * create one-byte ones in a folder of their own and delete it afterwards.
 */
using Atrium.Desktop.Ui;

namespace Atrium.Desktop.Tests.Ui;

public class UiFontFilesTests
{
    [Fact]
    public void No_font_anywhere_says_what_to_install()
    {
        var e = Assert.Throws<FileNotFoundException>(() =>
            UiFontFiles.Find(_ => null, new[] { "/nonexistent/DejaVuSans.ttf" }, Array.Empty<string>()));
        Assert.Contains("DejaVu Sans", e.Message);
        Assert.Contains("fonts-dejavu-core", e.Message);
    }

    [Fact]
    public void Fallback_paths_serve_without_fontconfig_and_bold_falls_back_to_regular()
    {
        string folder = Path.Combine(Path.GetTempPath(), "atrium-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string regular = Path.Combine(folder, "DejaVuSans.ttf");
            File.WriteAllBytes(regular, new byte[] { 0 });
            // The first regular path does not exist and is passed over for the second. No bold
            // path exists, so the regular file serves for both. One byte is enough, as Find does
            // not load the font.
            var files = UiFontFiles.Find(_ => null, new[] { "/nonexistent/a.ttf", regular }, new[] { "/nonexistent/b.ttf" });
            Assert.Equal(new UiFontFiles(regular, regular), files);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Only_the_familys_true_type_files_are_taken()
    {
        string folder = Path.Combine(Path.GetTempPath(), "atrium-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The files made here exist, so a rejection comes from the name alone; the last case
            // has a good name but no file.
            string Make(string name)
            {
                string path = Path.Combine(folder, name);
                File.WriteAllBytes(path, new byte[] { 0 });
                return path;
            }
            Assert.True(UiFontFiles.IsDejaVuSansFile(Make("DejaVuSans-Bold.ttf")));
            Assert.False(UiFontFiles.IsDejaVuSansFile(Make("DejaVuSansMono.ttf")));
            Assert.False(UiFontFiles.IsDejaVuSansFile(Make("LiberationSans-Regular.ttf")));
            Assert.False(UiFontFiles.IsDejaVuSansFile(Make("DejaVuSans.pcf.gz")));
            Assert.False(UiFontFiles.IsDejaVuSansFile(Path.Combine(folder, "DejaVuSans.ttf"))); // not there
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
