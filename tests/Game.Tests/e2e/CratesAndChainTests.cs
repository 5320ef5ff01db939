/*
 * Drives the booted game with scripted mouse input, then asserts on live scene objects and the
 * player profile. Both tests enter through ReachFirstStop, which sets the hands, presses PLAY and
 * waits for the player to rest at an activated control point. That wait relies on _started, raised
 * by the constructor's LevelStarted subscription, which therefore has to exist before PLAY is
 * pressed. The crate test goes on by tapping through _input, while the chain test applies
 * conditions to the enemies directly.
 */
using System.Numerics;
using Data;
using Data.Elements;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Envirnoment;
using Envirnoment.Obstacles;
using Game.Tests.player;
using Levels;
using Player;
using Profile;
using R3;

namespace Game.Tests.e2e;

/// <summary>
/// The first stop of the game, reached as a player reaches it (the first scene, PLAY, the ride): its crates shot open
/// with a tapped shooting hand pay into the saved profile, and its wet enemies pass a shock on along the world's
/// beams chain.
/// </summary>
public sealed class CratesAndChainTests : MainSceneTest
{
    private readonly ScriptedInput _input;
    private readonly List<IDisposable> _subscriptions = new();
    private int _started;

    public CratesAndChainTests()
    {
        _input = new ScriptedInput();
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _started++));
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    /// <summary>Presses PLAY with the given hands and waits until the player stands at the first stop.</summary>
    private ControlPoint ReachFirstStop(string leftHand, string rightHand)
    {
        HandsManager.UnlockHand(leftHand);
        HandsManager.UnlockHand(rightHand);
        HandsManager.SelectLeftHand(leftHand);
        HandsManager.SelectRightHand(rightHand);
        PressPlay(_input);
        StepUntil(() => _started > 0, TimeSpan.FromSeconds(10));
        var player = PlayerController.Instance!;
        var level = SceneObject.FindFirst<WorldLogic>()!.CurrentLevel!;
        // A null control point fails the pattern, so the wait goes on; a stop activated while the
        // player still moves or checks direction does not count either.
        StepUntil(() => level.GetCurrentControlPoint() is { IsActivated: true } && !player.IsMoving && !player.IsCheckingDirection,
            TimeSpan.FromSeconds(20));
        return level.GetCurrentControlPoint()!;
    }

    [Theory]
    [InlineData("L1 P1 Crate", 0)]
    [InlineData("L1 P1 Key Crate", 1)]
    public void A_crate_shot_open_at_the_first_stop_pays_into_the_saved_profile(string crateName, int keys)
    {
        ReachFirstStop("DarkEnergyHand", "RedBlastHand");
        var crate = SceneObject.FindAll<Box>().Single(b => b.SceneObject.Name == crateName);
        Assert.Equal(keys == 1, crate.DropKey);
        long coins = PlayerProfile.SoftCurrency;
        int keysBefore = PlayerProfile.Keys;

        var camera = Camera.Main!;
        // Ends as soon as the crate is broken; the cap of 30 taps at 15 steps each, 450 in all,
        // turns a crate that stays whole into a failed assert instead of an endless loop.
        for (int tap = 0; tap < 30 && !crate.IsBroken; tap++)
        {
            var screen = camera.WorldToScreenPoint(crate.Transform.Position);
            Assert.InRange(screen.X, 0f, Screen.Width);
            _input.MouseDown(new Vector2(screen.X, screen.Y));
            Step();
            _input.MouseUp();
            Step(14);
        }

        Assert.True(crate.IsBroken);
        Step(30);
        Assert.Equal(coins + crate.Currency, PlayerProfile.SoftCurrency);
        // A profile already at MaxKeys stays there, so the key crate may add nothing; with room
        // left the count goes up by one.
        Assert.Equal(Math.Min(keysBefore + keys, PlayerProfile.MaxKeys), PlayerProfile.Keys);

        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        var saved = PlayerDataFile.ReadFile(PlayerProfile.FullPath);
        Assert.Equal(coins + crate.Currency, saved.SoftCurrency);
        Assert.Equal(PlayerProfile.Keys, saved.Keys);
    }

    [Fact]
    public void A_shocked_wet_enemy_passes_the_shock_to_the_other_wet_ones()
    {
        var enemies = ReachFirstStop("DarkEnergyHand", "RedHand").ActiveEnemies.ToList();
        Assert.True(enemies.Count >= 2);

        var water = AssetDatabase.Load<Symbol>("configs/elements/Water.asset.json");
        var electricity = AssetDatabase.Load<Symbol>("configs/elements/Electricity.asset.json");
        foreach (var enemy in enemies)
        {
            enemy.ApplyCondition(new Condition(water, 4f, 0f, false));
        }

        // The test shocks the first enemy alone, so electricity found on the others has to have
        // been passed on.
        enemies[0].ApplyCondition(new Condition(electricity, 2f, 0f, false));
        Step();

        Assert.All(enemies, e => Assert.True(e.HasCondition(electricity)));
        var chain = SceneObject.FindFirst<BeamsChainController>()!.Chain;
        Assert.Equal(enemies.Count, chain.Links.Count);
        // A chain of n enemies has n - 1 gaps: 3 enemies give 3 links and 2 active beams. Inactive
        // beams are left out of the count.
        Assert.Equal(enemies.Count - 1, chain.Beams.Count(b => b.SceneObject.ActiveInHierarchy));
    }
}
