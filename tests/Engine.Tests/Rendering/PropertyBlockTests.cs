/*
 * Checks how a MaterialPropertyBlock overlays a renderer's shared material, judged by the surface
 * values that reach the built frame. Most tests create a scene with MakeRenderer, hand over one or
 * more blocks, then call Frame, which runs RenderFrameBuilder and returns the collected draws. The
 * builder receives just a camera and finds the renderers itself, so all setup has to be finished
 * before Frame is called.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PropertyBlockTests : EngineTest
{
    /// <summary>
    /// The returned material is the same instance the renderer holds, so a test can check that a
    /// block leaves it untouched. Its red colour and zero dissolve are the values that show
    /// wherever a block sets nothing.
    /// </summary>
    private static (MeshRenderer Renderer, Material Shared) MakeRenderer(string name = "Body")
    {
        var go = new SceneObject(name);
        go.Transform.Position = new Vector3(0f, 0f, 5f);
        var r = go.AddComponent<MeshRenderer>();
        var m = new Material { Color = Color.Red, Dissolve = 0f };
        r.SharedMaterial = m;
        return (r, m);
    }

    /// <summary>
    /// Each call adds another camera object to the scene.
    /// </summary>
    private static RenderFrame Frame()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var frame = new RenderFrame();
        RenderFrameBuilder.Build(cam, frame);
        return frame;
    }

    [Fact]
    public void Two_sets_in_one_frame_draw_the_last_block_with_all_its_values()
    {
        var (r, _) = MakeRenderer();
        var block = new MaterialPropertyBlock();
        block.SetFloat(Shader.DissolveAmountId, 0.3f);
        r.SetPropertyBlock(block);
        // The block still holds the dissolve from the first set, so the second set carries all
        // three values and 0.3 must survive.
        block.SetColor("_Color", Color.Blue);
        block.SetVector(Shader.MainTexStId, new Vector4(2f, 1f, 0.5f, 0f));
        r.SetPropertyBlock(block);

        var s = Assert.Single(Frame().Opaque).Surface;

        Assert.Equal(0.3f, s.Dissolve);
        Assert.Equal(Color.Blue, s.Color);
        Assert.Equal(new Vector4(2f, 1f, 0.5f, 0f), s.TextureST);
    }

    [Fact]
    public void The_renderer_keeps_a_copy_so_later_changes_to_the_block_need_another_set()
    {
        var (r, _) = MakeRenderer();
        var block = new MaterialPropertyBlock();
        block.SetColor(Shader.ColorId, Color.Green);
        r.SetPropertyBlock(block);
        // This change comes after the set and is not followed by another, so both the frame and
        // the block read back must still show green.
        block.SetColor(Shader.ColorId, Color.Blue);

        Assert.Equal(Color.Green, Assert.Single(Frame().Opaque).Surface.Color);
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Color.Green, read.GetColor("_Color"));
    }

    [Fact]
    public void Clearing_then_setting_leaves_only_the_new_properties_over_the_shared_material()
    {
        var (r, shared) = MakeRenderer();
        var block = new MaterialPropertyBlock();
        block.SetColor(Shader.ColorId, Color.Blue);
        block.SetFloat(Shader.DissolveAmountId, 0.8f);
        r.SetPropertyBlock(block);
        // Null removes the block altogether. Blue must not return with the next block, which sets
        // only the dissolve, so the colour falls back to the material's red.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);

        var next = new MaterialPropertyBlock();
        next.SetFloat(Shader.DissolveAmountId, 0.25f);
        r.SetPropertyBlock(next);

        var s = Assert.Single(Frame().Opaque).Surface;
        Assert.Equal(Color.Red, s.Color);
        Assert.Equal(0.25f, s.Dissolve);
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void A_destroyed_renderer_ignores_blocks_and_is_not_drawn()
    {
        var (r, _) = MakeRenderer();
        var (other, _) = MakeRenderer("Other");
        EngineObject.Destroy(r);
        var block = new MaterialPropertyBlock();
        block.SetColor(Shader.ColorId, Color.Blue);

        // The same block goes to a destroyed and a live renderer. The first must drop it without
        // logging an error, while the second still turns blue.
        r.SetPropertyBlock(block);
        other.SetPropertyBlock(block);
        Step();

        Assert.False(r.HasPropertyBlock);
        var draw = Assert.Single(Frame().Opaque);
        Assert.Equal(Color.Blue, draw.Surface.Color);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// In the third row the material names _DissolveValue but the block sets _DissolveAmount, so
    /// 0.4 is not picked up and the dissolve stays 0.
    /// </summary>
    [Theory]
    [InlineData("_DissolveAmount", "_DissolveAmount", 0.7f, 0.7f)]
    [InlineData("_DissolveValue", "_DissolveValue", 0.4f, 0.4f)]
    [InlineData("_DissolveValue", "_DissolveAmount", 0.4f, 0f)]
    public void The_dissolve_follows_the_property_the_material_names(string materialProperty, string blockProperty, float value, float expected)
    {
        var (r, _) = MakeRenderer();
        r.SharedMaterial = new Material { BlendMode = BlendMode.Transparent, DissolveProperty = materialProperty };
        var block = new MaterialPropertyBlock();
        block.SetFloat(blockProperty, value);
        r.SetPropertyBlock(block);

        Assert.Equal(expected, Frame().TransparentMeshes.Single().Surface.Dissolve);
    }

    [Fact]
    public void Metal_and_texture_offset_reach_the_drawn_surface_and_material_reads_them_by_name()
    {
        var (r, shared) = MakeRenderer();
        shared.MainTextureScale = new Vector2(3f, 1f);
        Assert.Equal(new Vector4(3f, 1f, 0f, 0f), shared.GetVector("_MainTex_ST"));
        var block = new MaterialPropertyBlock();
        var st = shared.GetVector(Shader.MainTexStId);
        // Scale sits in X and Y, offset in Z and W. Starting from the material's vector keeps the
        // scale of 3, because the block replaces all four components: (3, 1, 0, 0) becomes (3, 1,
        // -0.5, 0).
        st.Z -= 0.5f;
        block.SetVector(Shader.MainTexStId, st);
        block.SetFloat(Shader.MetallicId, 1f);
        r.SetPropertyBlock(block);

        var s = Assert.Single(Frame().Opaque).Surface;
        Assert.Equal(new Vector4(3f, 1f, -0.5f, 0f), s.TextureST);
        Assert.Equal(1f, s.Metallic);
    }

    [Fact]
    public void Asking_for_a_renderers_own_material_copies_the_shared_one_once()
    {
        var (r, shared) = MakeRenderer();
        var (other, _) = MakeRenderer("Other");
        other.SharedMaterial = shared;

        // Reading Material puts a private copy in the renderer's SharedMaterial, so green stays
        // off the material that the other renderer uses. The second read must return that copy,
        // not make a new one.
        r.Material.Color = Color.Green;
        var again = r.Material;

        Assert.Same(again, r.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, other.SharedMaterial);
    }
}
