/*
 * Builds beams, spirals, a rope and particle setups from bare scene objects and checks the points,
 * texture scroll and lifetimes they produce. Fields are set by name while an object is inactive
 * wherever the component reads them on waking; Beam and StaticBeam wrap that order. A test then
 * moves the ends or steps time and reads the result from the LineRenderer, its property block or
 * the particle system. Lengths and steps are chosen so the expected values can be worked out by
 * hand.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using FX;
using Particles;

namespace Game.Tests.player.fx;

public sealed class BeamRendererTests : GameTest
{
    /// <summary>
    /// The texture's scale in X and Y and its offset in Z and W, as the beams write them to a
    /// property block.
    /// </summary>
    private static readonly int s_st = Shader.PropertyToID("_MainTex_ST");

    /// <summary>A beam of type <typeparamref name="T"/> with a start and an end child, built inactive and then woken with its fields.</summary>
    private static T Beam<T>(params (string Field, object? Value)[] fields) where T : BeamFX, new()
    {
        var go = new SceneObject("beam");
        go.SetActive(false);
        var start = new SceneObject("start").Transform;
        var end = new SceneObject("end").Transform;
        start.SetParent(go.Transform);
        end.SetParent(go.Transform);
        var beam = go.AddComponent<T>().Set("_start", start).Set("_end", end);
        // Applied before the object is switched on, because some fields, such as the roll of a
        // spiral beam, take effect on enabling.
        foreach (var (field, value) in fields)
        {
            beam.Set(field, value);
        }

        go.SetActive(true);
        return beam;
    }

    /// <summary>
    /// The line sits on an object of its own, outside the beam; a test that needs it to move with
    /// the beam sets the parent itself.
    /// </summary>
    private static LineRenderer Line(string name = "line", Material? material = null)
    {
        var line = new SceneObject(name).AddComponent<LineRenderer>();
        line.SharedMaterial = material;
        return line;
    }

    [Fact]
    public void A_straight_beam_draws_its_line_to_the_point_while_its_end_stands_the_offset_short()
    {
        var line = Line();
        var beam = Beam<StraightBeamFX>(("_line", line), ("_endOffset", 0.5f));

        beam.SetStart(new Vector3(1, 0, 0));
        beam.SetEnd(new Vector3(1, 0, 8));

        // Line doesn't ask for world space, so the beam has turned it on; the points below are
        // therefore world positions.
        Assert.True(line.UseWorldSpace);
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(1, 0, 8), line.GetPosition(1));
        // The line reaches the full 8, while the end object stands at 8 - 0.5 = 7.5, measured back
        // along the beam.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 7.5f), beam.EndPosition) < 1e-4f);
    }

    [Fact]
    public void A_beam_shorter_than_its_end_offset_ends_on_its_start_and_keeps_facing_the_point_frame_after_frame()
    {
        var beam = Beam<StraightBeamFX>(("_line", Line()), ("_endOffset", 0.5f));
        var start = beam.Transform.Find("start")!;

        // 0.2 long, sideways: an end put the offset back along the old forward would swing the start round each frame.
        for (var frame = 0; frame < 3; frame++)
        {
            beam.SetStart(Vector3.Zero);
            beam.SetEnd(new Vector3(0.2f, 0, 0));

            Assert.True(Vector3.Distance(Vector3.UnitX, start.Forward) < 1e-4f, $"frame {frame}: facing {start.Forward}");
            // The start is at the origin, so the length of the end's position is its distance from
            // the start. The offset of 0.5 exceeds the 0.2 of the beam and must not push the end
            // behind it.
            Assert.True(beam.EndPosition.Length() < 1e-4f, $"frame {frame}: end at {beam.EndPosition}");
        }
    }

    [Fact]
    public void A_straight_beam_tiles_by_its_length_and_scrolls_through_its_own_block_leaving_the_material_alone()
    {
        // The offset is not zero, so the test can tell a scroll that starts from the material's
        // own value from one that starts at 0.
        var material = new Material { MainTextureScale = new Vector2(3, 7), MainTextureOffset = new Vector2(0.25f, 0.5f) };
        var line = Line(material: material);
        var beam = Beam<StraightBeamFX>(("_line", line), ("_endOffset", 0f), ("_updateScale", true), ("_textureLengthScale", 2f),
            ("_updateOffset", true), ("_textureScrollSpeed", 1.5f));
        beam.SetStart(Vector3.Zero);
        beam.SetEnd(new Vector3(0, 0, 6));

        // Ten steps of 0.1 s make one second, so the scroll equals the speed of 1.5.
        Step(10, dt: 0.1f);

        var block = new MaterialPropertyBlock();
        line.GetPropertyBlock(block);
        var st = block.GetVector(s_st);
        // Length 6 divided by the length scale of 2 gives 3 repeats along the beam.
        Assert.Equal(3f, st.X, 4);
        // Across the beam the block holds 1 and an offset of 0, not the material's 7 and 0.5: only
        // the offset along the beam is carried over.
        Assert.Equal(1f, st.Y);
        Assert.Equal(0.25f - 1.5f, st.Z, 3);
        Assert.Equal(0f, st.W);
        // Other renderers may use the same material, so the beam must neither write to it nor
        // replace it with a copy.
        Assert.Equal(new Vector2(3, 7), material.MainTextureScale);
        Assert.Equal(new Vector2(0.25f, 0.5f), material.MainTextureOffset);
        Assert.Same(material, line.SharedMaterial);
    }

    [Theory]
    [InlineData(true, -0.5f)]
    [InlineData(false, 0f)]
    public void A_line_effect_scrolls_only_when_asked(bool updateOffset, float offset)
    {
        var line = Line(material: new Material());
        line.SceneObject.SetActive(false);
        line.SceneObject.AddComponent<LineFX>().Set("_updateOffset", updateOffset).Set("_textureScrollSpeed", 1f);
        line.SceneObject.SetActive(true);

        // Half a second at speed 1 gives an offset of -0.5 when scrolling is on.
        Step(5, dt: 0.1f);

        // With scrolling off the renderer gets no block at all, and reading the vector from an
        // empty block gives 0.
        Assert.Equal(updateOffset, line.HasPropertyBlock);
        var block = new MaterialPropertyBlock();
        line.GetPropertyBlock(block);
        Assert.Equal(offset, block.GetVector(s_st).Z, 4);
    }

    /// <summary>
    /// The count is the absolute length divided by the step, rounded with halves to the even
    /// number: 3 / 2 = 1.5 gives 2, 5 / 2 = 2.5 also gives 2, and 7 / 2 = 3.5 gives 4. A negative
    /// length counts like a positive one, and zero leaves no points.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.2f, 25)]
    [InlineData(3f, 2f, 2)]
    [InlineData(5f, 2f, 2)]
    [InlineData(7f, 2f, 4)]
    [InlineData(-5f, 0.2f, 25)]
    [InlineData(0f, 0.2f, 0)]
    public void A_spiral_has_a_point_per_step_with_halves_to_even(float length, float step, int points)
    {
        var line = Line();
        var drawer = line.SceneObject.AddComponent<SpiralLineDrawer>().Set("_line", line).Set("_step", step);

        drawer.SetLength(length);

        Assert.Equal(points, line.PositionCount);
    }

    /// <summary>
    /// The three numbers are indices into (X, Y, Z): the two axes of the circle, in turning order,
    /// and the axis the spiral advances along. One expected table then serves all three directions.
    /// </summary>
    [Theory]
    [InlineData(SpiralLineDrawer.Direction.Z, 0, 1, 2)]
    [InlineData(SpiralLineDrawer.Direction.X, 1, 2, 0)]
    [InlineData(SpiralLineDrawer.Direction.Y, 0, 2, 1)]
    public void A_spiral_turns_by_its_angle_step_about_its_axis_while_it_advances_along_it(SpiralLineDrawer.Direction axis, int first, int second, int along)
    {
        var line = Line();
        var drawer = line.SceneObject.AddComponent<SpiralLineDrawer>()
            .Set("_line", line).Set("_direction", axis).Set("_radius", 2f).Set("_step", 0.5f).Set("_angleStep", 90f);

        // 1.5 / 0.5 gives three points. They start at 0, so the last one stands at 1, a step short
        // of the length.
        drawer.SetLength(1.5f);

        // Radial part: (2, 0), (0, 2), (-2, 0); along the axis 0, 0.5, 1.
        float[][] expected = [[2, 0, 0], [0, 2, 0.5f], [-2, 0, 1]];
        Assert.Equal(3, line.PositionCount);
        for (var i = 0; i < 3; i++)
        {
            var p = line.GetPosition(i);
            // The point as an array, so that the indices of the case can pick its coordinates.
            float[] c = [p.X, p.Y, p.Z];
            Assert.Equal(expected[i][0], c[first], 4);
            Assert.Equal(expected[i][1], c[second], 4);
            Assert.Equal(expected[i][2], c[along], 4);
        }
    }

    [Fact]
    public void A_tapered_spiral_widens_from_its_axis_to_full_radius_over_the_taper_length()
    {
        var line = Line();
        // An angle step of 0 keeps the points on the +X side, so X alone is the radius.
        var drawer = line.SceneObject.AddComponent<SpiralLineDrawer>()
            .Set("_line", line).Set("_radius", 2f).Set("_step", 0.5f).Set("_angleStep", 0f).Set("_taperLength", 1f);

        // 2.5 / 0.5 gives five points. At 0.5 along, half of the taper length, the radius is 2 x
        // 0.5 = 1.
        drawer.SetLength(2.5f);

        // Along 0, 0.5, 1, 1.5, 2: the radius is 0, 1, then the full 2.
        float[] radii = [0f, 1f, 2f, 2f, 2f];
        for (var i = 0; i < radii.Length; i++)
        {
            var p = line.GetPosition(i);
            Assert.Equal(radii[i], p.X, 4);
            Assert.Equal(i * 0.5f, p.Z, 4);
        }
    }

    [Fact]
    public void The_rotation_helpers_turn_a_point_about_one_axis()
    {
        var a = MathF.PI / 2f;
        AssertNear(new Vector3(0, 1, 0), SpiralLineDrawer.RotateAroundZ(Vector3.UnitX, a));
        AssertNear(new Vector3(0, 0, 1), SpiralLineDrawer.RotateAroundX(Vector3.UnitY, a));
        // This helper turns X towards +Z, whereas Matrix4x4.CreateRotationY takes X to -Z for the
        // same angle. Swapping in the library call would reverse the turn.
        AssertNear(new Vector3(0, 0, 1), SpiralLineDrawer.RotateAroundY(Vector3.UnitX, a));
    }

    /// <summary>
    /// The allowed error isn't set here, so the two cases rest on the component's default: a change
    /// of 0.2 must stay within it and one of 0.3 must exceed it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, true)]
    public void A_spiral_beam_redraws_only_when_its_length_changes_by_more_than_its_error(float move, bool redrawn)
    {
        var line = Line("spiral");
        line.UseWorldSpace = false;
        var drawer = line.SceneObject.AddComponent<SpiralLineDrawer>().Set("_line", line).Set("_step", 0.1f);
        var beam = Beam<SpiralBeamFX>(("_spiralLine", drawer), ("_endOffset", 0f));
        // In local space the points follow the line's own transform, so the line has to hang under
        // the beam.
        line.Transform.SetParent(beam.Transform);
        beam.SetStart(Vector3.Zero);
        beam.SetEnd(new Vector3(0, 0, 4));
        // 4 / 0.1 gives 40 points, the state that the small move must leave alone.
        Assert.Equal(40, line.PositionCount);

        beam.SetEnd(new Vector3(0, 0, 4 + move));

        // Length is the length last drawn, so after a skipped redraw it still reads 4 although the
        // beam's end has moved.
        Assert.Equal(redrawn ? 4 + move : 4f, drawer.Length, 4);
        Assert.Equal(redrawn ? 43 : 40, line.PositionCount);
    }

    [Fact]
    public void A_spiral_beam_takes_its_set_or_a_random_roll_when_enabled()
    {
        var fixedDrawer = Line("spiral").SceneObject.AddComponent<SpiralLineDrawer>();
        Beam<SpiralBeamFX>(("_spiralLine", fixedDrawer), ("_rotationZOnEnable", 30f));
        Assert.Equal(30f, fixedDrawer.Transform.LocalEulerAngles.Z, 3);

        var randomDrawer = Line("random spiral").SceneObject.AddComponent<SpiralLineDrawer>();
        var random = Beam<SpiralBeamFX>(("_spiralLine", randomDrawer), ("_randomRotationZOnEnable", true));
        var rolls = new HashSet<float>();
        for (var i = 0; i < 5; i++)
        {
            // The roll is taken on enabling, so each switch off and on draws a new one.
            random.SceneObject.SetActive(false);
            random.SceneObject.SetActive(true);
            rolls.Add(randomDrawer.Transform.LocalEulerAngles.Z);
        }

        Assert.All(rolls, r => Assert.InRange(r, 0f, 360f));
        // A single difference in five draws is enough; asking for five distinct values could fail
        // by chance.
        Assert.True(rolls.Count > 1);
    }

    [Fact]
    public void A_particles_beam_gives_its_particles_the_time_to_cross_it()
    {
        var fast = new SceneObject("fast").AddComponent<ParticleSystem>();
        // A range of speeds: the lifetime has to suit the fastest particle, or it would fly past
        // the end.
        fast.Main.StartSpeed = new MinMaxCurve(5f, 20f);
        var slow = new SceneObject("slow").AddComponent<ParticleSystem>();
        slow.Main.StartSpeed = 4f;
        var group = new SceneObject("group").AddComponent<ParticleGroupSetup>().Set("_particles", new List<ParticleSystem?> { fast, slow });
        var beam = Beam<ParticlesBeamFX>(("_particlesSetup", group), ("_endOffset", 0f));

        beam.SetStart(Vector3.Zero);
        beam.SetEnd(new Vector3(0, 0, 10));

        // Distance over speed: 10 / 20 = 0.5 s for the range and 10 / 4 = 2.5 s for the single
        // speed.
        Assert.Equal(0.5f, fast.Main.StartLifetime.CurveMax, 4);
        Assert.Equal(2.5f, slow.Main.StartLifetime.CurveMax, 4);

        // A setup for one system follows the same rule without a group: 2 / 4 = 0.5 s, replacing
        // the 2.5 s set above.
        var single = slow.SceneObject.AddComponent<ParticleSetup>().Set("_system", slow);
        single.SetDistance(2f);
        Assert.Equal(0.5f, slow.Main.StartLifetime.CurveMax, 4);
    }

    [Fact]
    public void A_rope_follows_its_two_transforms()
    {
        var start = new SceneObject("hook").Transform;
        var end = new SceneObject("spider").Transform;
        var go = new SceneObject("rope");
        go.SetActive(false);
        var line = go.AddComponent<LineRenderer>();
        var rope = go.AddComponent<RopeLine>().Set("_line", line).Set("_start", start).Set("_startOffset", new Vector3(0, 0.5f, 0));
        rope.End = end;
        go.SetActive(true);

        // The ends move after the rope has woken, so the step that follows must read their
        // positions afresh.
        start.Position = new Vector3(1, 5, 0);
        end.Position = new Vector3(1, 2, 0);
        Step();

        Assert.Equal(2, line.PositionCount);
        // The offset of 0.5 is added at the start only: 5 + 0.5 there, while the other end keeps
        // its plain position.
        Assert.Equal(new Vector3(1, 5.5f, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(1));
    }

    /// <summary>
    /// Both templates are inactive, so only the beam's own copies take part in the scene. Without
    /// withLine the template reference is null, which is the case the last test needs.
    /// </summary>
    private static BeamStatic StaticBeam(float endOffset, bool withLine = true)
    {
        var lineTemplate = new SceneObject("line template");
        lineTemplate.AddComponent<LineRenderer>().SharedMaterial = new Material();
        lineTemplate.SetActive(false);
        var endTemplate = new SceneObject("end template");
        endTemplate.SetActive(false);
        var go = new SceneObject("static beam");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 1, 0);
        var beam = go.AddComponent<BeamStatic>()
            .Set("_beamLineRendererPrefab", withLine ? lineTemplate : null).Set("_beamEndPrefab", endTemplate)
            .Set("beamLength", 40f).Set("beamEndOffset", endOffset).Set("textureLengthScale", 4f).Set("textureScrollSpeed", 1f);
        go.SetActive(true);
        return beam;
    }

    [Fact]
    public void A_static_beam_that_hits_nothing_is_its_length_long_and_one_that_hits_stops_short_of_the_hit()
    {
        var beam = StaticBeam(endOffset: 0.25f);
        // One step lets the beam create its line and end and look for a hit before they are read.
        Step(dt: 0.02f);
        var line = beam.Line!;
        Assert.Equal(new Vector3(0, 1, 0), line.GetPosition(0));
        // With nothing in the way the end stands at the full 40; the end offset of 0.25 is taken
        // off only when there is a hit.
        AssertNear(new Vector3(0, 1, 40), line.GetPosition(1));
        AssertNear(new Vector3(0, 1, 40), beam.BeamEnd!.Transform.Position);
        // 40 / 4 = 10 repeats. This beam writes to its line's material, not to a property block.
        Assert.Equal(10f, line.Material.MainTextureScale.X, 3);
        Assert.True(line.Material.MainTextureOffset.X < 0f);

        // A box one unit deep centred at 10.5 has its near face at 10, so the beam ends at 10 -
        // 0.25 = 9.75.
        PhysicsScene.StaticBox("wall", new Vector3(0, 1, 10.5f), Vector3.One);
        Step(dt: 0.02f);
        AssertNear(new Vector3(0, 1, 9.75f), line.GetPosition(1));

        // Switching the beam off must clear away what it created. The line is held in a local
        // variable, so it can still be asked whether it was destroyed after a step.
        beam.SceneObject.SetActive(false);
        Step();
        Assert.True(line.IsDestroyed);
        Assert.True(beam.BeamEnd is null);
    }

    [Fact]
    public void A_static_beam_without_a_line_template_asks_for_one()
    {
        var beam = StaticBeam(0f, withLine: false);
        Step(dt: 0.02f);
        Assert.Null(beam.Line);
        // Looks for two phrases, not the full text, so the message can be reworded around them.
        Assert.Contains(Logged, e => e.Message.Contains("static beam", StringComparison.Ordinal) && e.Message.Contains("line template", StringComparison.Ordinal));
    }

    /// <summary>
    /// For computed positions, where rounding rules out an exact match; a distance under 0.001
    /// passes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
