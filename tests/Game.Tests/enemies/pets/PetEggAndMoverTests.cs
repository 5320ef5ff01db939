/*
 * Checks two separate things: an egg that takes damage until it breaks and shows its pet, and a
 * pet that crosses an off-mesh link by jumping. The Egg helper assembles the object tree and hands
 * its parts to the first test. The second test lays two grounds with a gap, joins them with a link
 * and samples the pet on each frame.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Envirnoment.Obstacles;
using Pets;
using Pets.Preview;
using R3;

namespace Game.Tests.enemies.pets;

/// <summary>The egg that hides a pet on the route, and the pet's scripted jump across a gap.</summary>
public sealed class PetEggAndMoverTests : GameTest
{
    private sealed record EggParts(PetEgg Egg, MeshRenderer Shell, SceneObject Shard, SceneObject Pet);

    private static EggParts Egg(float health)
    {
        var root = new SceneObject("Egg");
        // The root stays inactive while components are added and their private fields set, so that
        // it is switched on with its references already in place.
        root.SetActive(false);
        var shell = new SceneObject("Shell");
        shell.Transform.SetParent(root.Transform, false);
        var renderer = shell.AddComponent<MeshRenderer>();
        var collider = shell.AddComponent<SphereCollider>();
        var shard = new SceneObject("Shard");
        shard.Transform.SetParent(root.Transform, false);
        var pet = new SceneObject("Pet");
        pet.Transform.SetParent(root.Transform, false);
        // A size other than 1 lets the test tell a return to the pet's own scale from a growth to
        // full scale.
        pet.Transform.LocalScale = new Vector3(0.8f);
        var preview = pet.AddComponent<PetPreview>();
        var model = root.AddComponent<BreakableModel>()
            .Set("_mainRenderer", renderer).Set("_mainCollider", collider).Set("_shards", new List<SceneObject> { shard });
        var egg = root.AddComponent<PetEgg>()
            .Set("_petConfig", PetWorld.Config("Found", kills: 10, attack: 5f)).Set("_maxHealth", health)
            .Set("_breakableModel", model).Set("_pet", preview);
        root.SetActive(true);
        return new EggParts(egg, renderer, shard, pet);
    }

    [Fact]
    public void An_invulnerable_egg_ignores_every_hit_and_a_shot_for_its_health_breaks_it_once_to_show_its_pet()
    {
        var (egg, shell, shard, pet) = Egg(30f);
        var broken = new List<string?>();
        using var sub = egg.Broken.Subscribe(c => broken.Add(c.Id));
        // Nothing in Egg switches the pet or the shard off, so this shows that activating the egg
        // hides them.
        Assert.Equal((false, false), (pet.ActiveSelf, shard.ActiveSelf));

        egg.SetInvulnerabiltiy(true);
        egg.TakeDamage(100f);
        egg.Kill();
        Assert.Equal((30f, true), (egg.CurrentHealth, shell.Enabled));

        egg.SetInvulnerabiltiy(false);
        // Of 30 health, 10 leaves 20, and the next hit of 20 reaches exactly 0 and breaks the egg.
        // The extra hit, the kill and the heal that follow must neither announce it again nor
        // revive it.
        egg.TakeDamage(10f);
        Assert.Empty(broken);
        egg.TakeDamage(20f);
        egg.TakeDamage(20f);
        egg.Kill();
        egg.Heal(50f);
        Assert.Equal(["Found"], broken);
        Assert.Equal((false, true, true, false), (shell.Enabled, shard.ActiveSelf, pet.ActiveSelf, egg.IsAlive));

        // The pet grows out of the egg back to its own size; the shards shrink away.
        StepSeconds(0.6, dt: 0.05f);
        Assert.Equal(0.8f, pet.Transform.LocalScale.X, 3);
        StepSeconds(1.0, dt: 0.05f);
        Assert.False(shard.ActiveSelf);
    }

    [Fact]
    public void A_jump_over_a_four_metre_link_takes_off_flies_and_lands_in_one_point_two_seconds_two_metres_high_at_its_middle()
    {
        // A size of 10 centred on z -4.5 ends at 0.5, and the second ground, centred on 9.5,
        // begins at 4.5. The link's two ends sit on those edges, 4 apart.
        PetWorld.Ground(10f, new Vector3(0f, 0f, -4.5f));
        PetWorld.Ground(10f, new Vector3(0f, 0f, 9.5f));
        var start = new SceneObject("Link Start");
        start.Transform.Position = new Vector3(0f, 0f, 0.5f);
        var end = new SceneObject("Link End");
        end.Transform.Position = new Vector3(0f, 0f, 4.5f);
        Designer.Make<OffMeshLink>("Link", ("_startTransform", start.Transform), ("_endTransform", end.Transform));
        var pet = PetWorld.Pet(at: new Vector3(0f, 0f, -3f));
        var mover = pet.Mover!;
        mover.SetDestination(new Vector3(0f, 0f, 10f));
        mover.StartMoving();

        const float dt = 0.01f;
        float jumping = 0f;
        var top = Vector3.Zero;
        // 500 frames of 0.01 give 5 seconds, enough for the approach, the jump and the walk beyond
        // it. Air time is counted in whole frames, hence the tolerance of two frames below.
        for (int i = 0; i < 500; i++)
        {
            Step(1, dt);
            if (mover.IsJumping)
            {
                jumping += dt;
                if (pet.Position.Y > top.Y)
                {
                    top = pet.Position;
                }
            }
        }

        Assert.InRange(jumping, 1.2f - (2 * dt), 1.2f + (2 * dt));
        Assert.InRange(top.Y, 1.98f, 2.02f);
        // The link's middle is (0.5 + 4.5) / 2 = 2.5, so the highest point may be off by 0.1 at
        // most.
        Assert.InRange(top.Z, 2.4f, 2.6f);
        Assert.True(pet.Position.Z > 9f, $"the pet went on after the jump, to {pet.Position}");
    }
}
