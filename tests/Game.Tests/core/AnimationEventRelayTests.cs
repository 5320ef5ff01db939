/*
 * Runs a looping clip through a real animator and checks that each relay component fires its
 * subject for its own event name only. The theory supplies the relay and event name, Add attaches
 * the component, and the firing times are collected while the world is stepped.
 */
using Animations;
using Engine;
using Engine.Animation;
using R3;

namespace Game.Tests.core;

/// <summary>The relays turn the named event of a playing clip into their subject, once each time the clip passes it.</summary>
public sealed class AnimationEventRelayTests : GameTest
{
    public static TheoryData<string, string> Relays => new()
    {
        { nameof(ShootAnimationEvents), "Shoot" },
        { nameof(FightAnimationEvents), "Hit" },
        { nameof(SpringTrapAnimationEvents), "Push" },
    };

    /// <summary>
    /// The last arm takes any other name, so a new relay needs its own arm here as well as a row in
    /// Relays.
    /// </summary>
    private static Observable<Unit> Add(SceneObject so, string relay) => relay switch
    {
        nameof(ShootAnimationEvents) => so.AddComponent<ShootAnimationEvents>().ShootEvent,
        nameof(FightAnimationEvents) => so.AddComponent<FightAnimationEvents>().HitEvent,
        _ => so.AddComponent<SpringTrapAnimationEvents>().PushEvent,
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void The_clip_event_of_its_name_reaches_the_subject_once_a_loop_and_other_names_do_not(string relay, string function)
    {
        var clip = AnimationClip.Create("loop", 1f, loop: true, events: [new ClipEvent(0.5f, function), new ClipEvent(0.25f, "Other")]);
        var controller = new AnimatorController { Name = "Relay" };
        var layer = new AnimatorLayer("Base") { DefaultState = "Loop" };
        layer.States.Add(new AnimatorState("Loop", clip));
        controller.Layers.Add(layer);

        var so = new SceneObject("Animated");
        var fired = new List<float>();
        using var _ = Add(so, relay).Subscribe(_ => fired.Add(Time.Elapsed));
        so.AddComponent<Animator>().Controller = controller;

        StepSeconds(0.4, 0.05f);
        // By 0.4 s the clip has passed "Other" at 0.25 but not the relay's event at 0.5, so an
        // empty list shows that foreign names are ignored.
        Assert.Empty(fired);
        StepSeconds(2.2, 0.05f); // passes 0.5, 1.5 and 2.5 s of the looping clip
        Assert.Equal(3, fired.Count);
        Assert.InRange(fired[1] - fired[0], 0.9f, 1.1f); // one clip length, to a step
    }
}
