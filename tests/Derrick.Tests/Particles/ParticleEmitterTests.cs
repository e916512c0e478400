/*
 * Checks how a particle emitter emits, ages, stores and clears its particles, by stepping a
 * headless host through a known number of frames. Most tests take an emitter from Make, which is
 * idle and empty, change the settings they care about and then call Play for a steady flow or Emit
 * for an exact number. Expected counts follow from rate, frame time and lifetime, and many frame
 * times are powers of two so that the sums come out exact. The host must exist before the emitter
 * and supplies the randomness.
 */
using System.Numerics;

namespace Derrick.Tests.Particles;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class ParticleEmitterTests
{
    private static ParticleEmitter Make(string name = "fx")
    {
        var emitter = new SceneObject(name).AddComponent<ParticleEmitter>();
        // A newly added emitter is already playing, so it is stopped and emptied to let each test
        // start from nothing.
        emitter.Stop(clear: true);
        // Long enough that no particle dies during a test that does not set a shorter life; the
        // raised maximum likewise keeps the cap out of the counts.
        emitter.StartLifetime = 100f;
        emitter.MaxParticles = 1000;
        return emitter;
    }

    /// <summary>
    /// The count is rate times seconds, rounded down: 2.5 * 3 gives 7.5 and so 7 particles. At 10 a
    /// second and 1/64 s a frame only 0.156 of a particle is due each frame, so the fraction has to
    /// be carried over to reach 15 after 96 frames.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.125f, 2f, 16)]
    [InlineData(10f, 0.015625f, 1.5f, 15)]
    [InlineData(30f, 0.25f, 1f, 30)]
    [InlineData(2.5f, 0.25f, 3f, 7)]
    public void Emits_at_its_rate_while_playing(float rate, float frameTime, float seconds, int expected)
    {
        using var host = new HeadlessHost();
        var emitter = Make();
        emitter.EmissionRate = rate;
        emitter.Play();

        host.RunFrames((int)(seconds / frameTime), frameTime);

        Assert.Equal(expected, emitter.ParticleCount);
        Assert.True(emitter.IsEmitting);
    }

