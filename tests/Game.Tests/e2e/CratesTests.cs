/*
 * Runs one scripted play-through per crate, from PLAY to the saved file. The constructor's
 * subscription counts level starts; the test waits on that count before it takes the player and
 * the current level, then waits again for the player to rest at an activated stop. After the
 * tapping, the gain is checked twice: in the live profile and in the file read back.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Envirnoment.Obstacles;
using Game.Tests.player;
using Levels;
using Player;
using Profile;
using R3;

namespace Game.Tests.e2e;

/// <summary>
/// The crates of the first stop of the game, shot open as a player would: from the first scene, PLAY, ride to the
/// first stop, then tap on a crate with a tapped shooting hand until it breaks. Its coins (and the key crate's key)
/// are in the saved profile.
/// </summary>
public sealed class CratesTests : MainSceneTest
{
    private readonly ScriptedInput _input;
    private readonly List<IDisposable> _subscriptions = new();
    private int _started;

    public CratesTests()
    {
        _input = new ScriptedInput();
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _started++));
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Theory]
    [InlineData("L1 P1 Crate", 0)]
    [InlineData("L1 P1 Key Crate", 1)]
    public void A_crate_shot_open_at_the_first_stop_pays_into_the_saved_profile(string crateName, int keys)
    {
        HandsManager.UnlockHand("DarkEnergyHand");
        HandsManager.UnlockHand("RedBlastHand");
        HandsManager.SelectLeftHand("DarkEnergyHand");
        HandsManager.SelectRightHand("RedBlastHand");
        PressPlay(_input);
        StepUntil(() => _started > 0, TimeSpan.FromSeconds(10));
        var player = PlayerController.Instance!;
        var level = SceneObject.FindFirst<WorldLogic>()!.CurrentLevel!;
        StepUntil(() => level.GetCurrentControlPoint() is { IsActivated: true } && !player.IsMoving && !player.IsCheckingDirection,
            TimeSpan.FromSeconds(20));

        var crate = SceneObject.FindAll<Box>().Single(b => b.SceneObject.Name == crateName);
        // Ties the row's key count to the crate itself: 1 expects DropKey to be true, 0 expects it
        // to be false.
        Assert.Equal(keys == 1, crate.DropKey);
        long coins = PlayerProfile.SoftCurrency;
        int keysBefore = PlayerProfile.Keys;

        var camera = Camera.Main!;
        for (int tap = 0; tap < 30 && !crate.IsBroken; tap++)
        {
            // Projected afresh for each tap, so the press still lands on the crate if the camera
            // has moved.
            var screen = camera.WorldToScreenPoint(crate.Transform.Position);
            Assert.InRange(screen.X, 0f, Screen.Width);
            _input.MouseDown(new Vector2(screen.X, screen.Y));
            // A step runs while the button is down, so the press gets a frame of its own before
            // the release.
            Step();
            _input.MouseUp();
            Step(14);
        }

        Assert.True(crate.IsBroken);
        Step(30);
        Assert.Equal(coins + crate.Currency, PlayerProfile.SoftCurrency);
        Assert.Equal(Math.Min(keysBefore + keys, PlayerProfile.MaxKeys), PlayerProfile.Keys);

        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        // Read after the flush, so the comparison is with what was written and not with the values
        // in memory.
        var saved = PlayerDataFile.ReadFile(PlayerProfile.FullPath);
        Assert.Equal(coins + crate.Currency, saved.SoftCurrency);
        Assert.Equal(PlayerProfile.Keys, saved.Keys);
    }
}
