/*
 * Covers the super power from charge to salvo. The constructor wires a button, a power and a
 * controller together; tests then start a level through hub signals, fire deaths to fill the
 * charge, and set the salvo off by a tap on the button or by a direct call. Meteors are counted
 * through the pool of the shared projectile template, so the counts depend on none of them
 * expiring during a test.
 */
using System.Numerics;
using Data;
using Data.Levels;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.player.projectiles;
using Game.Tests.Ui;
using Player.Powers;
using Profile;
using Projectiles;
using R3;
using SignalsFramework;
using UI;
using UI.ProgressBar;

namespace Game.Tests.player.superpower;

/// <summary>The super power's charge over a level's kills, its button, and the salvo it sets off.</summary>
public sealed class SuperPowerTests : ProjectileTest
{
    private const int Level = 7;
    private readonly UiFixture _ui;
    private readonly Projectile _template;
    private readonly SuperPower _power;
    private readonly SuperPowerController _controller;
    private readonly SuperPowerButton _button;
    private readonly Button _press;

    public SuperPowerTests()
    {
        _ui = new UiFixture();
        _template = Template();
        // Starts hidden, so a test that finds it active knows the level start showed it.
        _press = _ui.Button("Super Power", new Vector2(0f, -600f), active: false);
        var fill = _ui.Rect("Fill", Vector2.Zero, new Vector2(100f, 100f), _press.SceneObject);
        fill.AddComponent<Image>().Type = ImageType.Filled;
        _button = _press.SceneObject.AddComponent<SuperPowerButton>()
            .Set("_button", _press).Set("_progressBar", fill.AddComponent<ProgressBarUI>());
        // Speed 0 keeps meteors where they spawn, so their positions can be checked later, and a
        // 60 s lifetime keeps them in the pool's in-use list throughout a test.
        _power = Designer.Make<SuperPower>("power",
            ("_projectileTemplate", _template), ("_interval", 0.5f), ("_count", 4), ("_speed", 0f), ("_lifetime", 60f),
            ("_damage", 30f), ("_element", Fire), ("_layers", Mask(Obstacle)), ("_offsetX", 4f), ("_radiusX", 1f),
            ("_offsetZ", 8f), ("_radiusZ", 3f), ("_offsetY", 20f));
        // The kills needed are left at the controller's default, which the tests below pin at 25.
        _controller = Designer.Make<SuperPowerController>("controller", ("_power", _power), ("_button", _button));
    }

    /// <summary>
    /// The pool may not exist before the first spawn, which counts as zero.
    /// </summary>
    private int Spawned => Pooler.PoolerLibrary.TryGetValue(_template.SceneObject, out var pool) ? pool.InUseElements.Count : 0;

    private void StartLevel(bool special, bool declined)
    {
        PlayerProfile.VisualLevelIndex = Level;
        if (declined)
        {
            // Declining is expressed as the level's index in the profile's skipped list, written
            // before the signals fire so that their handlers can see it.
            PlayerProfile.SkippedLevelIndices.Add(Level);
        }

        Hub.LevelLoadingCompleted.Fire(new LevelMetaData { VisualLevelIndex = Level, IsSpecial = special, Name = "Level_8" });
        Hub.LevelStarted.Fire();
    }

