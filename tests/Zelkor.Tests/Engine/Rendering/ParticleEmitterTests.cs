/*
 * Drives a particle emitter through a fixed script of 150 steps for each of six settings and
 * compares a hash of what it showed with a recorded value. Configure applies the named setting,
 * the test moves the object and steps the emitter, and Checksum folds the particle data it reads
 * into one 64-bit number. The host's next random number goes in last. The seed, the step sizes and
 * the points where particles are read all shape the result, so changing one of them changes the
 * recorded values.
 */
using System.Numerics;
using Zelkor.Engine.Rendering;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Rendering;

[Collection("Scene")]
public sealed class ParticleEmitterTests
{
    private static readonly Gradient Sunset = new([new(new Color(1f, 0.2f, 0.1f), 0f), new(new Color(0.9f, 0.8f, 0.2f), 1f)], [new(1f, 0f), new(0.6f, 1f)]);

    /// <summary>
    /// Anything a case doesn't set keeps the emitter's own default, so a changed default can alter
    /// the recorded values too.
    /// </summary>
    private static void Configure(string kind, ParticleEmitter e)
    {
        // The "local" row has no case of its own and lands in the default branch, as would a
        // misspelt name.
        switch (kind)
        {
            case "exhaust":
                e.emissionRate = 28; e.lifetime = 0.28f; e.startSpeed = 0.12f; e.startSize = 0.16f; e.endSize = 0.04f;
                e.startColor = new Color(1f, 0.62f, 0.18f, 0.85f); e.endColor = new Color(1f, 0.3f, 0.1f, 0f);
                break;
            case "burst":
                e.loop = false; e.duration = 0.1f; e.emissionRate = 0; e.burstCount = 9; e.lifetime = 0.55f; e.startSpeed = 1.2f;
                e.speedRandomness = 0.9f; e.direction = 0; e.gravity = new Vector2(0, -2f); e.startSize = 0.22f; e.endSize = 0.04f;
                break;
            case "gradient":
                e.emissionRate = 40; e.lifetime = 0.7f; e.startColorGradient = Sunset; e.fadeGradientAlpha = true; e.emitRadius = 0.3f;
                e.startRotation = 10; e.rotationRandomness = 45; e.angularSpeed = 90; e.direction = 90; e.spreadAngle = 160;
                break;
            case "colour range":
                e.emissionRate = 30; e.lifetime = 1f; e.startColorMax = new Color(0.2f, 0.4f, 1f, 0.5f); e.speedRandomness = 0.5f;
                break;
            case "capped":
                // At 200 a second and 0.4 s of life about 80 particles would be alive at once, so
                // the limit of 5 is what decides here.
                e.emissionRate = 200; e.maxParticles = 5; e.lifetime = 0.4f; e.burstCount = 3;
                break;
            default:
                e.simulationSpace = ParticleSpace.Local; e.emissionRate = 55; e.lifetime = 0.5f; e.startSpeed = 0.05f; e.startSize = 0.26f; e.endSize = 0.06f;
                break;
        }
    }

    // Particles are a picture only, but a picture every frame: each setting's particles, read at some
    // steps and left unread at others, through changes of lifetime and colour midway (so younger ones
    // die before older ones), a stop and a restart, match the recorded ones, from the same random draws.
    [Theory]
    [InlineData("exhaust", "CC2F344675321554")]
    [InlineData("burst", "0552187A04802C24")]
    [InlineData("gradient", "47237AB46952D4F3")]
    [InlineData("colour range", "DA11EB1D6C20FAE5")]
    [InlineData("capped", "CF04D597008F8459")]
    [InlineData("local", "FC42ED3D9EF8E62F")]
    public void ParticlesMatchTheRecordedOnesForEachSetting(string kind, string recorded)
    {
        using var host = new TestHost(seed: 77);
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("fx");
        go.transform.localRotation = 30;
        var emitter = go.AddComponent<ParticleEmitter>(e => Configure(kind, e));
        var sum = new Checksum();
        // One round of six steps is 0.425 s, so 150 steps cover 25 rounds, or 10.625 s. The zero
        // step checks that no time passing is handled too, and 0.25 s outlasts some lifetimes once
        // they are cut at step 40.
        float[] steps = [1f / 60, 1f / 40, 0.1f, 0f, 1f / 30, 0.25f];
        for (var step = 0; step < 150; step++)
        {
            go.transform.localPosition = new Vector3(step * 0.05f, MathF.Sin(step * 0.1f), 0);
            if (step == 40) { emitter.lifetime *= 0.3f; emitter.endColor = new Color(0f, 1f, 0f, 0.2f); emitter.endSize = 0.5f; }
            if (step == 90) emitter.Stop();
            if (step == 110) emitter.Play();
            emitter.Simulate(steps[step % steps.Length]);
            // Reads fall on steps 0, 3, 6 and so on, which are the 1/60 and the zero entries of
            // the list; the two steps before each later read go unread.
            if (step % 3 == 0) sum.Add(emitter.particles);
        }
        // Step 149 isn't a multiple of three, so the final state needs its own read.
        sum.Add(emitter.particles);
        // The same number of draws: the game's next random number is the same one.
        sum.Add(host.Runtime.Random.Range(0, int.MaxValue));
        Assert.Equal(recorded, sum.ToString());
    }

    private sealed class Checksum
    {
        private ulong _value = 14695981039346656037UL;

        public void Add(ReadOnlySpan<Particle> particles)
        {
            // The count goes in first, so an empty read still changes the hash and the border
            // between two reads matters.
            Add(particles.Length);
            foreach (ref readonly var p in particles)
            {
                // Hashing the raw bits lets no tolerance in: a change in the last bit of one float
                // gives another checksum.
                foreach (var f in (ReadOnlySpan<float>)[p.position.X, p.position.Y, p.velocity.X, p.velocity.Y, p.size, p.age, p.lifetime, p.startSize, p.rotation, p.angularVelocity])
                    Add(BitConverter.SingleToInt32Bits(f));
                foreach (var c in (ReadOnlySpan<Color>)[p.color, p.startColor])
                    foreach (var f in (ReadOnlySpan<float>)[c.r, c.g, c.b, c.a]) Add(BitConverter.SingleToInt32Bits(f));
            }
        }

        public void Add(int x)
        {
            // Takes the low byte first by shifting, so the result doesn't depend on the machine's
            // byte order. Xor and then multiply is the FNV-1a order; swapping the two gives other
            // values.
            for (var i = 0; i < 4; i++)
            {
                _value ^= (byte)(x >> (8 * i));
                _value *= 1099511628211UL;
            }
        }

        /// <summary>
        /// Pads to 16 digits, which a recorded value with a leading zero, such as the one for
        /// "burst", needs.
        /// </summary>
        public override string ToString() => _value.ToString("X16");
    }
}
