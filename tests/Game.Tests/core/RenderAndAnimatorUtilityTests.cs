/*
 * Checks how per-renderer material properties are batched through MaterialBlockLookup. Setters
 * queue a change, and the next frame's flush writes the collected block to the renderer, so the
 * tests call Step between setting and reading. They also cover a renderer destroyed while queued
 * and a reset followed by a new value.
 */
using Engine;
using Engine.Rendering;
using Utility.RenderUtils;

namespace Game.Tests.core;

public sealed class RenderAndAnimatorUtilityTests : GameTest
{
    private static readonly int s_dissolve = Shader.PropertyToID("_Dissolve");
    private static readonly int s_shell = Shader.PropertyToID("_Shell");
    private static readonly int s_tint = Shader.PropertyToID("_Tint");

    private static MaterialPropertyBlock BlockOf(Renderer r)
    {
        var b = new MaterialPropertyBlock();
        r.GetPropertyBlock(b);
        return b;
    }

    [Fact]
    public void Changes_in_one_frame_reach_the_renderer_together_at_the_flush()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        MaterialBlockLookup.SetFloat(r, s_dissolve, 0.3f);
        MaterialBlockLookup.SetFloat(r, s_shell, 0.7f);
        // Nothing reaches the renderer before the flush, which is why both values can arrive in
        // one block.
        Assert.False(r.HasPropertyBlock);

        Step();

        var b = BlockOf(r);
        Assert.Equal((0.3f, 0.7f), (b.GetFloat(s_dissolve), b.GetFloat(s_shell)));
        Assert.Empty(MaterialBlockLookup.InsertQueue);
    }

    [Fact]
    public void A_renderer_destroyed_before_the_flush_gets_its_block_cleared_quietly()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        MaterialBlockLookup.SetFloat(r, s_dissolve, 1f);
        EngineObject.Destroy(r.SceneObject);
        Step();
        Step();
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
        // The destroyed renderer still has its lookup entry, but the block in it holds nothing.
        Assert.True(MaterialBlockLookup.Lookup[r].IsEmpty);
    }

    [Fact]
    public void Reset_then_set_brings_back_every_property_set_before()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        MaterialBlockLookup.SetFloat(r, s_dissolve, 0.5f);
        Step();
        MaterialBlockLookup.ResetBlock([r]);
        // The reset strips the renderer at once, without waiting for a flush.
        Assert.False(r.HasPropertyBlock);

        MaterialBlockLookup.SetColor(r, s_tint, Color.Red);
        Step();
        var b = BlockOf(r);
        // Only the tint was set after the reset, so 0.5 must come from values the lookup
        // remembered.
        Assert.Equal(0.5f, b.GetFloat(s_dissolve));
        Assert.Equal(Color.Red, b.GetColor(s_tint));
    }
}
