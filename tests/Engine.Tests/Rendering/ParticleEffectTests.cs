/*
 * Exercises particle systems from emission to the drawn frame: values over a life, emission
 * shapes, mesh sources, cloning, sheet frames, blend modes and allocation. Tests build a system
 * with Quiet, add a burst or call Emit so that the particle count is known, advance with Step
 * where time matters, and read the particles back through Live. A burst at time 0 leaves its
 * particle at age zero after the first step, so expected ages count the steps after that one.
 * Positions are compared with scene coordinates in world simulation space, or after an explicit
 * transform.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>What elemental effects need of particles: values over a particle's life, emission shapes, texture sheets, blending, and pooled replays that allocate nothing.</summary>
public sealed class ParticleEffectTests : EngineTest
{
    /// <summary>A seeded system that emits nothing by itself: particles come from bursts or <see cref="ParticleSystem.Emit"/>.</summary>
    private static ParticleSystem Quiet(string name = "Effect", float lifetime = 1f)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        // Without this the fixed seed below would not be used and the sampled positions would
        // differ from run to run.
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 9;
        ps.Main.StartLifetime = lifetime;
        // A speed of 1 makes the velocity equal to the emission direction, which the shape tests
        // rely on.
        ps.Main.StartSpeed = 1f;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }

    private static Particle[] Live(ParticleSystem ps)
    {
        // Sized to the live count, so the array has no empty tail and its length can be asserted.
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    /// <summary>
    /// With a 1 s life, five frames after the first give age 0.5: size 2 * 0.5 = 1, green, blue and
    /// alpha 1 - 0.5 = 0.5, and height 2 * 0.5 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, 1f, 0f)]
    [InlineData(5, 1f, 0.5f, 1f)]
    [InlineData(9, 0.2f, 0.1f, 1.8f)]
    public void Size_colour_and_velocity_follow_the_particle_s_age(int frames, float size, float fade, float height)
    {
        var ps = Quiet();
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = 2f;
        ps.Shape.Enabled = false;
        ps.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 1 });
        // No curve is set, so the test relies on the default one, which shrinks the size in a
        // straight line from full to nothing.
        ps.SizeOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.Red.WithAlpha(0f));
        ps.VelocityOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.Y = 2f;

        Step(1 + frames, 0.1f);

        var p = Assert.Single(Live(ps));
        Assert.Equal(frames * 0.1f, p.NormalizedAge, 4);
        Assert.Equal(size, ps.GetCurrentSize(p), 4);
        var colour = ps.GetCurrentColor(p);
        Assert.Equal((1f, fade, fade, fade), (colour.R, MathF.Round(colour.G, 4), MathF.Round(colour.B, 4), MathF.Round(colour.A, 4)));
        Assert.Equal(height, p.Position.Y, 4);
        // Velocity over lifetime moves the position without being added to the particle's own
        // velocity.
        Assert.Equal(Vector3.Zero, p.Velocity);
    }

    [Fact]
    public void Velocity_over_lifetime_in_world_axes_ignores_the_system_s_turn()
    {
        var ps = Quiet();
        ps.Main.StartSpeed = 0f;
        ps.Shape.Enabled = false;
        // The quarter turn lays the system's own y axis along world z, so a drift wrongly taken in
        // local axes would show up in z and not in y.
        ps.Transform.Rotation = Quat.Euler(-90f, 0f, 0f);
        ps.VelocityOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.Y = 1f;
        ps.VelocityOverLifetime.Space = ParticleSimulationSpace.World;
        ps.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 1 });

        Step(6, 0.1f);

        // The system simulates in its default local space, so the position is turned into world
        // space first. Six steps give five of motion, 0.5 s at speed 1.
        var world = Vector3.Transform(Assert.Single(Live(ps)).Position, ps.Transform.LocalToWorld);
        Assert.Equal(0.5f, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);
    }

    public static TheoryData<string> Shapes => new() { "box", "edge", "triangles", "sphere renderer", "cube renderer" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_emits_inside_or_on_itself(string shape)
    {
        var ps = Quiet();
        // Positions can then be compared directly with world coordinates, also for the ball, which
        // stands away from the system.
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        var centre = Vector3.Zero;
        switch (shape)
        {
            case "box":
                ps.Shape.Shape = ParticleShapeType.Box;
                ps.Shape.Scale = new Vector3(2f, 4f, 6f);
                break;
            case "edge":
                ps.Shape.Shape = ParticleShapeType.Edge;
                ps.Shape.Radius = 1.5f;
                break;
            case "triangles":
                // A big triangle on the ground and a small one above it, a quarter its area.
                ps.Shape.SetMesh(
                    [new(0f, 0f, 0f), new(2f, 0f, 0f), new(0f, 0f, 2f), new(0f, 5f, 0f), new(1f, 5f, 0f), new(0f, 5f, 1f)],
                    [0, 1, 2, 3, 4, 5]);
                break;
            case "sphere renderer":
                var ball = new SceneObject("Ball").AddComponent<MeshRenderer>();
                ball.Shape = PrimitiveShape.Sphere;
                ball.Transform.Position = centre = new Vector3(0f, 2f, 0f);
                // The sphere primitive has a radius of 0.5, so a scale of 2 gives the radius of 1
                // checked below.
                ball.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                ps.Shape.Shape = ParticleShapeType.Mesh;
                ps.Shape.MeshRenderer = ball;
                break;
            default:
                // The renderer sits on the system's own object and is not assigned to
                // Shape.MeshRenderer, so this covers finding it there.
                ps.SceneObject.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cube;
                ps.Shape.Shape = ParticleShapeType.Mesh;
                break;
        }

        ps.Emit(400);

        var particles = Live(ps);
        Assert.Equal(400, particles.Length);
        const float e = 1e-4f;
        foreach (var p in particles)
        {
            var at = p.Position;
            var dir = p.Velocity;
            Assert.Equal(1f, dir.Length(), 4);
            switch (shape)
            {
                case "box":
                    // Scale holds full side lengths, so a box of 2 by 4 by 6 reaches 1, 2 and 3
                    // from its centre.
                    Assert.True(MathF.Abs(at.X) <= 1f + e && MathF.Abs(at.Y) <= 2f + e && MathF.Abs(at.Z) <= 3f + e, $"{at} is outside the box");
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                case "edge":
                    Assert.True(MathF.Abs(at.X) <= 1.5f + e && at.Y == 0f && at.Z == 0f, $"{at} is off the edge");
                    break;
                case "triangles":
                    // The slanted side is x + z = 2 on the ground triangle and x + z = 1 on the
                    // upper one.
                    bool low = MathF.Abs(at.Y) < e && at.X >= -e && at.Z >= -e && at.X + at.Z <= 2f + e;
                    bool high = MathF.Abs(at.Y - 5f) < e && at.X >= -e && at.Z >= -e && at.X + at.Z <= 1f + e;
                    Assert.True(low || high, $"{at} is on neither triangle");
                    // The direction comes from the winding: the first edge (2, 0, 0) crossed with
                    // the second (0, 0, 2) points down.
                    Assert.Equal(-Vector3.UnitY, dir);
                    break;
                case "sphere renderer":
                    Assert.Equal(1f, Vector3.Distance(at, centre), 3);
                    Assert.True(Vector3.Dot(dir, Vector3.Normalize(at - centre)) > 0.999f, $"{dir} does not point out of the ball at {at}");
                    break;
                default:
                    // On the surface of a unit cube the largest coordinate is 0.5 in size,
                    // whichever face the point is on.
                    float outer = MathF.Max(MathF.Abs(at.X), MathF.Max(MathF.Abs(at.Y), MathF.Abs(at.Z)));
                    Assert.Equal(0.5f, outer, 4);
                    // The direction is the normal of the face hit, and each face lies 0.5 from the
                    // centre along its normal.
                    Assert.Equal(0.5f, Vector3.Dot(at, dir), 4);
                    break;
            }
        }

        // Spread over the whole shape, not heaped in one place.
        switch (shape)
        {
            case "box":
                Assert.True(particles.Max(p => p.Position.Z) > 2.5f && particles.Min(p => p.Position.Z) < -2.5f);
                break;
            case "edge":
                Assert.True(particles.Max(p => p.Position.X) > 1.3f && particles.Min(p => p.Position.X) < -1.3f);
                break;
            case "triangles":
                // Triangles must be picked by area. The areas are 2 and 0.5, so the upper one
                // should get a fifth of 400, about 80; an even pick would give about 200.
                Assert.InRange(particles.Count(p => p.Position.Y > 1f), 50, 110);
                break;
        }
    }

    [Fact]
    public void A_renderer_drawing_a_model_file_lends_its_triangles_and_a_bad_file_falls_back_to_its_shape()
    {
        using var assets = new TempAssets();
        // A 2 m square at height 3, facing up (OBJ is right-handed: z is mirrored on reading).
        assets.Write("meshes/pad.obj", "v -1 3 -1\nv 1 3 -1\nv 1 3 1\nv -1 3 1\nf 1 4 3 2\n");
        // The face names three vertices, but the file defines none, so it yields no usable
        // triangles.
        assets.Write("meshes/broken.obj", "f 1 2 3\n");
        var ps = Quiet();
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        var pad = ps.SceneObject.AddComponent<MeshRenderer>();
        pad.Mesh = Engine.Data.AssetDatabase.Load<Mesh>("meshes/pad.obj");
        ps.Shape.Shape = ParticleShapeType.Mesh;

        ps.Emit(200);
        Assert.All(Live(ps), p =>
        {
            Assert.True(MathF.Abs(p.Position.Y - 3f) < 1e-4f && MathF.Abs(p.Position.X) <= 1f + 1e-4f && MathF.Abs(p.Position.Z) <= 1f + 1e-4f, $"{p.Position} is off the pad");
            // In the file the winding faces up. Mirroring z alone would turn the square over, so
            // the reader must keep its facing for this to hold.
            Assert.Equal(Vector3.UnitY, p.Velocity);
        });

        // Removes the 200 particles from the pad; Live would otherwise return them with the new
        // ones and fail the check on the cube.
        ps.Clear();
        pad.Mesh = Engine.Data.AssetDatabase.Load<Mesh>("meshes/broken.obj");
        ps.Emit(50);
        // The renderer falls back to its primitive shape, left at the default unit cube, so
        // particles lie 0.5 out on some axis.
        Assert.All(Live(ps), p => Assert.Equal(0.5f, MathF.Max(MathF.Abs(p.Position.X), MathF.Max(MathF.Abs(p.Position.Y), MathF.Abs(p.Position.Z))), 4));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("meshes/broken.obj", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copied_effect_emits_from_its_own_copy_of_the_renderer_it_names()
    {
        var root = new SceneObject("Frozen");
        var shell = new SceneObject("Shell").AddComponent<MeshRenderer>();
        shell.Shape = PrimitiveShape.Sphere;
        shell.Transform.SetParent(root.Transform, false);
        var mist = Quiet("Mist");
        mist.Transform.SetParent(root.Transform, false);
        mist.Main.SimulationSpace = ParticleSimulationSpace.World;
        mist.Shape.Shape = ParticleShapeType.Mesh;
        mist.Shape.MeshRenderer = shell;

        var copy = SceneObject.Instantiate(root);
        // Moved after cloning, so particles from the original shell would appear around the origin
        // instead of x = 10.
        copy.Transform.Position = new Vector3(10f, 0f, 0f);
        var copiedMist = copy.GetComponentInChildren<ParticleSystem>()!;
        copiedMist.Emit(50);

        Assert.Same(copy.GetComponentInChildren<MeshRenderer>(), copiedMist.Shape.MeshRenderer);
        // The shell is not scaled here, so its radius is the primitive's 0.5.
        Assert.All(Live(copiedMist), p => Assert.Equal(0.5f, Vector3.Distance(p.Position, new Vector3(10f, 0f, 0f)), 3));
    }

    [Fact]
    public void A_texture_sheet_plays_its_frames_over_each_life_and_the_quad_shows_the_frame()
    {
        var ps = Quiet();
        ps.Main.StartSpeed = 0f;
        ps.Shape.Enabled = false;
        ps.TextureSheet.Enabled = true;
        ps.TextureSheet.Columns = 2;
        ps.TextureSheet.Rows = 2;
        ps.BlendMode = ParticleBlendMode.Additive;
        ps.SharedMaterial = new Material { BlendMode = BlendMode.Transparent };
        ps.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 1 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        var frame = new RenderFrame();

        // Fires the burst and leaves the particle at age 0, so the loop reads first and steps
        // afterwards.
        Step(1, 0.125f);
        var seen = new List<(int Frame, Vector2 Min, Vector2 Max)>();
        for (int k = 0; k < 8; k++)
        {
            RenderFrameBuilder.Build(camera, frame);
            var v = frame.Vertices;
            // Vertices 0 and 2 are opposite corners of the quad; taking their minimum and maximum
            // makes the result independent of which corner comes first.
            seen.Add((ps.GetSheetFrame(Live(ps)[0]), Vector2.Min(v[0].UV, v[2].UV), Vector2.Max(v[0].UV, v[2].UV)));
            Step(1, 0.125f);
        }

        // Ages 0 to 0.875 in eighths: a quarter of the life per frame, read left to right from the top row.
        Assert.Equal([0, 0, 1, 1, 2, 2, 3, 3], seen.Select(s => s.Frame));
        // Frame 1 is the right column of the top row, and v = 0 is the top edge of the sheet.
        // Frame 2 then starts the lower row at the left.
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(1f, 0.5f)), (seen[2].Min, seen[2].Max));
        Assert.Equal((new Vector2(0f, 0.5f), new Vector2(0.5f, 1f)), (seen[4].Min, seen[4].Max));
        // The system's own blend mode wins over the material's Transparent, and the check below
        // reverses the pair.
        Assert.Equal(BlendMode.Additive, frame.Batches[0].Surface.Mode);

        ps.TextureSheet.Cycles = 2;
        // Age 0.7 over two cycles is 1.4, that is 0.4 into the second pass, and 0.4 * 4 = 1.6
        // falls in frame 1.
        Assert.Equal(1, ps.GetSheetFrame(new Particle { StartLifetime = 1f, RemainingLifetime = 0.3f }));
        ps.BlendMode = ParticleBlendMode.Alpha;
        ps.SharedMaterial = new Material { BlendMode = BlendMode.Additive };
        // The burst particle has reached the end of its 1 s life after the loop, so a new one is
        // needed for a batch to exist.
        ps.Emit(1);
        RenderFrameBuilder.Build(camera, frame);
        Assert.Equal(BlendMode.Transparent, frame.Batches[0].Surface.Mode);
    }

    [Fact]
    public void Replaying_a_pooled_effect_with_a_child_allocates_nothing()
    {
        var effect = Quiet("Hit");
        effect.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 30 });
        effect.Trails.Enabled = true;
        var child = Quiet("Sparks");
        child.Transform.SetParent(effect.Transform, false);
        child.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 20 });
        child.Shape.Shape = ParticleShapeType.Box;

        // One pooled reuse, going through both ways of stopping as well as Simulate and Pause. The
        // calls go to the parent alone and must reach the child.
        void Cycle()
        {
            effect.StopAndClear();
            effect.Play();
            Step(2);
            effect.Stop();
            effect.Clear();
            effect.Simulate(0.05f);
            effect.Play();
            effect.Pause();
        }

        // A first cycle outside the measurement lets buffers grow and one-time setup happen, so
        // that the count covers replays.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Exactly one burst is alive in each system, so no particles pile up from earlier cycles.
        Assert.Equal(30, effect.ParticleCount);
        Assert.Equal(20, child.ParticleCount);
    }
}
