using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Tests;

/// <summary>Runners over a fresh temporary folder, as a platform of the given kind.</summary>
public static class TestRunners
{
    public static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "atrium-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static SceneRunner Create(PlatformKind kind = PlatformKind.Desktop, string? folder = null) =>
        new(PlatformInfo.ForTests(kind, folder ?? NewFolder()));
}
