/*
 * Dirties the update dispatcher, the material block lookup and the remote config values in one
 * engine runtime, reboots, and checks that none of it leaks into the next. The same counter,
 * ticker and remote source objects live on across the reboot, so anything they record afterwards
 * would betray a surviving registration.
 */
using Engine;
using Engine.Rendering;
using Settings;
using UpdateSys;
using Utility.RenderUtils;

namespace Game.Tests.core;

/// <summary>The game's static facades keep their state per engine runtime: the next start begins a clean world.</summary>
public sealed class RuntimeStateTests : GameTest
{
    /// <summary>
    /// Answers 7 to any key and counts the GetLong calls, so a test can tell whether a handler
    /// consulted this source; reading AdRules is not counted.
    /// </summary>
    private sealed class CountingRemote : IRemoteConfigSource
    {
        public int Reads { get; private set; }

        public AdRuleValues AdRules { get; } = new(1, 1, 1, 1, false);

        public long GetLong(string key)
        {
            Reads++;
            return 7;
        }
    }

    [Fact]
    public void A_new_runtime_starts_without_the_last_ones_registrations_clock_blocks_or_remote_values()
    {
        var counter = new Counter();
        var ticking = new Ticking();
        counter.StartUpdate();
        ticking.StartTickUpdate();
        UpdateSystem.TimeScale = 0.5f;
        MaterialBlockLookup.SetFloat(new SceneObject("r").AddComponent<MeshRenderer>(), 1, 0.3f);
        var stale = new CountingRemote();
        RemoteConfigNotice.Add(_ => stale.GetLong("x"));
        RemoteConfigNotice.Deliver(new CountingRemote());
        Step(3);
        Assert.NotEmpty(counter.Journal);
        Assert.Equal(7, CustomRemoteConfigValues.levels_to_offer_superpower);

        Reboot();
        // The journals belong to the test's objects and outlive the reboot, so they are emptied to
        // leave only new calls.
        counter.Journal.Clear();
        ticking.Ticks.Clear();
        Step(3, 0.25f);

        Assert.Empty(counter.Journal);
        Assert.Empty(ticking.Ticks);
        // Three frames of 0.25 s give 0.75 only if the clock restarted at zero and the 0.5 scale
        // was dropped.
        Assert.Equal((1f, 0.75f), (UpdateSystem.TimeScale, UpdateSystem.TimeTotal));
        Assert.Empty(MaterialBlockLookup.Lookup);
        Assert.Equal(CustomRemoteConfigValues.DefaultLevelsToOfferSuperpower, CustomRemoteConfigValues.levels_to_offer_superpower);

        // The game's own handler is hooked again by the boot; the last runtime's are gone.
        int staleReads = stale.Reads;
        var fresh = new CountingRemote();
        RemoteConfigNotice.Deliver(fresh);
        Assert.Equal(staleReads, stale.Reads);
        // One delivery makes four GetLong reads; a handler hooked twice would raise the count.
        Assert.Equal(4, fresh.Reads);
    }
}
