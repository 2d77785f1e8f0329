/*
 * Checks how UiFontFiles picks the regular and bold DejaVu Sans files, with no window needed. Find
 * gets a lookup function and two lists of fallback paths, regular and bold; the lookup here
 * returns null, so only the lists can supply a file. Tests that need files write one-byte ones
 * into a folder of their own and delete it in a finally block.
 */
using Atrium.Desktop.Ui;

namespace Atrium.Desktop.Tests.Ui;

public class UiFontFilesTests
{
    [Fact]
    public void NoFontAnywhereSaysWhatToInstall()
    {
        var e = Assert.Throws<FileNotFoundException>(() =>
            UiFontFiles.Find(_ => null, new[] { "/nonexistent/DejaVuSans.ttf" }, Array.Empty<string>()));
        Assert.Contains("DejaVu Sans", e.Message);
        Assert.Contains("fonts-dejavu-core", e.Message);
    }

    [Fact]
    public void FallbackPathsServeWithoutFontconfigAndBoldFallsBackToRegular()
    {
        string folder = Path.Combine(Path.GetTempPath(), "atrium-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string regular = Path.Combine(folder, "DejaVuSans.ttf");
            File.WriteAllBytes(regular, new byte[] { 0 });
            // The first regular path does not exist, so the search must go on to the second. No
            // bold path exists either, so the regular file serves for both.
            var files = UiFontFiles.Find(_ => null, new[] { "/nonexistent/a.ttf", regular }, new[] { "/nonexistent/b.ttf" });
            Assert.Equal(new UiFontFiles(regular, regular), files);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void OnlyTheFamilysTrueTypeFilesAreTaken()
    {
        string folder = Path.Combine(Path.GetTempPath(), "atrium-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string Make(string name)
            {
                string path = Path.Combine(folder, name);
                File.WriteAllBytes(path, new byte[] { 0 });
                return path;
            }
            Assert.True(UiFontFiles.IsDejaVuSansFile(Make("DejaVuSans-Bold.ttf")));
            // Mono shares the DejaVuSans prefix, so a check of the prefix alone would let it in.
            Assert.False(UiFontFiles.IsDejaVuSansFile(Make("DejaVuSansMono.ttf")));
            Assert.False(UiFontFiles.IsDejaVuSansFile(Make("LiberationSans-Regular.ttf")));
            Assert.False(UiFontFiles.IsDejaVuSansFile(Make("DejaVuSans.pcf.gz")));
            Assert.False(UiFontFiles.IsDejaVuSansFile(Path.Combine(folder, "DejaVuSans.ttf"))); // not there
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
