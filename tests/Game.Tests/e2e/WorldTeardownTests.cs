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
        // Whatever earlier worlds of this process left behind is the baseline; only this world's leftovers count.
        EngineRuntime.Reset();
        var before = Subscribers();
        Reboot();
        StartPublisherLayer();
        var input = new ScriptedInput();
        PressPlay(input);
        StepSeconds(3.0);

        EngineRuntime.Reset();

        var left = Subscribers().Where(s => s.Value > before[s.Key]).Select(s => $"{s.Key}: {s.Value - before[s.Key]}").ToList();
        Assert.Empty(left);
    }

    private static Dictionary<string, int> Subscribers() => typeof(Hub).GetFields(BindingFlags.Public | BindingFlags.Static)
        .ToDictionary(f => f.Name, f => f.GetValue(null) is { } subject
            ? subject.GetType().GetProperty("SubscriberCount")?.GetValue(subject) as int? ?? 0
            : 0);
}
