using System.Numerics;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Tests.Rendering;

namespace Gildmere.Engine.Tests.Particles;

public sealed class ParticleDrawingTests
{
    private const double Frame = 0.1;

    [Fact]
    public void Each_live_particle_is_one_square_facing_the_camera_in_its_colour()
    {
        using var fixture = new RenderFixture();
        var camera = RenderFixture.AddCamera("eye");
        camera.Transform.Position = new Vector3(3, 2, -5);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var system = Burst("sparks", ParticleBlending.Additive, lifetime: 0.15f);
        system.StartSize = 0.5f;
        system.StartColor = new Vector4(1, 0.5f, 0.25f, 0.8f);
        system.Emit(3);
        fixture.Host.Step(1, Frame);
        system.Emit(4);

        Step(fixture, Frame);

        // The first three have outlived their 0.15 s: four squares for the four live particles.
        var mesh = Assert.Single(ParticleDraws(fixture)).Mesh;
        var particles = system.Particles.ToArray();
        Assert.Equal(4, particles.Length);
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(24, mesh.GetIndices().Length);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        var right = camera.Transform.Right * 0.5f;
        var up = camera.Transform.Up * 0.5f;
        for (var q = 0; q < 4; q++)
        {
            var corners = vertices[(q * 4)..(q * 4 + 4)];
            var centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
            Assert.Contains(particles, p => Vector3.Distance(p.Position, centre) < 1e-4f);
            Near.Equal(right, corners[1] - corners[0]);
            Near.Equal(up, corners[0] - corners[3]);
            Near.Equal(right, corners[2] - corners[3]);
            Assert.All(colors[(q * 4)..(q * 4 + 4)], c => Assert.Equal(new ColorF(1, 0.5f, 0.25f, 0.8f), c));
        }
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetIndices()[..6]);
    }

    [Fact]
    public void Systems_and_trails_draw_after_the_opaque_renderers_back_to_front_each_in_the_pass_of_its_blending()
    {
        using var fixture = new RenderFixture();
        RenderFixture.AddCamera("eye");
        RenderFixture.AddCube("wall", new Material(Shader.Find("Lit")), new Vector3(0, 0, 20));
        var near = Burst("near", ParticleBlending.Additive);
        near.Transform.Position = new Vector3(0, 0, 3);
        var far = Burst("far", ParticleBlending.Alpha);
        far.Transform.Position = new Vector3(1, 0, 10);
        near.Emit(2);
        far.Emit(2);
        var comet = new SceneObject("comet").AddComponent<TrailRenderer>();
        comet.Blending = ParticleBlending.Additive;
        comet.Transform.Position = new Vector3(0, 0, 6);
        fixture.Host.Step(1, Frame);
        comet.Transform.Position = new Vector3(1, 0, 6);

        var draws = fixture.Frame().OfType<RecordedDraw>().ToList();

        // The image then goes to the screen through a copy.
        Assert.Equal(["Lit", "Particle", "Particle", "Particle", "Copy"], draws.Select(d => d.Shader.Name));
        var particles = draws[1..4];
        Assert.Equal([BlendMode.Alpha, BlendMode.Additive, BlendMode.Additive], particles.Select(d => d.Shader.Passes[d.Pass].State.Blend));
        Assert.All(particles, d => Assert.False(d.Shader.Passes[d.Pass].State.DepthWrite));
        // Far system, trail, near system: the trail's mesh is the one with two vertices a point.
        Assert.Equal([8, 2 * comet.Points.Length, 8], particles.Select(d => d.Mesh.VertexCount));
        // Particles in the passes that round their squares, the trail in a plain one.
        Assert.Equal(["Alpha", "TrailAdditive", "Additive"], particles.Select(d => d.Shader.Passes[d.Pass].Name));

        comet.Blending = ParticleBlending.Alpha;
        var trailDraw = ParticleDraws(fixture.Frame())[1];
        Assert.Equal(BlendMode.Alpha, trailDraw.Shader.Passes[trailDraw.Pass].State.Blend);
        Assert.Equal("TrailAlpha", trailDraw.Shader.Passes[trailDraw.Pass].Name);
    }

    [Fact]
    public void An_alpha_blended_systems_particles_are_drawn_farthest_first()
    {
        using var fixture = new RenderFixture();
        RenderFixture.AddCamera("eye").Transform.Position = new Vector3(0, 0, -5);
        var system = Burst("smoke", ParticleBlending.Alpha);
        system.StartSpeed = 4;
        system.ConeAngle = 80;
        system.Emit(40);

        Step(fixture, 0.5);

        var vertices = Assert.Single(ParticleDraws(fixture)).Mesh.Vertices;
        var depths = Enumerable.Range(0, 40).Select(q => vertices[q * 4].Z).ToArray();
        Assert.Equal(depths.OrderDescending(), depths);
        Assert.True(depths[0] - depths[^1] > 0.5f, "the particles spread in depth");
    }

    [Fact]
    public void Each_camera_draws_the_particles_and_trails_of_the_layers_it_shows()
    {
        using var fixture = new RenderFixture();
        var blind = RenderFixture.AddCamera("blind", depth: 0, new RenderTexture(8, 8, 16));
        blind.LayerMask = ~(1 << 4);
        var seeing = RenderFixture.AddCamera("seeing", depth: 1, new RenderTexture(8, 8, 16));
        var system = Burst("sparks", ParticleBlending.Additive);
        system.SceneObject.Layer = 4;
        system.Emit(1);
        var trail = new SceneObject("comet") { Layer = 4 }.AddComponent<TrailRenderer>();
        fixture.Host.Step(1, Frame);
        trail.Transform.Position = Vector3.UnitX;

        var draws = ParticleDraws(fixture.Frame());

        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Same(seeing.TargetTexture, d.Target));
        blind.LayerMask = -1;
        Assert.Equal(4, ParticleDraws(fixture.Frame()).Count);
    }

    [Fact]
    public void Local_particles_move_and_scale_with_their_object_and_world_particles_stay_where_they_were_emitted()
    {
        using var fixture = new RenderFixture();
        RenderFixture.AddCamera("eye").Transform.Position = new Vector3(0, 0, -5);
        var local = Burst("local", ParticleBlending.Additive);
        var world = Burst("world", ParticleBlending.Additive);
        world.SimulationSpace = SimulationSpace.World;
        local.Emit(1);
        world.Emit(1);
        fixture.Host.Step(1, Frame);

        foreach (var system in new[] { local, world })
        {
            system.Transform.Position = new Vector3(2, 0, 0);
            system.Transform.LocalScale = new Vector3(1, 2, 1);
        }
        var draws = ParticleDraws(fixture.Frame());

        var (localQuad, worldQuad) = (draws[0].Mesh.Vertices, draws[1].Mesh.Vertices);
        Near.Equal(new Vector3(2, 0, 0), (localQuad[0] + localQuad[2]) / 2);
        Near.Equal(new Vector3(2, 0, 0), localQuad[1] - localQuad[0]);
        Near.Equal(Vector3.Zero, (worldQuad[0] + worldQuad[2]) / 2);
        Near.Equal(Vector3.UnitX, worldQuad[1] - worldQuad[0]);
    }

    [Fact]
    public void A_trail_is_a_ribbon_across_the_line_of_sight_as_wide_and_coloured_as_each_points_age()
    {
        using var fixture = new RenderFixture();
        RenderFixture.AddCamera("eye").Transform.Position = new Vector3(0, 0, -5);
        var obj = new SceneObject("comet");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 1;
        trail.StartWidth = 1;
        trail.EndWidth = 0.2f;
        trail.WidthMultiplier = 0.5f;
        trail.StartColor = new Vector4(1, 0, 0, 1);
        trail.EndColor = new Vector4(0, 0, 1, 0);
        trail.MinVertexDistance = 0;

        // A trail that has not moved yet has nothing to show.
        Assert.Empty(ParticleDraws(fixture.Frame()));

        for (var frame = 1; frame <= 4; frame++)
        {
            obj.Transform.Position = new Vector3(0.5f * frame, 0, 0);
            fixture.Frame();
        }

        var mesh = Assert.Single(ParticleDraws(fixture.Device.Calls)).Mesh;
        var points = trail.Points.ToArray();
        Assert.True(points.Length >= 4, $"{points.Length} points");
        Assert.Equal(2 * points.Length, mesh.VertexCount);
        Assert.Equal(6 * (points.Length - 1), mesh.GetIndices().Length);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        for (var i = 0; i < points.Length; i++)
        {
            // Seen from straight ahead, the side of a ribbon along x is y.
            var half = new Vector3(0, trail.WidthAt(points[i].Age) / 2, 0);
            Near.Equal(points[i].Position + half, vertices[2 * i]);
            Near.Equal(points[i].Position - half, vertices[2 * i + 1]);
            Assert.Equal(ColorF.FromVector(trail.ColorAt(points[i].Age)), colors[2 * i]);
        }
        Assert.Equal(0.5f * 0.2f + 0.5f * 0.8f * (1 - points[0].Age), trail.WidthAt(points[0].Age), 1e-5f);
        Assert.Equal(0.5f, trail.WidthAt(points[^1].Age), 1e-5f);
    }

    [Fact]
    public void Steady_frames_of_particles_and_trails_allocate_nothing()
    {
        using var host = TestHost.Start();
        RenderFixture.AddCamera("eye").Transform.Position = new Vector3(0, 0, -10);
        RenderFixture.AddCube("wall", new Material(Shader.Find("Lit")), new Vector3(0, 0, 5));
        var sparks = Burst("sparks", ParticleBlending.Additive, lifetime: 1);
        sparks.RatePerSecond = 2000;
        sparks.MaxParticles = 2000;
        sparks.Play();
        var smoke = Burst("smoke", ParticleBlending.Alpha, lifetime: 1);
        smoke.RatePerSecond = 300;
        smoke.SimulationSpace = SimulationSpace.World;
        smoke.Play();
        var comet = new SceneObject("comet");
        comet.AddComponent<TrailRenderer>().Time = 0.5f;
        comet.AddComponent<Circling>();
        host.Step(240, 1 / 60.0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120, 1 / 60.0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(sparks.ParticleCount, 1900, 2000);
        Assert.True(comet.GetComponent<TrailRenderer>()!.Points.Length > 10);
        Assert.Equal(0, allocated);
    }

    private sealed class Circling : Component
    {
        protected internal override void OnUpdate()
        {
            var angle = (float)Time.TimeSinceStart * 3;
            Transform.Position = new Vector3(MathF.Cos(angle) * 3, MathF.Sin(angle) * 3, 0);
        }
    }

    private static ParticleSystem Burst(string name, ParticleBlending blending, float lifetime = 5)
    {
        var system = new SceneObject(name).AddComponent<ParticleSystem>();
        system.PlayOnStart = false;
        system.StartSpeed = 0;
        system.Lifetime = lifetime;
        system.Blending = blending;
        return system;
    }

    private static void Step(RenderFixture fixture, double seconds)
    {
        fixture.Device.Forget();
        fixture.Host.Step(1, seconds);
    }

    private static List<RecordedDraw> ParticleDraws(RenderFixture fixture) => ParticleDraws(fixture.Device.Calls);

    private static List<RecordedDraw> ParticleDraws(IEnumerable<RecordedCall> calls) =>
        [.. calls.OfType<RecordedDraw>().Where(d => d.Shader.Name == "Particle")];
}
