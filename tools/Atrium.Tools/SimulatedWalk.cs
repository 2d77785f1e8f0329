using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Platform;

namespace Atrium.Tools;

/// <summary>
/// Drives the program's simulated phone by its keys and mouse, as a user at the desktop would,
/// and records what the sensor package delivers.
/// </summary>
public static class SimulatedWalk
{
    public static void Record(float seconds, string path)
    {
        string folder = Path.Combine(Path.GetTempPath(), "atrium-tools", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Android, folder));
        runner.Screen.Orientation = ScreenOrientation.Portrait;
        runner.Sensors.UseSimulatedPhone();
        runner.Sensors.StartRecording(path);
        runner.Start(new Scene("Recording"));
        var random = new Random(7);
        float t = 0;
        while (t < seconds)
        {
            var key = random.Next(3) switch { 0 => Key.K, _ => Key.I };
            float hold = 2f + (float)random.NextDouble() * 5f, pause = 1f + (float)random.NextDouble() * 2f;
            runner.Input.SetKey(key, true);
            for (float e = 0; e < hold; e += 1f / 60f, t += 1f / 60f) runner.Tick(1f / 60f);
            runner.Input.SetKey(key, false);
            // Turn and tilt the phone with the right button held now and then.
            bool turn = random.Next(2) == 0;
            runner.Input.SetMouseButton(1, turn);
            for (float e = 0; e < pause; e += 1f / 60f, t += 1f / 60f)
            {
                if (turn) runner.Input.MousePosition += new System.Numerics.Vector2(12f, (float)Math.Sin(e * 3) * 4f);
                runner.Tick(1f / 60f);
            }
            runner.Input.SetMouseButton(1, false);
        }
        runner.Sensors.StopRecording();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