    private static void Kill(int times)
    {
        for (int i = 0; i < times; i++)
        {
            // The charge depends on the number of signals, not on who died, so no enemy is passed.
            Hub.EnemyDied.Fire(null!);
        }
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    [InlineData(26, true)]
    [InlineData(40, true)]
    public void A_bonus_level_fills_the_charge_on_exactly_the_twenty_fifth_kill(int kills, bool full)
    {
        StartLevel(special: true, declined: false);
        Assert.True(_press.SceneObject.ActiveSelf);
        Kill(kills);

        Assert.Equal(full, _controller.IsFull);
        // The one row that is not full has 24 kills, hence 24/25; at 26 and 40 kills the progress
        // stays at 1 instead of running past it.
        Assert.Equal(full ? 1f : 24f / 25f, _controller.Progress);
        Assert.Equal(full, _press.Interactable);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_ordinary_or_declined_special_level_hides_the_button_and_never_charges(bool special, bool declined)
    {
        // Shown beforehand, so that finding it hidden proves the level start hid it.
        _press.SceneObject.SetActive(true);
        StartLevel(special, declined);
        Kill(30);

        Assert.False(_press.SceneObject.ActiveSelf);
        Assert.Equal(0f, _controller.Progress);
        Assert.False(_press.Interactable);
    }

    [Fact]
    public void A_press_on_the_full_button_sets_the_salvo_off_and_kills_meanwhile_do_not_charge()
    {
        StartLevel(special: true, declined: false);
        Kill(25);
        // The same point at which the constructor placed the button.
        _ui.Tap(new Vector2(0f, -600f));

        Assert.True(_power.IsWorking);
        Assert.Equal(0f, _controller.Progress);
        Assert.False(_press.Interactable);
        Kill(3);
        Assert.Equal(0f, _controller.Progress);

        // Outlasts the salvo: four meteors 0.52 s apart are all out after about 1.6 s.
        StepSeconds(2.0, 0.02f);
        Assert.False(_power.IsWorking);
        Kill(1);
        // The three kills made during the salvo were dropped, not saved up, so this one counts as
        // the first of 25.
        Assert.Equal(1f / 25f, _controller.Progress);
        Assert.Equal(4, Spawned);
    }

    [Fact]
    public void The_salvo_falls_straight_down_at_its_interval_inside_the_box_ahead_of_the_power()
    {
        // The power faces +x, so its right is -z; tilted forward, only the flat parts of the axes count.
        _power.Transform.Position = new Vector3(10f, 2f, 5f);
        // A quarter turn about the vertical axis, so that offsets mistakenly taken along world
        // axes would miss the ranges checked below.
        _power.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        var forward = _power.Transform.Forward;
        var right = _power.Transform.Right;
        _power.Activate();

        var times = new List<float>();
        float t = 0f;
        while (t < 2.5f)
        {
            Step(1, 0.02f);
            t += 0.02f;
            // Notes at most one spawn per frame, so two meteors in one frame would show up as a
            // late second time.
            if (Spawned > times.Count)
            {
                times.Add(t);
            }
        }

        // The first falls on the first update; each next one in the frame after the interval ran out, so an
        // interval of 0.5 in 0.02 s frames spaces them 0.52 apart.
        Assert.Equal(4, times.Count);
        // The first frame ends at 0.02, and each later time adds 0.52: 0.54, 1.06, 1.58.
        float[] expected = [0.02f, 0.54f, 1.06f, 1.58f];
        for (int i = 0; i < 4; i++)
        {
            // Leaves room for one frame of delay, as summing 0.02 in floats can push a spawn into
            // the next frame.
            Assert.InRange(times[i], expected[i] - 0.005f, expected[i] + 0.025f);
        }

        Assert.False(_power.IsWorking);
        foreach (var p in PoolOf(_template).InUseElements.Cast<Projectile>())
        {
            var offset = p.Position - _power.Transform.Position;
            // Offset 8 with radius 3 gives 5 to 11 ahead; offset 4 with radius 1 gives 3 to 5 to
            // the right.
            Assert.InRange(Vector3.Dot(offset, forward), 5f - 1e-3f, 11f + 1e-3f);
            Assert.InRange(Vector3.Dot(offset, right), 3f - 1e-3f, 5f + 1e-3f);
            Assert.Equal(20f, offset.Y, 3);
            Assert.Equal(-Vector3.UnitY, p.Direction);
            Assert.Equal((30f, Fire, Mask(Obstacle)), (p.Damage, p.Element, p.Layers));
        }
    }

    [Fact]
    public void The_world_cleanup_stops_a_falling_salvo()
    {
        StartLevel(special: true, declined: false);
        Kill(25);
        // Called directly, without the button, since only the cleanup matters here.
        _controller.ActivatePower();
        Step(1, 0.02f);
        Assert.Equal(1, Spawned);

        Hub.Cleanup.Fire();
        StepSeconds(2.0, 0.02f);
        Assert.False(_power.IsWorking);
        // Zero rather than one: the cleanup also takes back the meteor already in the air, besides
        // stopping the three still to come.
        Assert.Equal(0, Spawned);
    }
}
