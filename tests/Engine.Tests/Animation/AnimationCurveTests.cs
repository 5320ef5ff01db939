/*
 * Checks AnimationCurve mostly by evaluating it at times whose values can be worked out by hand.
 * The tests cover the factory curves, tangents, key order and wrap modes, and the copying of a
 * curve when its component is instantiated, for which CurveHolder serves as the component.
 */
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests : EngineTest
{
    /// <summary>
    /// Times outside the keys expect the nearest end's value. The easeInOut rows follow 3t² - 2t³:
    /// at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 0f, 0f)]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("linear", 0.5f, 0.5f)]
    [InlineData("linear", 1f, 1f)]
    [InlineData("linear", 3f, 1f)]
    [InlineData("easeInOut", 0f, 0f)]
    [InlineData("easeInOut", 0.25f, 0.15625f)]
    [InlineData("easeInOut", 0.5f, 0.5f)]
    [InlineData("easeInOut", 0.75f, 0.84375f)]
    [InlineData("easeInOut", 1f, 1f)]
    [InlineData("constant", -2f, 1f)]
    [InlineData("constant", 0.3f, 1f)]
    [InlineData("constant", 5f, 1f)]
    public void Factory_curves_have_their_values_at_known_points(string kind, float time, float expected)
    {
        var curve = kind switch
        {
            "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
            "easeInOut" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            _ => AnimationCurve.Constant(0f, 1f, 1f),
        };

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Tangents_shape_the_segment_and_an_infinite_tangent_steps()
    {
        // Slope 2 out of (0,0) and slope 0 into (1,1): h10 term pushes the first half above the straight line.
        var shaped = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        // Halfway, the end value weighs 0.5 and the outgoing slope 0.125, giving 0.75; the other
        // two terms are zero.
        Assert.Equal((0.5f * 1f) + (0.125f * 2f), shaped.Evaluate(0.5f), 5);

        // The infinite outgoing tangent holds 3 right up to the next key, where 7 takes over.
        var stepped = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        Assert.Equal(3f, stepped.Evaluate(0.999f));
        Assert.Equal(7f, stepped.Evaluate(1f));
    }

    [Fact]
    public void Keys_out_of_order_are_sorted_and_wrap_modes_repeat_the_span()
    {
        // Slope 5 matches the rise of 10 over 2 seconds, so the curve is a straight line and each
        // time in the span has its own value.
        var curve = new AnimationCurve(new Keyframe(2f, 10f, 5f, 5f), new Keyframe(0f, 0f, 5f, 5f))
        {
            PostWrapMode = CurveWrapMode.Loop,
            PreWrapMode = CurveWrapMode.PingPong,
        };

        Assert.Equal(0f, curve[0].Time);
        Assert.Equal(curve.Evaluate(0.5f), curve.Evaluate(2.5f), 5);
        // PingPong mirrors -0.5 to 0.5, value 2.5; looping would land on 1.5 and give 7.5.
        Assert.Equal(curve.Evaluate(0.5f), curve.Evaluate(-0.5f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void A_curve_is_a_designer_set_field_that_clones_copy_deeply()
    {
        var original = new SceneObject("Holder").AddComponent<CurveHolder>();
        original.Curve = AnimationCurve.Linear(0f, 2f, 1f, 4f);

        var copy = SceneObject.Instantiate(original);
        Assert.NotSame(original.Curve, copy.Curve);
        // Midway from 2 to 4 is 3, which the field's default constant of 1 could not give, so the
        // value was copied.
        Assert.Equal(3f, copy.Curve.Evaluate(0.5f), 5);

        // If both held the same keys, the original would now read 10 at 0.5.
        copy.Curve.AddKey(0.5f, 10f);
        Assert.Equal(3f, original.Curve.Evaluate(0.5f), 5);
    }

    public sealed class CurveHolder : Behaviour
    {
        [Serialized] private AnimationCurve _curve = AnimationCurve.Constant(0f, 1f, 1f);

        public AnimationCurve Curve
        {
            get => _curve;
            set => _curve = value;
        }
    }
}
