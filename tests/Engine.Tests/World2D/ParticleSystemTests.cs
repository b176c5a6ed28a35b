/*
 * Checks ParticleSystem: when it emits, how its states change, how particles move and look, and
 * which quads it yields. A test makes a World first and then an Emitter, a system with its
 * settings pared down, which starts playing by itself; the test then turns on the one feature it
 * looks at and steps time in frames of 1/60 s. Counts and states are read right after a known
 * number of frames, mostly a few frames to either side of a boundary so that rounding does not
 * matter. Quads are read after the world's render list is built.
 */
using System.Numerics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

public class ParticleSystemTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// The seed has a fixed default, so random choices repeat from run to run unless a test passes
    /// its own.
    /// </summary>
    private static World NewWorld(int seed = 1) => new(seed) { RethrowErrors = true };

    /// <summary>An emitter with nothing random and nothing steady: tests switch on what they look at.</summary>
    private static ParticleSystem Emitter(string name = "fx", Transform? parent = null)
    {
        // No world is passed in: the object joins the world made last, so NewWorld has to be
        // called before this. The settings can be changed after AddComponent because nothing is
        // emitted before the first step.
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
        // 10 s outlast the steps of the tests that keep this value, so their particle counts equal
        // the number emitted.
        ps.main.startLifetime = 10f;
        ps.main.startSpeed = 0f;
        ps.main.duration = 5f;
        ps.main.loop = false;
        ps.emission.rateOverTime = 0f;
        ps.shape.enabled = false;
        return ps;
    }

    private static void Run(World w, float seconds)
    {
        // Rounds because a product such as 0.55f * 60f may fall just under a whole number, and a
        // plain cast would then lose a frame.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) w.Step(Frame);
    }

    [Fact]
    public void Bursts_emit_their_counts_at_their_times_and_again_each_loop()
    {
        using var w = NewWorld();
        var ps = Emitter();
        // The third burst has two cycles, at 1 s and 1.1 s. The checks fall at frames 1, 28, 34,
        // 64 and 70, that is at about 0.02, 0.47, 0.57, 1.07 and 1.17 s, giving 5, 5, 5 + 3, + 2
        // and + 2.
        ps.emission.SetBursts(new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3), new ParticleBurst(1f, 2, cycleCount: 2, repeatInterval: 0.1f));
        w.Step(Frame);
        Assert.Equal(5, ps.particleCount);
        Run(w, 0.45f);
        Assert.Equal(5, ps.particleCount);
        Run(w, 0.1f);
        Assert.Equal(8, ps.particleCount);
        Run(w, 0.5f);
        Assert.Equal(10, ps.particleCount);
        Run(w, 0.1f);
        Assert.Equal(12, ps.particleCount);

        using var w2 = NewWorld();
        var looping = Emitter();
        looping.main.duration = 1f;
        looping.main.loop = true;
        looping.emission.AddBurst(new ParticleBurst(0f, 4));
        // 2.5 s hold the starts of three loops, at 0, 1 and 2 s, so the burst of 4 comes out three
        // times.
        Run(w2, 2.5f);
        Assert.Equal(12, looping.particleCount);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second_up_to_the_maximum()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.emission.rateOverTime = 10f;
        Run(w, 1f);
        Assert.Equal(10, ps.particleCount);

        // Ten more are due in this second, but there is room for only two.
        ps.main.maxParticles = 12;
        Run(w, 1f);
        Assert.Equal(12, ps.particleCount);

        ps.emission.enabled = false;
        // The limit is raised as well, so that only the disabled emission can be what keeps the
        // count at 12.
        ps.main.maxParticles = 100;
        Run(w, 1f);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void A_finished_run_has_stopped_once_its_last_particle_dies()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.main.duration = 1f;
        ps.main.startLifetime = 0.5f;
        ps.emission.AddBurst(new ParticleBurst(0f, 3));
        Run(w, 0.4f);
        Assert.Equal(3, ps.particleCount);
        Assert.True(ps.isPlaying);
        // At 0.6 s the particles, which live 0.5 s, are gone, but the run lasts 1 s. Having no
        // particles does not stop a system; the run must be over too, as at 1.05 s below.
        Run(w, 0.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying); // the run lasts its duration
        Assert.False(ps.isStopped);
        Run(w, 0.45f);
        Assert.True(ps.isStopped);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Particles_outlive_the_run_and_the_system_stops_after_them()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.main.duration = 0.5f;
        ps.main.startLifetime = 2f;
        ps.emission.AddBurst(new ParticleBurst(0f, 1));
        // At 1 s the 0.5 s run is over and its particle still lives. Such a system is no longer
        // emitting but counts as playing until the particle dies at about 2 s.
        Run(w, 1f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Run(w, 1.05f);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_die()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.main.loop = true;
        ps.main.startLifetime = 1f;
        ps.emission.rateOverTime = 30f;
        // After 2 s births and deaths balance: 30 a second living 1 s each make about 30, give or
        // take one at the frame edges.
        Run(w, 2f);
        int live = ps.particleCount;
        Assert.InRange(live, 29, 31);

        // After an explicit Stop the system is neither playing nor stopped while particles remain,
        // unlike a run that ends by itself, which still reports playing.
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.False(ps.isStopped);
        Assert.True(ps.IsAlive());
        Run(w, 0.5f);
        // Ages are spread evenly over the 1 s lifetime, so half a second later about half are
        // left.
        Assert.InRange(ps.particleCount, 1, live / 2 + 1);
        Run(w, 0.55f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Run(w, 0.5f);
        Assert.InRange(ps.particleCount, 14, 16);
        // Clearing skips the wait for particles to die: the system is stopped at once, before any
        // step.
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Play_while_stopping_restarts_emission_and_keeps_the_live_particles()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.emission.AddBurst(new ParticleBurst(0f, 2));
        w.Step(Frame);
        ps.Stop();
        // Play starts the run again from time 0, so the burst fires a second time and its 2
        // particles join the 2 still alive.
        ps.Play();
        w.Step(Frame);
        Assert.Equal(4, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Switching_the_object_off_clears_it_and_switching_on_restarts_when_playing_on_awake()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.emission.AddBurst(new ParticleBurst(0f, 3));
        Run(w, 0.1f);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        ps.gameObject.SetActive(true);
        // Switching on sets the state at once, but the burst needs a step before its particles
        // exist.
        Assert.True(ps.isPlaying);
        w.Step(Frame);
        Assert.Equal(3, ps.particleCount);

        // The flag is read when the object is switched on, so changing it on a live system affects
        // the next activation.
        ps.main.playOnAwake = false;
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Run(w, 0.1f);
        Assert.True(ps.isStopped);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Start_delay_holds_back_the_first_emission()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.main.startDelay = 0.5f;
        ps.emission.AddBurst(new ParticleBurst(0f, 1));
        // 27 frames are 0.45 s, just short of the delay. The waiting system already counts as
        // playing; 6 frames later, at 0.55 s, the burst at run time 0 is out.
        Run(w, 0.45f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        Run(w, 0.1f);
        Assert.Equal(1, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_in_world_space_even_under_a_rotated_emitter()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.main.gravityModifier = 1f;
        ps.emission.AddBurst(new ParticleBurst(0f, 1));
        // Particles are simulated in the emitter's own space here, so gravity has to be turned
        // into that space. Applied along the local axes it would pull this particle sideways to x
        // = +4.9, which the check on X rules out.
        ps.transform.localEulerAngles = new Vector3(0, 0, 90);
        w.Step(Frame);
        Run(w, 1f);
        var p = ps.WorldPositionOf(ps.particles[0]);
        Assert.InRange(p.Y, -5.2f, -4.7f); // about g/2 after one second
        Assert.Equal(0f, p.X, 3);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it()
    {
        using var w = NewWorld();
        var local = Emitter("local");
        var worldSpace = Emitter("world");
        worldSpace.main.simulationSpace = ParticleSystemSimulationSpace.World;
        local.emission.AddBurst(new ParticleBurst(0f, 1));
        worldSpace.emission.AddBurst(new ParticleBurst(0f, 1));
        // Both particles must be born at the origin before the emitters move.
        w.Step(Frame);
        local.transform.position = new Vector3(3, 0, 0);
        worldSpace.transform.position = new Vector3(3, 0, 0);
        w.Step(Frame);
        Assert.Equal(3f, local.WorldPositionOf(local.particles[0]).X, 4);
        Assert.Equal(0f, worldSpace.WorldPositionOf(worldSpace.particles[0]).X, 4);
    }

    [Fact]
    public void Same_seed_same_particles_and_a_fixed_seed_repeats_on_restart()
    {
        // Runs a system with random lifetime, speed, colour and start point in a world of its own,
        // then copies the particles out before that world is disposed.
        static Particle[] Simulate(int seed)
        {
            using var w = NewWorld(seed);
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.main.startLifetime = new MinMaxCurve(0.5f, 2f);
            ps.main.startSpeed = new MinMaxCurve(1f, 3f);
            ps.main.startColor = new MinMaxGradient(Color.red, Color.blue);
            ps.shape.shapeType = ParticleSystemShapeType.Circle;
            ps.emission.rateOverTime = 40f;
            Run(w, 1.5f);
            return ps.particles.ToArray();
        }

        var a = Simulate(42);
        Assert.NotEmpty(a);
        Assert.Equal(a, Simulate(42));
        Assert.NotEqual(a.Select(p => p.position), Simulate(43).Select(p => p.position));

        using var w2 = NewWorld();
        var fixedSeed = Emitter();
        fixedSeed.useAutoRandomSeed = false;
        fixedSeed.randomSeed = 7;
        fixedSeed.shape.enabled = true;
        fixedSeed.shape.shapeType = ParticleSystemShapeType.Box;
        fixedSeed.emission.AddBurst(new ParticleBurst(0f, 5));
        // The system is cleared and played again so that the first run, like the second, starts
        // from the seed set above.
        fixedSeed.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        fixedSeed.Play();
        w2.Step(Frame);
        var first = fixedSeed.particles.ToArray();
        fixedSeed.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        fixedSeed.Play();
        // One step is enough: both runs emit their five particles at time 0 and are compared at
        // the same age.
        w2.Step(Frame);
        Assert.Equal(first, fixedSeed.particles.ToArray());
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Point, 0f)]
    [InlineData(ParticleSystemShapeType.Circle, 2f)]
    [InlineData(ParticleSystemShapeType.Cone, 2f)]
    [InlineData(ParticleSystemShapeType.Box, 1.5f)]
    public void Shapes_start_particles_within_their_bounds(ParticleSystemShapeType type, float reach)
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.shape.enabled = true;
        ps.shape.shapeType = type;
        ps.shape.radius = 2f;
        ps.shape.angle = 10f;
        ps.shape.scale = new Vector3(3, 3, 0);
        ps.main.startSpeed = 1f;
        ps.emission.AddBurst(new ParticleBurst(0f, 50));
        // Only one step is taken, since new particles have not moved yet in the step that emits
        // them. A second step at speed 1 would shift them by about 0.017, more than the tolerance
        // allows.
        w.Step(Frame);
        foreach (var p in ps.particles)
        {
            Assert.True(MathF.Abs(p.position.X) <= reach + 1e-4f && MathF.Abs(p.position.Y) <= reach + 1e-4f, $"{type}: {p.position}");
            Assert.Equal(1f, p.velocity.Length(), 3);
            // The cone opens along +Y, so a direction within 10 degrees of it has a Y part of at
            // least cos 10° = 0.985. The box sends its particles straight up.
            if (type == ParticleSystemShapeType.Cone) Assert.True(p.velocity.Y >= MathF.Cos(10f * MathF.PI / 180f) - 1e-4f);
            if (type == ParticleSystemShapeType.Box) Assert.Equal(Vector3.UnitY, p.velocity);
        }
    }

    [Fact]
    public void Colour_and_size_follow_their_lifetime_settings_and_start_colour_takes_new_particles()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.main.startLifetime = 1f;
        ps.main.startSize = 2f;
        ps.main.startColor = new Color(1, 0, 0, 1);
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.from = 1f;
        ps.sizeOverLifetime.to = 0.5f;
        ps.emission.AddBurst(new ParticleBurst(0f, 1));
        ps.emission.AddBurst(new ParticleBurst(0.5f, 1));
        w.Step(Frame);
        Assert.Equal(1f, ps.particles[0].color.a, 3);
        // Changed between the two bursts: the first particle must stay red, and only the one born
        // at 0.5 s takes the blue.
        ps.main.startColor = Color.blue;
        Run(w, 0.5f);
        var old = ps.particles[0];
        // Half way through its life the first particle has lost half its alpha, and its size is
        // the start size times the factor between 1 and 0.5: 2 × 0.75 = 1.5.
        Assert.Equal(0.5f, old.color.a, 1);
        Assert.Equal(1f, old.color.r);
        Assert.Equal(1.5f, old.size, 1);
        var young = ps.particles[1];
        Assert.Equal(1f, young.color.b);
        Assert.Equal(0f, young.color.r);
    }

    [Fact]
    public void Quads_sit_on_the_particles_and_scale_with_the_emitter()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.main.startSize = 1f;
        ps.main.startRotation = 90f;
        ps.emission.AddBurst(new ParticleBurst(0f, 1));
        ps.transform.position = new Vector3(2, 1, 0);
        ps.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        ps.sprite = new Sprite("spark", new Vector2(200, 100));
        w.Step(Frame);
        var list = WorldRenderList.Of(w);
        list.Build();
        Assert.Same(ps, Assert.Single(list.renderers));
        Assert.Equal(1, ps.quadCount);
        ps.GetQuad(0, out var q);
        // 0.5 high, 1 wide (the sprite's shape), turned a quarter.
        DrawOrderTests.AssertNear(new Vector2(2.25f, 0.5f), q.bottomLeft);
        DrawOrderTests.AssertNear(new Vector2(1.75f, 1.5f), q.topRight);
        Assert.Same(ps.sprite, q.sprite);
    }

    [Fact]
    public void Stop_and_play_reach_child_systems_and_is_alive_counts_them()
    {
        using var w = NewWorld();
        var parent = Emitter("parent");
        var child = Emitter("child", parent.transform);
        child.main.startLifetime = 1f;
        child.emission.AddBurst(new ParticleBurst(0f, 1));
        w.Step(Frame);
        parent.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(parent.isStopped);
        Assert.True(child.isStopped);
        parent.Play();
        Assert.True(child.isPlaying);
        // Only the parent stops, so the child's restarted run emits its burst on the next step.
        // That one particle makes the parent alive when children count and not alive when they do
        // not.
        parent.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmittingAndClear);
        w.Step(Frame);
        Assert.True(parent.isStopped);
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
    }

    [Fact]
    public void Scaled_time_drives_the_simulation()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.emission.rateOverTime = 60f;
        w.Time.timeScale = 0f;
        Run(w, 1f);
        Assert.Equal(0, ps.particleCount);
        w.Time.timeScale = 2f;
        // 30 frames at double speed are one simulated second, so 60 particles come out at 60 a
        // second.
        Run(w, 0.5f);
        Assert.Equal(60, ps.particleCount);
    }

    [Fact]
    public void Copies_have_their_own_settings_and_particles()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.emission.AddBurst(new ParticleBurst(0f, 2));
        w.Step(Frame);
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        copy.main.startSize = 9f;
        copy.emission.AddBurst(new ParticleBurst(0f, 1));
        Assert.Equal(1f, ps.main.startSize.constant);
        Assert.Equal(1, ps.emission.burstCount);
        Assert.Equal(0, copy.particleCount);
        // The copy starts its run from the beginning with both bursts, 2 + 1 = 3. The original's
        // burst at time 0 has already fired, so it stays at 2.
        w.Step(Frame);
        Assert.Equal(3, copy.particleCount);
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void A_warm_simulation_allocates_nothing()
    {
        using var w = NewWorld();
        var ps = Emitter();
        ps.main.loop = true;
        ps.main.startLifetime = 0.5f;
        ps.main.gravityModifier = 1f;
        ps.emission.rateOverTime = 200f;
        ps.emission.AddBurst(new ParticleBurst(0f, 20));
        var sim = ParticleSimulation.Of(w);
        for (int i = 0; i < 120; i++) sim.Tick(w);
        // Lets the count settle before measuring, near 200 × 0.5 = 100 from the steady rate, so
        // that storage has already grown to its working size.
        Run(w, 2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            ps.Simulate(Frame);
            ps.PrepareForDraw();
            for (int q = 0; q < ps.quadCount; q++) ps.GetQuad(q, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a pass that means nothing, as a system with no particles would allocate
        // nothing either.
        Assert.True(ps.particleCount > 50);
    }
}
