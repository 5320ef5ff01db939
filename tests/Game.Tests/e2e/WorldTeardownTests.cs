using System.Reflection;
using Data;
using Engine;
using Engine.Input;
using Game.Tests.player;

namespace Game.Tests.e2e;

/// <summary>
/// A world thrown away without callbacks (a test's end, the next boot) must not leave handlers on the static hub:
/// they would run into a dead world and pile up boot after boot.
/// </summary>
public sealed class WorldTeardownTests : MainSceneTest
{
    [Fact]
    public void A_thrown_away_world_in_the_first_level_leaves_no_subscriber_on_the_hub()
    {
        StartPublisherLayer();
        var input = new ScriptedInput();
        PressPlay(input);
        StepSeconds(3.0);

        EngineRuntime.Reset();

        var left = typeof(Hub).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (f.Name, Subject: f.GetValue(null)))
            .Select(x => (x.Name, Count: x.Subject?.GetType().GetProperty("SubscriberCount")?.GetValue(x.Subject) as int? ?? 0))
            .Where(x => x.Count > 0)
            .Select(x => $"{x.Name}: {x.Count}")
            .ToList();
        Assert.Empty(left);
    }
}
