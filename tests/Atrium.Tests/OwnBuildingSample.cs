namespace Atrium.Tests;

/// <summary>The sample of docs/samples, found above the test's folder in the checkout.</summary>
public static class OwnBuildingSample
{
    public static string Description()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "docs", "samples", "sample-house.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("docs/samples/sample-house.json is not above the test's folder");
    }
}