    [Fact]
    public void Particles_move_with_their_velocity_and_die_when_their_lifetime_is_over()
    {
        using var host = new HeadlessHost();
        var emitter = Make();
        emitter.Shape = EmitterShape.Point;
        // From the origin at speed 2, half a second puts each particle at distance 1 with half its
        // life left, whatever its direction.
        emitter.StartSpeed = 2f;
        emitter.StartLifetime = 1f;
        emitter.Emit(3);

        host.RunFrames(4, 0.125f);
        var alive = new Particle[8];
        Assert.Equal(3, emitter.GetParticles(alive));
        foreach (var particle in alive.AsSpan(0, 3))
        {
            Assert.Equal(1f, particle.Position.Length(), 1e-4f);
            Assert.Equal(0.5f, particle.RemainingLifetime, 1e-5f);
            Assert.Equal(0.5f, particle.NormalizedAge, 1e-5f);
        }

        // Seven frames make 0.875 s, just short of the lifetime; the eighth reaches exactly 1 s,
        // and that already counts as dead.
        host.RunFrames(3, 0.125f);
        Assert.Equal(3, emitter.ParticleCount);
        host.RunFrame(0.125f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Gravity_pulls_down_in_the_world_even_when_the_emitter_is_turned()
    {
        using var host = new HeadlessHost();
        var emitter = Make();
        emitter.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        emitter.Shape = EmitterShape.Cone;
        emitter.ConeAngle = 0f;
        // With no speed of its own, the particle's velocity comes from gravity alone: 9.81 * 2
        // over 0.5 s gives 9.81.
        emitter.StartSpeed = 0f;
        emitter.GravityModifier = 2f;
        emitter.Emit(1);

        host.RunFrames(4, 0.125f);

        // The stored velocity is in the turned emitter's own axes and has to be brought into the
        // world first. Gravity applied along the emitter's axes by mistake would show up in X.
        var world = emitter.Transform.TransformDirection(emitter.LiveParticles[0].Velocity);
        Assert.Equal(-9.81f, world.Y, 1e-3f);
        Assert.Equal(0f, world.X, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_ends_emission_and_clearing_removes_the_particles_at_once(bool clear)
    {
        using var host = new HeadlessHost();
        var emitter = Make();
        emitter.StartLifetime = 1f;
        // One particle a frame. The one born in the first frame is 0.875 s old after the eighth,
        // so all eight are still alive.
        emitter.EmissionRate = 8f;
        emitter.Play();
        host.RunFrames(8, 0.125f);
        Assert.Equal(8, emitter.ParticleCount);

        emitter.Stop(clear);

        Assert.False(emitter.IsPlaying);
        Assert.False(emitter.IsEmitting);
        Assert.Equal(clear ? 0 : 8, emitter.ParticleCount);
        Assert.Equal(!clear, emitter.IsAlive);

        // Particles left behind go on ageing after a stop: the four oldest reach 1 s within these
        // frames and the rest within the next four.
        host.RunFrames(4, 0.125f);
        Assert.Equal(clear ? 0 : 4, emitter.ParticleCount);
        host.RunFrames(4, 0.125f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void A_single_cycle_emits_for_its_duration_and_stays_playing_until_its_last_particle_dies()
    {
        using var host = new HeadlessHost();
        var emitter = Make();
        emitter.Looping = false;
        emitter.Duration = 1f;
        emitter.EmissionRate = 8f;
        emitter.StartLifetime = 0.5f;
        emitter.Play();

        host.RunFrames(8, 0.125f);
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsPlaying);
        // Eight were born, one a frame, and each lives four frames, so only those of the last four
        // frames remain.
        Assert.Equal(4, emitter.ParticleCount);

        host.RunFrames(4, 0.125f);
        // Playing ends with the last particle's death, half a second after emission stopped.
        Assert.False(emitter.IsPlaying);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Written_particles_read_back_in_order_and_spent_ones_are_dropped()
    {
        using var host = new HeadlessHost();
        var emitter = Make();
        emitter.MaxParticles = 4;
        emitter.Emit(4);
        var buffer = new Particle[4];
        emitter.GetParticles(buffer);

        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i].Position = new Vector3(i, 2f * i, 0f);
        }
        // A particle written back with no life left is dropped, and those after it close up in
        // order: x values 0, 1, 2, 3 become 0, 2, 3.
        buffer[1].RemainingLifetime = 0f;
        emitter.SetParticles(buffer);

        // Larger than needed on purpose, so the returned count and not the buffer's length must
        // say how many are valid.
        Span<Particle> back = stackalloc Particle[8];
        int n = emitter.GetParticles(back);
        Assert.Equal(3, n);
        Assert.Equal([0f, 2f, 3f], back[..n].ToArray().Select(p => p.Position.X));
        // The third particle written is now the second, and its velocity has moved along with it.
        Assert.Equal(buffer[2].Velocity, back[1].Velocity);

        // More than fits are cut at MaxParticles.
        emitter.SetParticles(new Particle[6] { buffer[0], buffer[0], buffer[0], buffer[0], buffer[0], buffer[0] });
        Assert.Equal(4, emitter.ParticleCount);
        // A full emitter ignores the request and does not grow past its maximum.
        emitter.Emit(10);
        Assert.Equal(4, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void World_particles_stay_where_they_were_born_and_local_ones_move_with_the_emitter(SimulationSpace space)
    {
        using var host = new HeadlessHost();
        var emitter = Make();
        emitter.SimulationSpace = space;
        emitter.StartSpeed = 0f;
        emitter.Transform.Position = new Vector3(10f, 0f, 0f);
        emitter.Emit(1);

        // Moved after the birth and before any frame runs. With no speed, only the choice of space
        // decides where the particle ends up.
        emitter.Transform.Position = new Vector3(-5f, 1f, 0f);
        host.RunFrame(0.1f);

        var stored = emitter.LiveParticles[0].Position;
        // World particles are stored in world coordinates, local ones relative to the emitter, so
        // these go through its present transform.
        var inWorld = space == SimulationSpace.World ? stored : emitter.Transform.TransformPoint(stored);
        Assert.Equal(space == SimulationSpace.World ? new Vector3(10f, 0f, 0f) : new Vector3(-5f, 1f, 0f), inWorld);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Particle[] Run(int seed)
        {
            // Each run has a host of its own, disposed before the next begins, so no random state
            // carries over.
            using var host = new HeadlessHost(randomSeed: seed);
            var emitter = Make();
            emitter.Shape = EmitterShape.Sphere;
            emitter.ShapeRadius = 2f;
            emitter.EmissionRate = 20f;
            emitter.Play();
            host.RunFrames(20, 0.05f);
            var result = new Particle[emitter.ParticleCount];
            emitter.GetParticles(result);
            return result;
        }

        var first = Run(7);
        Assert.Equal(20, first.Length);
        Assert.Equal(first, Run(7));
        // Guards against particles that are equal only because the seed is not used.
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void An_emitter_that_plays_on_start_plays_again_each_time_it_is_enabled()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("pooled");
        // Added directly, because Make would stop the automatic start this test is about.
        var emitter = owner.AddComponent<ParticleEmitter>();
        Assert.True(emitter.IsPlaying);
        host.RunFrames(4, 0.25f);
        Assert.True(emitter.ParticleCount > 0);

        owner.SetActive(false);
        // Deactivating both stops the emitter and discards its particles, so a pooled object does
        // not come back with old ones.
        Assert.Equal((false, 0), (emitter.IsPlaying, emitter.ParticleCount));

        owner.SetActive(true);
        Assert.True(emitter.IsEmitting);
        // Play starts over from time 0 and does not resume where it was switched off.
        Assert.Equal(0f, emitter.Time);
    }

    [Fact]
    public void Copies_of_a_template_take_its_settings_and_keep_their_own_particles()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("coins");
        var authored = template.AddComponent<ParticleEmitter>();
        authored.EmissionRate = 40f;
        authored.StartLifetime = 10f;
        authored.SimulationSpace = SimulationSpace.World;

        var first = SceneObject.Copy(authored, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var second = SceneObject.Copy(authored, Vector3.Zero, Quaternion.Identity);
        host.RunFrames(4, 0.25f);
        // Clearing one copy must leave the other's 40 particles (40 a second for 1 s) alone, which
        // shows that the copies share no storage.
        second.Stop(clear: true);

        Assert.Equal(40, first.ParticleCount);
        Assert.Equal(SimulationSpace.World, first.SimulationSpace);
        Assert.Equal(0, second.ParticleCount);
        // The template itself stays empty, since it emits nothing while the frames run.
        Assert.Equal(0, authored.ParticleCount);
    }

    [Fact]
    public void A_playing_emitter_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var emitter = Make();
        emitter.StartLifetime = 0.5f;
        emitter.EmissionRate = 200f;
        emitter.GravityModifier = 1f;
        emitter.SimulationSpace = SimulationSpace.World;
        emitter.Play();
        // Ten particles are born each frame and live ten frames, so the count levels off at 100 by
        // the end of this warm-up. The measured frames then cover births and deaths alike.
        host.RunFrames(10, 0.05f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100, 0.05f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, emitter.ParticleCount);
    }
}
