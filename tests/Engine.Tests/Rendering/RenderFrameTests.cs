/*
 * Checks what RenderFrameBuilder collects for a camera: opaque draws, transparent draws sorted by
 * distance, and the vertices generated for lines. Tests place components with Add, mostly at
 * positive Z before a camera at the origin, and call Build for a fresh frame. Meshes appear as
 * draws with a world matrix and a surface, while lines become quads of four vertices in a shared
 * vertex list and enter the transparent order as batches. Building again after changing a
 * component shows the new state.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderFrameTests : EngineTest
{
    private static RenderFrame Build(Camera camera)
    {
        var frame = new RenderFrame();
        RenderFrameBuilder.Build(camera, frame);
        return frame;
    }

    private static T Add<T>(string name, Vector3 position) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        return go.AddComponent<T>()!;
    }

    [Fact]
    public void Opaque_surfaces_are_apart_and_transparent_ones_come_farthest_first()
    {
        var camera = Add<Camera>("Camera", Vector3.Zero);
        var glass = new Material { BlendMode = BlendMode.Transparent, Color = Color.White.WithAlpha(0.5f) };
        Add<MeshRenderer>("Near glass", new Vector3(0f, 0f, 2f)).SharedMaterial = glass;
        Add<MeshRenderer>("Far glass", new Vector3(0f, 0f, 9f)).SharedMaterial = glass;
        Add<MeshRenderer>("Solid", new Vector3(0f, 0f, 5f));
        var line = Add<LineRenderer>("Beam", Vector3.Zero);
        // Three points make two segments at distance 5, which places the beam between the glass at
        // 9 and at 2.
        line.SetPositions([new Vector3(-1f, 0f, 5f), new Vector3(1f, 0f, 5f), new Vector3(1f, 1f, 5f)]);

        var frame = Build(camera);

        Assert.Single(frame.Opaque);
        // Only entries that are not batches index TransparentMeshes, so IsBatch has to be tested
        // before the lookup.
        var order = frame.TransparentOrder.Select(t => t.IsBatch ? "line" : frame.TransparentMeshes[t.Index].World.Translation.Z.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(["9", "line", "2"], order);
        // The line's two segments give 2 × 4 = 8 vertices; the meshes add none. The four draws are
        // one solid, two glass and one line batch.
        Assert.Equal(8, frame.VertexCount);
        Assert.Equal(4, frame.DrawCount);
    }

    [Fact]
    public void Many_transparent_surfaces_sort_farthest_first()
    {
        var camera = Add<Camera>("Camera", Vector3.Zero);
        var glass = new Material { BlendMode = BlendMode.Transparent };
        // The constant seed gives the same 200 positions on each run.
        var random = new RandomSource(3);
        for (int i = 0; i < 200; i++)
        {
            Add<MeshRenderer>("Glass " + i, new Vector3(random.Range(-5f, 5f), 0f, random.Range(1f, 50f))).SharedMaterial = glass;
        }

        var distances = Build(camera).TransparentOrder.Select(t => t.Distance).ToArray();

        Assert.Equal(200, distances.Length);
        Assert.Equal(distances.OrderByDescending(d => d), distances);
    }

    [Fact]
    public void Disabled_renderers_and_layers_outside_the_culling_mask_are_left_out()
    {
        var camera = Add<Camera>("Camera", Vector3.Zero);
        Add<MeshRenderer>("Seen", new Vector3(0f, 0f, 5f));
        Add<MeshRenderer>("Off", new Vector3(0f, 0f, 5f)).Enabled = false;
        var hidden = Add<MeshRenderer>("Other layer", new Vector3(0f, 0f, 5f));
        hidden.SceneObject.Layer = 5;
        // Clears bit 5 alone, so layer 5 is hidden and the rest stay visible. With Everything the
        // count rises to 2, not 3, because the disabled renderer is still left out.
        camera.CullingMask = ~(1 << 5);

        Assert.Single(Build(camera).Opaque);
        camera.CullingMask = LayerMask.Everything;
        Assert.Equal(2, Build(camera).Opaque.Count);
    }

    [Fact]
    public void Each_material_slot_draws_and_blend_shapes_bend_the_mesh()
    {
        var camera = Add<Camera>("Camera", Vector3.Zero);
        var body = Add<SkinnedMeshRenderer>("Body", new Vector3(0f, 0f, 5f));
        body.SharedMaterials = [new Material { Color = Color.Red }, new Material { Color = Color.Blue }];
        int swell = body.AddBlendShape("Swell", new Vector3(2f, 2f, 2f), Vector3.Zero);
        // Weights run to 100, so 50 goes halfway from scale 1 to the shape's 2, giving the 1.5
        // expected in M11. Both material slots share that matrix.
        body.SetBlendShapeWeight(swell, 50f);

        var frame = Build(camera);

        Assert.Equal([Color.Red, Color.Blue], frame.Opaque.Select(d => d.Surface.Color));
        Assert.All(frame.Opaque, d => Assert.Equal(1.5f, d.World.M11, 4));
        // Only one shape exists, so index 3 is out of range; that logs an error and does not
        // throw.
        body.SetBlendShapeWeight(3, 10f);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("blend shape 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_follow_their_widths_and_the_scrolled_texture_offset()
    {
        var camera = Add<Camera>("Camera", Vector3.Zero);
        var line = Add<LineRenderer>("Beam", Vector3.Zero);
        line.SetPositions([new Vector3(-1f, 0f, 5f), new Vector3(1f, 0f, 5f)]);
        line.StartWidth = 0.4f;
        line.EndWidth = 0.2f;
        var block = new MaterialPropertyBlock();
        block.SetVector(Shader.MainTexStId, new Vector4(2f, 1f, -0.25f, 0f));
        line.SetPropertyBlock(block);

        var v = Build(camera).Vertices;

        // Corners 0 and 3 are the two sides of the quad's start, 1 and 2 those of its end. U is
        // position × tiling + offset: 0 × 2 - 0.25 = -0.25 at the start and 1 × 2 - 0.25 = 1.75 at
        // the end.
        Assert.Equal(0.4f, Vector3.Distance(v[0].Position, v[3].Position), 4);
        Assert.Equal(0.2f, Vector3.Distance(v[1].Position, v[2].Position), 4);
        Assert.Equal(-0.25f, v[0].UV.X, 4);
        Assert.Equal(1.75f, v[1].UV.X, 4);
    }

    [Fact]
    public void A_two_point_beam_shows_every_key_of_its_width_curve_and_colour_gradient()
    {
        var camera = Add<Camera>("Camera", Vector3.Zero);
        var beam = Add<LineRenderer>("Beam", Vector3.Zero);
        beam.SetPositions([new Vector3(-1f, 0f, 5f), new Vector3(1f, 0f, 5f)]);
        beam.ColorGradient = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.5f, Color.Red), new GradientKey(1f, Color.Blue.WithAlpha(0.5f)));
        beam.WidthCurve = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(0.5f, 0.5f), new Keyframe(1f, 0.1f));
        beam.WidthMultiplier = 2f;

        var v = Build(camera).Vertices;

        // Each quad's ends carry the curve and gradient where they stand along the beam.
        Assert.True(v.Length >= 16 * 4, $"the beam should bend its width smoothly ({v.Length / 4} quads)");
        // Stepping by two visits corners 0 and 2 of each quad, and i ^ 3 finds the corner across:
        // 0 pairs with 3, 2 with 1, 4 with 7. Each end of a quad is thus checked once.
        for (int i = 0; i < v.Length; i += 2)
        {
            var across = v[i].Position - v[i ^ 3].Position;
            // X runs from -1 to 1 along the beam, so this maps it to 0 to 1.
            float t = (v[i].Position.X + 1f) / 2f;
            Assert.Equal(beam.WidthAt(t), across.Length(), 4);
            Assert.Equal(beam.ColorAt(t), v[i].Color);
        }

        // The middle key has width 0.5 × 2 = 1, so its vertices lie 0.5 from the axis. Finding one
        // at X = 0 shows that the beam is split exactly at the key.
        Assert.Contains(v.ToArray(), x => MathF.Abs(x.Position.X) < 1e-5f && x.Color == Color.Red && MathF.Abs(x.Position.Y) > 0.49f);
        Assert.Equal(1f, beam.WidthAt(0.5f), 4);
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue.WithAlpha(0.5f), 0.5f), beam.ColorAt(0.75f));
        Assert.Equal(0.2f, Vector3.Distance(v[0].Position, v[3].Position), 4);

        // Without keys the start and end values still run along the line, times the multiplier.
        beam.WidthCurve = new AnimationCurve();
        beam.ColorGradient = new Gradient();
        beam.StartWidth = 0.3f;
        beam.EndWidth = 0.1f;
        // Midway the width is (0.3 + 0.1) / 2 × 2 = 0.4. A straight taper needs no splitting, so
        // one quad of four vertices is enough.
        Assert.Equal(0.4f, beam.WidthAt(0.5f), 4);
        Assert.Equal(4, Build(camera).VertexCount);
    }
}
