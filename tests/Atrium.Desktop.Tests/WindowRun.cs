using Atrium.Desktop.Reporting;
using Atrium.Desktop.Session;
using Atrium.Desktop.Startup;
using Atrium.Engine.Core;
using Raylib_cs;

namespace Atrium.Desktop.Tests;

/// <summary>Runs the program in-process for a few frames and reads the picture it drew.</summary>
public sealed class WindowRun : IDisposable
{
    public WindowRun() => VirtualScreen.Ensure();

    public string Folder { get; } = Directory.CreateTempSubdirectory("atrium-window").FullName;

    public string PicturePath => Path.Combine(Folder, "last.png");

    public RunReport Run(Func<SceneRunner, Scene> build, int width = 320, int height = 240, int frames = 3,
        Func<ProgramOptions, ProgramOptions>? adjust = null)
    {
        var options = new ProgramOptions
        {
            Width = width,
            Height = height,
            Frames = frames,
            FixedDeltaTime = 1f / 60f,
            DataDir = Folder,
            Screenshot = PicturePath,
            Resizable = false,
            SceneBuilder = build,
        };
        options = adjust?.Invoke(options) ?? options;
        try
        {
            return DesktopSession.Run(options);
        }
        catch (StartupException e) when (e.Message.StartsWith(WindowFailure, StringComparison.Ordinal))
        {
            // Now and then (about one window in several hundred, on a loaded machine) the
            // virtual screen refuses a window right after the previous one closed; a second
            // try a moment later opens it. Nothing of the run has started at that point.
            Thread.Sleep(250);
            return DesktopSession.Run(options);
        }
    }

    private const string WindowFailure = "the window could not be opened";

    /// <summary>The last picture's (or the given PNG's) pixels, rows from the top, as 0..255 RGB.</summary>
    public Picture ReadPicture(string? path = null)
    {
        var image = Raylib.LoadImage(path ?? PicturePath);
        try
        {
            var pixels = new (byte R, byte G, byte B)[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[x, y] = (c.R, c.G, c.B);
            }
            return new Picture(pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>Pixels from the top-left, as in the PNG.</summary>
public sealed class Picture((byte R, byte G, byte B)[,] pixels)
{
    public int Width => pixels.GetLength(0);
    public int Height => pixels.GetLength(1);
    public (byte R, byte G, byte B) this[int x, int y] => pixels[x, y];

    /// <summary>Every pixel's position, row by row.</summary>
    public IEnumerable<(int X, int Y)> Points
    {
        get
        {
            for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                yield return (x, y);
        }
    }

    public IEnumerable<(int X, int Y)> Where(Func<(byte R, byte G, byte B), bool> test) => Points.Where(p => test(pixels[p.X, p.Y]));

    public static bool IsRed((byte R, byte G, byte B) c) => c.R > 150 && c.G < 60 && c.B < 60;
}
