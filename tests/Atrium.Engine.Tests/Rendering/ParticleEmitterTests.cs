/*
 * Runs one emitter in a real scene through simulated time and checks particle count, height and
 * velocity. The steps build on each other: 1 s of emission, 1.5 s more for gravity to act, then 1
 * s with the rate at zero.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;

namespace Atrium.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    [Fact]
    public void Emits_at_its_rate_rises_and_falls_and_stops()
    {
        var dir = Directory.CreateTempSubdirectory("atrium-particles").FullName;
        using (var runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, dir)))
        {
            var scene = new Scene("Particles");
            var emitter = scene.CreateObject("Jet").AddComponent<ParticleEmitter>();
            emitter.MinEmission = emitter.MaxEmission = 100;
            // Longer than the 3.5 s simulated in total, so no particle expires and the count must
            // hold still once emission stops.
            emitter.Lifetime = 10;
            emitter.StartSpeed = 5;
            emitter.SpreadAngle = 0;
            runner.Start(scene);

            runner.RunFor(1f);
            // 100 per second for 1 s gives about 100; the range leaves room for frame rounding.
            Assert.InRange(emitter.Particles.Count, 95, 101);
            Assert.All(emitter.Particles, p => Assert.True(p.Position.Y > 0));

            runner.RunFor(1.5f); // up at 5 m/s, gravity brings the first ones down after ~1 s
            Assert.Contains(emitter.Particles, p => p.Velocity.Y < 0);

            emitter.MinEmission = emitter.MaxEmission = 0;
            int count = emitter.Particles.Count;
            runner.RunFor(1f);
            Assert.Equal(count, emitter.Particles.Count);
            Assert.All(emitter.Particles, p => Assert.Equal(0f, p.Position.X, 1e-4f));
        }
        Directory.Delete(dir, recursive: true);
    }
}
