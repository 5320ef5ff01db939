/*
 * Puts each pet model's prefab through its animator's states: idle, run, jump, attack, stun and
 * back to idle. Parameters are set on the animator directly, time is stepped, and the current
 * state of layer 0 is compared by name. The states build on one another, so the order of the
 * triggers matters. The height measured at rest at the start is the yardstick for the pet having
 * got up again after the stun.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Rendering;

namespace Game.Tests.ui.preview;

public sealed class PetModelTests : GameTest
{
    public static TheoryData<int> Pets => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Pets))]
    public void Every_pet_runs_jumps_attacks_and_lies_down_when_stunned_with_every_clip_bound(int n)
    {
        var template = AssetDatabase.Load<Prefab>($"prefabs/pets/models/Pet_{n}.prefab.json").Root;
        var model = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var animator = model.GetComponent<Animator>()!;
        Step(5);
        float standing = Top(model);
        Assert.InRange(standing, 0.55f, 1.25f);

        void Expect(string state) => Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state),
            $"Pet_{n} should be in {state}");

        animator.SetBool("IsRunning", true);
        StepSeconds(0.5, 0.02f);
        Expect("Run");
        animator.SetTrigger("StartJump");
        StepSeconds(0.4, 0.02f);
        Expect("Jump");
        // By now 1.4 seconds have passed since StartJump, so a jump that left by itself on a timer
        // would be caught.
        StepSeconds(1.0, 0.02f);
        Expect("Jump"); // held until the landing
        // Running is switched off before the landing; the state expected next is Idle, not Run.
        animator.SetBool("IsRunning", false);
        animator.SetTrigger("EndJump");
        StepSeconds(0.4, 0.02f);
        Expect("Idle");
        animator.SetTrigger("Attack");
        StepSeconds(0.2, 0.02f);
        Expect("Attack");
        StepSeconds(1.0, 0.02f);
        Expect("Idle");

        animator.SetTrigger("StartStun");
        StepSeconds(1.0, 0.02f);
        Expect("Stun");
        // The body's own up axis turned into world space. Its Y is the cosine of the tilt, so a
        // value under 0.1 means the body leans more than about 84 degrees from upright.
        var up = Vector3.Transform(Vector3.UnitY, model.Transform.Find("Body")!.Rotation);
        Assert.True(up.Y < 0.1f, $"Pet_{n} lies down: its body's up is {up}");
        animator.SetTrigger("EndStun");
        StepSeconds(1.0, 0.02f);
        Expect("Idle");
        // A tenth either way is allowed for idle movement: a pet that stood at 1.0 must be between
        // 0.9 and 1.1 again.
        Assert.InRange(Top(model), standing * 0.9f, standing * 1.1f);

        // A path or parameter that the clips name and the rig lacks would be logged when the animator binds.
        Assert.Empty(Logged.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>
    /// Measures the highest renderer pivot in world space, not the top of the mesh bounds. Max
    /// throws when the model has no MeshRenderer, which fails the test as well.
    /// </summary>
    private static float Top(SceneObject model) =>
        model.GetComponentsInChildren<MeshRenderer>().Max(r => r.Transform.Position.Y);
}
