/*
 * Checks that a saw's round reaches the whole enemy area, that the saw is harmless while dormant,
 * and that lasting contact cuts at intervals. Each test builds its stop with TrapObjectsFixture
 * and places the prefab. Two set the saw off with Kill and let its animation carry the blade. The
 * last calls TryGiveDamage itself, step by step, to control exactly which collider is touched and
 * when.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Testing;
using Envirnoment.Interactables;

namespace Game.Tests.levels.interactables;

public sealed class PatrolSawTests : GameTest
{
    [Fact]
    public void Set_off_its_round_crosses_the_enemies_area_and_cuts_every_enemy_of_the_stop()
    {
        var stop = new TrapObjectsFixture();
        // Spread to the left and right and from near to far, so a round that misses one side or
        // one end leaves some dummy unhurt.
        var dummies = new[] { stop.AddDummy(-2f, 1.5f), stop.AddDummy(2.2f, 2.5f), stop.AddDummy(-0.5f, 3.5f), stop.AddDummy(1f, 5f) };
        var saw = stop.Place<PatrolSaw>("PatrolSaw");
        StepSeconds(0.5, 0.02f);
        saw.Kill();
        Assert.True(saw.IsActivated);

        StepSeconds(8, 0.02f);
        foreach (var dummy in dummies)
        {
            Assert.True(dummy.CurrentHealth < dummy.MaxHealth, $"{dummy.SceneObject.Name} at {dummy.Position} was not cut");
        }
    }

    /// <summary>Counts the steps it touches something.</summary>
    public sealed class ContactCounter : Behaviour, ICollisionStayHandler, ICollisionEnterHandler
    {
        public int Contacts { get; private set; }

        public void OnCollisionEnter(Collision collision) => Contacts++;

        /// <summary>
        /// Enter is raised in the first step of a contact and stay in later ones; both are counted,
        /// so the total grows for as long as the crate rests.
        /// </summary>
        public void OnCollisionStay(Collision collision) => Contacts++;
    }

    [Fact]
    public void A_dormant_saw_touching_something_hurts_nothing_and_a_reset_puts_it_back_in_its_housing()
    {
        var stop = new TrapObjectsFixture();
        var saw = stop.Place<PatrolSaw>("PatrolSaw");
        var patrol = saw.SceneObject.Transform.Find("Patrol")!;
        // The place of the blade's carrier within the saw, kept so that the end of the test can
        // show it exactly restored.
        var home = patrol.LocalPosition;

        // Out of its housing but dormant, its blade under a crate that can be damaged.
        patrol.LocalPosition = new Vector3(0f, 0f, 3f);
        var crate = new SceneObject("Crate") { Layer = Layers.NameToLayer("Obstacle") };
        crate.Transform.Position = TrapObjectsFixture.InFront(0f, 3f) + new Vector3(0f, 1.6f, 0f);
        crate.AddComponent<Rigidbody>().Mass = 2f;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var target = crate.AddComponent<InteractableObjectTests.CountingInteractable>().Set("_maxHealth", 100f);
        // Resetting after _maxHealth is set fills the health to the 100 that the check below
        // expects.
        target.ResetToInitialState();
        var counter = crate.AddComponent<ContactCounter>();
        StepSeconds(1, 0.02f);
        // One second is 50 steps; more than 10 contacts prove that the blade was really touched,
        // without which unchanged health would mean nothing.
        Assert.True(counter.Contacts > 10, $"the crate rests on the blade ({counter.Contacts} contacts)");
        Assert.Equal(100f, target.CurrentHealth);

        saw.Kill();
        StepSeconds(1, 0.02f);
        Assert.NotEqual(home, patrol.LocalPosition);
        // The housing's collider is off while the saw runs and must be on again once it is put
        // away.
        Assert.False(saw.SceneObject.GetComponent<BoxCollider>()!.Enabled);

        saw.Decommission();
        Assert.Equal(home, patrol.LocalPosition);
        Assert.False(patrol.SceneObject.GetComponent<Animator>()!.Enabled);
        Assert.True(saw.SceneObject.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_target_in_lasting_contact_is_cut_once_per_interval_and_each_target_on_its_own_clock()
    {
        var stop = new TrapObjectsFixture();
        var first = stop.AddDummy(-2f, 3f);
        var second = stop.AddDummy(2f, 3f);
        // At 1 damage a cut, the health lost is the number of cuts. The saw is never set off here,
        // so the cuts come from the calls below.
        var saw = stop.Place<PatrolSaw>("PatrolSaw").Set("_damage", 1f);
        StepSeconds(0.5, 0.02f);
        var firstBones = first.Body!.AllBones.Select(b => b.Collider!).ToList();
        var secondBone = second.Body!.RootBone!.Collider!;

        // 1.2 s of contact every step: cuts at 0, 0.5 and 1.0 s, whichever of its bones the blade touches.
        for (int step = 0; step < 60; step++)
        {
            // A different bone is passed at each step, so the interval must be kept per enemy; a
            // clock for each collider would give many more cuts.
            saw.TryGiveDamage(firstBones[step % firstBones.Count], first.Position);
            if (step >= 10)
            {
                saw.TryGiveDamage(secondBone, second.Position);   // from 0.2 s: cuts at 0.2, 0.7
            }

            Step(1, 0.02f);
        }

        Assert.Equal(3f, first.MaxHealth - first.CurrentHealth, 3);
        // The second enemy's next cut would be due at 1.2 s, but the last step begins at 1.18 s,
        // so it stays at two.
        Assert.Equal(2f, second.MaxHealth - second.CurrentHealth, 3);
    }
}
