using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;
using Atrium.Sensing;

Func<Vector3, Vector3>[] maps = { v => v, v => new(-v.Y, v.X, v.Z), v => new(v.Y, -v.X, v.Z), v => new(-v.X, -v.Y, v.Z) };
foreach (var (ma, mg) in new[]{(0,1),(2,1),(0,2)})
{
var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Android, "/tmp/probe"));
runner.Screen.Orientation = ScreenOrientation.Portrait;
var scene = new Scene("probe");
var body = scene.CreateObject("Body");
var gyro = body.AddComponent<VrelGyro>();
var k = body.AddComponent<Krokomer>();
k.gyroController = gyro;
var src = new ProbeSource();
runner.Sensors.UseSource(src);
runner.Start(scene);
Console.WriteLine($"acc {ma} grav {mg}");
foreach (var (h, tilt) in new[] { (0f, 0f), (0f, 40f), (90f, 40f), (200f, 60f), (30f, 85f), (30f, -20f), (30f, 100f) })
{
  string line = $"h{h} t{tilt}:";
foreach (var name in new[] { "up", "fwd", "right" })
{
    float hr = h * MathF.PI / 180;
    var world = name == "up" ? Vector3.UnitZ : name == "fwd" ? new Vector3(MathF.Sin(hr), MathF.Cos(hr), 0) : new Vector3(MathF.Cos(hr), -MathF.Sin(hr), 0);
    var s = PhonePose.Sample(0, PhonePose.Attitude(h, tilt, 0), world);
    src.Sample = s with { LinearAcceleration = maps[ma](s.LinearAcceleration), Gravity = maps[mg](s.Gravity) };
    for (int i = 0; i < 60; i++) runner.Tick(0.02f);
    line += $"  {name} z={k.accInGData[0][0]:F2} y={k.accInGData[1][0]:F2} x={k.accInGData[2][0]:F2}";
}
Console.WriteLine(line);
}
}
return 0;

sealed class ProbeSource : ISensorSource
{
    public SensorSample Sample;
    public bool HasMotionSensors => true;
    public SensorSample? NextSample(SensorSampleContext c) => Sample;
}
