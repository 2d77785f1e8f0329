using System.Collections.Concurrent;
using Raylib_cs;

namespace Atrium.Desktop.Tests.Ui;

/// <summary>
/// One raylib window for the drawing tests, on a thread of its own (a GL context belongs to the
/// thread that made it), on the display the window tests share.
/// </summary>
public sealed class UiWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread? _thread;

    public UiWindow()
    {
        // Without a display the tests skip themselves; the fixture then opens nothing.
        if (VirtualScreen.UnavailableReason != null)
        {
            _work.CompleteAdding();
            return;
        }
        VirtualScreen.Ensure();
        var ready = new ManualResetEventSlim();
        Exception? failure = null;
        _thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.InitWindow(Width, Height, "Atrium UI test");
                if (!Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open a window");
            }
            catch (Exception e) { failure = e; }
            ready.Set();
            if (failure != null) return;
            foreach (var job in _work.GetConsumingEnumerable()) job();
            Raylib.CloseWindow();
        }) { IsBackground = true, Name = "ui-window" };
        _thread.Start();
        ready.Wait();
        if (failure != null) throw new InvalidOperationException("the drawing tests could not open a window", failure);
    }

    /// <summary>Runs code on the window's thread and returns its result.</summary>
    public T Run<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try { done.SetResult(job()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Draws one frame over a plain background and returns what is on the screen.</summary>
    public Snapshot Capture(Color background, Action draw) => Run(() =>
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var snapshot = Snapshot.From(image);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return snapshot;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join(TimeSpan.FromSeconds(10));
    }
}

/// <summary>The pixels of one frame, y from the top as raylib reads them.</summary>
public sealed class Snapshot
{
    private readonly Color[] _pixels;

    private Snapshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int yFromTop] => _pixels[yFromTop * Width + x];

    /// <summary>The pixel at a point given as the UI model gives it: y from the bottom.</summary>
    public Color AtModel(float x, float yFromBottom) => this[(int)x, Height - 1 - (int)yFromBottom];

    internal static unsafe Snapshot From(Image image)
    {
        var pixels = new Color[image.Width * image.Height];
        var colors = Raylib.LoadImageColors(image);
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        return new Snapshot(image.Width, image.Height, pixels);
    }

    /// <summary>Writes the frame as a PNG, for looking at it.</summary>
    public unsafe void SavePng(string path)
    {
        fixed (Color* data = _pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.ExportImage(image, path);
        }
    }
}

/// <summary>The drawing tests share one window and run apart from the other window tests.</summary>
[CollectionDefinition("UiWindow", DisableParallelization = true)]
public sealed class UiWindowCollection : ICollectionFixture<UiWindow> { }
