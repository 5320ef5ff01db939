/*
 * Pools an air bubble, lets it enfold a test enemy, and checks its size, the point it follows and
 * its return to the pool. The constructor puts a pooler and a dynamic objects handler into the
 * world first, since the test pools the bubble and later asks the handler's static instance about
 * it. One template is pooled twice, for enemies of different scale.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Envirnoment;
using Game.Tests.enemies;
using Hands.Area;
using Pooling;

namespace Game.Tests.player.area;

public sealed class AirBubbleTests : GameTest
{
    public AirBubbleTests()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
    }

    private static SceneObject Template()
    {
        var go = new SceneObject("bubble");
        // Switched off before the component is added, so the template serves only as a pattern for
        // pooled bubbles.
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        go.AddComponent<AirBubble>();
        return go;
    }

    [Fact]
    public void A_bubble_follows_its_enemy_below_the_spine_and_goes_back_with_its_scale_when_the_enemy_is_switched_off()
    {
        var template = Template();
        var big = EnemyRig.Build(new EnemyRig.Options { Scale = new Vector3(2f, 2f, 2f) });
        var small = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(4f, 0f, 0f) });
        Step(3);

        var bubble = PoolingExt.Pool<AirBubble>(template);
        bubble.EnfoldEnemy(big.Enemy);
        // The template's 1.5 times the enemy's scale of 2 gives 3.
        Assert.Equal(new Vector3(3f, 3f, 3f), bubble.Transform.LocalScale);
        Assert.Equal(big.Body.MiddleSpine!.Position, bubble.Transform.Position);

        big.Enemy.Fly(new Vector3(0f, 3f, 0f), Vector3.Zero);
        StepSeconds(0.5, 0.02f);
        var spine = big.Body.MiddleSpine!;
        // Enfolding puts the bubble on the spine itself; once the enemy flies, the bubble's place
        // is half a unit down the spine's own up axis, with 0.1 of slack.
        Assert.True(Vector3.Distance(spine.Position - spine.Up * 0.5f, bubble.Transform.Position) < 0.1f);
        Assert.True(bubble.Transform.Position.Y > 1f);

        big.Root.SetActive(false);
        Step(2);
        Assert.False(bubble.IsCommissioned);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.False(DynamicObjectsHandler.Instance!.IsTracking(bubble));

        // Re-used, the bubble starts from the template's size, not the last enemy's.
        var again = PoolingExt.Pool<AirBubble>(template);
        Assert.Same(bubble, again);
        again.EnfoldEnemy(small.Enemy);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), again.Transform.LocalScale);
    }
}
