using System.Globalization;
using System.Text;

namespace Atrium.Bench.Soak;

/// <summary>
/// A random input script over the whole program: the view selector's options in turn, then
/// keys held and released, mouse moves, drags, clicks anywhere in the window (so every widget
/// gets pressed sooner or later, the view selector and the floor panel more often), wheel
/// notches, touches, the floor keys and now and then a picture.
/// </summary>
public static class SoakScript
{
    private static readonly string[] Keys =
    {
        "W", "A", "S", "D", "Up", "Down", "Left", "Right", "LeftShift", "PageUp", "PageDown",
        "R", "L", "Escape", "Space", "Digit1", "Digit2", "Digit3", "Enter", "Backspace", "Tab",
    };

    public static string Write(int seed, float seconds, int width, int height)
    {
        var random = new Random(seed);
        var lines = new List<(double Time, string Line)>();
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        void Add(double t, string what) => lines.Add((t, $"{F(t)} {what}"));
        (int X, int Y) Anywhere() => (random.Next(width), random.Next(height));
        // The view selector sits at the top centre and the floor panel top left: aimed at more
        // often than the rest of the window, so the views and floors change many times.
        (int X, int Y) Aimed() => random.Next(4) switch
        {
            0 => (width / 2 - 65 + random.Next(-120, 120), random.Next(10, 200)),
            1 => (random.Next(20, 170), random.Next(20, 320)),
            2 => (width - random.Next(20, 130), height / 2 + random.Next(-200, 200)),
            _ => Anywhere(),
        };

        int pictures = 0;
        double nextView = 2, nextPicture = 10;
        // Every view within the first 2,000 frames, so that the short run has used each of them
        // and the long run's memory is compared with that of a program that has seen them all.
        var firstViews = new Queue<int>(new[] { 1, 2, 0 });
        for (double t = 0.5; t < seconds; t += 0.05 + random.NextDouble() * 0.6)
        {
            // Every view in turn, chosen where a user chooses it, and a picture now and then.
            if (t >= nextView)
            {
                // A press in the bottom-left corner first closes a list a random click left open,
                // which the selector's own press would otherwise close again; the right button
                // then frees the mouse that press may have locked into the view.
                Add(t, $"mouse move 4 {height - 4}");
                Add(t + 0.02, "mouse down 0");
                Add(t + 0.1, "mouse up 0");
                Add(t + 0.15, "mouse down 1");
                Add(t + 0.2, "mouse up 1");
                t += 0.3;
                Add(t, $"select ViewSelector {(firstViews.Count > 0 ? firstViews.Dequeue() : random.Next(3))}");
                nextView = t + (firstViews.Count > 0 ? 8 : 10 + random.NextDouble() * 30);
                t += 1;
            }
            if (t >= nextPicture)
            {
                Add(t, $"screenshot soak-{++pictures:000}.png");
                nextPicture = t + 100;
            }
            switch (random.Next(12))
            {
                case 0:
                case 1:
                {
                    string key = Keys[random.Next(Keys.Length)];
                    Add(t, $"key {key} down");
                    Add(t + 0.05 + random.NextDouble() * 1.5, $"key {key} up");
                    break;
                }
                case 2:
                {
                    var (x, y) = Anywhere();
                    Add(t, $"mouse move {x} {y}");
                    break;
                }
                case 3:
                    Add(t, $"mouse delta {random.Next(-200, 200)} {random.Next(-120, 120)}");
                    break;
                case 4:
                case 5:
                {
                    var (x, y) = Aimed();
                    int button = random.Next(5) == 0 ? 1 : 0;
                    Add(t, $"mouse move {x} {y}");
                    Add(t + 0.02, $"mouse down {button}");
                    // Sometimes a drag: over a slider, or turning the view.
                    if (random.Next(3) == 0) Add(t + 0.1, $"mouse move {Math.Clamp(x + random.Next(-150, 150), 0, width - 1)} {Math.Clamp(y + random.Next(-150, 150), 0, height - 1)}");
                    Add(t + 0.2, $"mouse up {button}");
                    break;
                }
                case 6:
                    Add(t, $"wheel {random.Next(-3, 4)}");
                    break;
                case 7:
                {
                    var (x, y) = Aimed();
                    Add(t, $"touch 0 down {x} {y}");
                    Add(t + 0.1, $"touch 0 move {Math.Clamp(x + random.Next(-100, 100), 0, width - 1)} {Math.Clamp(y + random.Next(-100, 100), 0, height - 1)}");
                    Add(t + 0.3, "touch 0 up 0 0");
                    break;
                }
                case 8:
                {
                    string floorKey = random.Next(2) == 0 ? "PageUp" : "PageDown";
                    Add(t, $"key {floorKey} down");
                    Add(t + 0.1, $"key {floorKey} up");
                    break;
                }
                default:
                {
                    // A walk: forward or back for a while, turning.
                    string key = random.Next(2) == 0 ? "W" : "S";
                    Add(t, $"key {key} down");
                    Add(t + 0.5, $"mouse delta {random.Next(-80, 80)} 0");
                    Add(t + 1 + random.NextDouble() * 2, $"key {key} up");
                    break;
                }
            }
        }
        var text = new StringBuilder($"# soak script, seed {seed}, {F(seconds)} s\n");
        foreach (var (_, line) in lines.OrderBy(l => l.Time)) text.Append(line).Append('\n');
        return text.ToString();
    }
}
