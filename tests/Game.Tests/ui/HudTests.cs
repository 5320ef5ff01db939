/*
 * Checks the widgets of the in-game screen: currency and key panels, the location bar, the boss
 * alert, the super power button, the popup and the resizable text. The tests build their own
 * widget from rects of the shared fixture, wiring the enable-sensitive ones while inactive. State
 * then comes in by three ways: static profile values, signals on the hub and direct calls. After
 * stepping time where the widget animates, a test reads the visible result, such as text, sprite,
 * colour, size or active state.
 */
using System.Numerics;
using Data;
using Data.Levels;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;
using UI;
using UI.ProgressBar;

namespace Game.Tests.Ui;

public sealed class HudTests : GameTest
{
    private readonly UiFixture _ui;

    public HudTests() => _ui = new UiFixture();

    /// <summary>
    /// Pass false for a panel that leaves its text alone when the profile changes and waits for a
    /// signal.
    /// </summary>
    private (SoftCurrencyPanel Panel, Label Amount) CoinsPanel(bool updateByDefault)
    {
        var so = _ui.Rect("Coins", new Vector2(-322f, 880f), new Vector2(320f, 84f), active: false);
        var amount = _ui.Rect("Amount", Vector2.Zero, new Vector2(200f, 70f), so).AddComponent<Label>();
        var panel = so.AddComponent<SoftCurrencyPanel>().Set("_valueText", amount).Set("_updateByDefault", updateByDefault);
        so.SetActive(true);
        return (panel, amount);
    }

    [Fact]
    public void A_count_up_shows_the_old_value_for_its_delay_then_counts_to_the_profile_and_reports_once()
    {
        PlayerProfile.SoftCurrency = 500;
        var (panel, amount) = CoinsPanel(updateByDefault: false);
        int completions = 0;
        panel.AnimationComplete.Subscribe(_ => completions++);
        // Since this panel does not follow the profile, its first value has to be requested by
        // signal.
        Hub.ForceRefreshSoftCurrency.Fire();
        Assert.Equal("500", amount.Text);

        // Without following changes, the panel keeps its value until a count-up.
        PlayerProfile.SoftCurrency += 100;
        Assert.Equal("500", amount.Text);
        Hub.AnimateSoftCurrencyToProfile.Fire(100);
        // Timeline after the signal: at 0.3 s still 500, at 0.8 s about 550, at 1.3 s 600. That is
        // a delay followed by a count of about one second.
        Step(3, 0.1f);
        Assert.Equal("500", amount.Text);
        Step(5, 0.1f);
        // A range, because rounding of the summed frame times can shift the halfway value of 550
        // slightly.
        Assert.InRange(long.Parse(amount.Text!), 545, 555);
        Assert.Equal(0, completions);
        Step(5, 0.1f);
        Assert.Equal("600", amount.Text);
        Assert.Equal(1, completions);
        // Further steps after the end would reveal a completion that is reported again.
        Step(5, 0.1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_following_panel_shows_every_change_and_the_profile_when_it_comes_back()
    {
        PlayerProfile.Skipits = 3;
        var so = _ui.Rect("Skipits", Vector2.Zero, new Vector2(270f, 84f), active: false);
        var amount = _ui.Rect("Amount", Vector2.Zero, new Vector2(200f, 70f), so).AddComponent<Label>();
        so.AddComponent<SkipitsPanel>().Set("_valueText", amount);
        so.SetActive(true);
        Assert.Equal("3", amount.Text);
        PlayerProfile.Skipits = 7;
        Assert.Equal("7", amount.Text);

        so.SetActive(false);
        PlayerProfile.Skipits = 9;
        // Clearing the text wipes anything written while the panel was off, so the "9" can only
        // come from enabling it again.
        amount.Text = "";
        so.SetActive(true);
        Assert.Equal("9", amount.Text);
    }

    /// <summary>
    /// Slots fill from the first one on. Without disableEmpty an empty slot changes its sprite;
    /// with it, the slot's object is switched off.
    /// </summary>
    [Theory]
    [InlineData(5, false, "on on on")]
    [InlineData(0, false, "off off off")]
    [InlineData(2, false, "on on off")]
    [InlineData(2, true, "shown shown hidden")]
    [InlineData(0, true, "hidden hidden hidden")]
    public void Key_slots_show_the_keys_held(int keys, bool disableEmpty, string expected)
    {
        Sprite on = new(), off = new();
        var so = _ui.Rect("Keys", Vector2.Zero, new Vector2(300f, 100f), active: false);
        var slots = Enumerable.Range(0, 3)
            .Select(i => _ui.Rect($"Key {i}", new Vector2(i * 100f, 0f), new Vector2(90f, 90f), so).AddComponent<Image>())
            .ToList();
        var panel = so.AddComponent<KeysPanel>()
            .Set("_keyImages", slots).Set("_keyOnSprite", on).Set("_keyOffSprite", off).Set("_disableEmptyItems", disableEmpty);
        so.SetActive(true);

        panel.UpdateView(keys);
        // With disableEmpty only visibility is judged, not the sprite. Otherwise a slot counts as
        // "on" only if it holds the very same sprite instance, and anything else reads "off".
        var shown = slots.Select(s => !s.SceneObject.ActiveSelf ? "hidden" : disableEmpty ? "shown" : ReferenceEquals(s.Sprite, on) ? "on" : "off");
        Assert.Equal(expected, string.Join(" ", shown));
    }

    [Fact]
    public void The_location_bar_sizes_colours_and_marks_one_cell_per_level()
    {
        // Separate instances, compared by reference below, so a mark cannot pass for another one.
        Sprite check = new(), hand = new(), special = new(), fail = new();
        var bar = _ui.Rect("Location Bar", Vector2.Zero, new Vector2(700f, 60f), active: false);
        var cells = _ui.Rect("Cells", Vector2.Zero, new Vector2(100f, 44f), bar);
        var template = _ui.Rect("Cell", Vector2.Zero, new Vector2(35f, 44f), bar, active: false);
        var mark = _ui.Rect("Mark", Vector2.Zero, new Vector2(30f, 30f), template).AddComponent<Image>();
        template.AddComponent<LocationBarCell>().Set("_mark", mark).Set("_image", template.AddComponent<Image>());

        var sixteen = Location(16, special: [1, 5]);
        var fifteen = Location(15, special: []);
        var order = new LocationOrderConfig().Set("_locations", new List<LocationConfig> { sixteen, fifteen });
        PlayerProfile.ActualLocationIndex = 0;
        PlayerProfile.LocationLevelIndex = 3;
        PlayerProfile.VisualLevelIndex = 10;
        // Level 3 of the location is visual level 10, so the location begins at 10 - 3 = 7 and
        // visual level 8 is its level 1.
        PlayerProfile.SkippedLevelIndices.Add(8);
        var ui = bar.AddComponent<LocationBarUI>()
            .Set("_locationOrder", order).Set("_cellsParent", cells.Transform).Set("_cellTemplate", template.GetComponent<LocationBarCell>())
            .Set("_checkmarkSprite", check).Set("_handSprite", hand).Set("_specialLevelSprite", special).Set("_failSprite", fail);
        bar.SetActive(true);

        Assert.Equal(16, ui.Cells.Count);
        // Sixteen cells of 25 make up the parent's width of 400 checked next, so cell width
        // depends on the number of levels.
        Assert.All(ui.Cells, c => Assert.Equal(new Vector2(25f, 44f), c.RectTransform.SizeDelta));
        Assert.Equal(new Vector2(400f, 44f), ((RectTransform)cells.Transform).SizeDelta);
        // Level 1 of the location was special and skipped (visual level 8); level 5 is a special level to come.
        Assert.Same(fail, ui.Cells[1].Mark);
        // A level that was passed, is not special and was not skipped carries no mark.
        Assert.Null(ui.Cells[0].Mark);
        Assert.Same(special, ui.Cells[5].Mark);
        // Relative to the current level 3, cells before it are green, the cell itself is yellow
        // and later ones are white.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), ui.Cells[2].Color);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), ui.Cells[3].Color);
        Assert.Equal(Color.White, ui.Cells[4].Color);

        // The next location has 15 levels: wider cells, the sixteenth put away, none made anew.
        PlayerProfile.ActualLocationIndex = 1;
        PlayerProfile.LocationLevelIndex = 0;
        // The signal carries only default data, so the new layout has to come from the profile
        // values set above.
        Hub.LevelLoadingCompleted.Fire(default(LevelMetaData));
        Assert.Equal(16, ui.Cells.Count);
        Assert.Equal(new Vector2(35f, 44f), ui.Cells[0].RectTransform.SizeDelta);
        Assert.False(ui.Cells[15].SceneObject.ActiveSelf);
        // Fifteen cells of 35 give 525; the cell that was put away must not be counted in the
        // width.
        Assert.Equal(new Vector2(525f, 44f), ((RectTransform)cells.Transform).SizeDelta);
        // The visual level is still 10 and is now level 0, so cell 1 stands for level 11, which
        // was not skipped. The old fail mark must therefore be cleared from the reused cell.
        Assert.Null(ui.Cells[1].Mark);
    }

    /// <summary>
    /// Builds a location whose levels are special at the given indices, counted from zero.
    /// </summary>
    private static LocationConfig Location(int levels, int[] special)
        => new LocationConfig().Set("_levels", Enumerable.Range(0, levels)
            .Select(i => new LevelData().Set("_isSpecial", special.Contains(i)))
            .ToList());

    /// <summary>
    /// The first two rows place the minimum at about 2 s after an early arrival. In the third the
    /// minimum has already passed, so the arrival at 2.5 s ends the alert by 2.6 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.9f, true)]
    [InlineData(0.5f, 2.1f, false)]
    [InlineData(2.5f, 2.6f, false)]
    public void The_boss_alert_stays_at_least_its_minimum_time_and_until_the_boss_arrives(float arrival, float lookAt, bool shown)
    {
        var alertObject = _ui.Rect("Boss", Vector2.Zero, new Vector2(600f, 200f));
        var alert = Designer.Make<BossAlert>("Boss Alert", ("_alertGO", alertObject));
        // The alert's object was built active, so this shows that the component hides it by itself
        // at the start.
        Assert.False(alert.IsShown);

        alert.Show();
        StepSeconds(arrival, 0.05f);
        Hub.BossArrived.Fire(null!);
        StepSeconds(lookAt - arrival, 0.05f);
        Assert.Equal(shown, alert.IsShown);
    }

    [Fact]
    public void A_boss_that_is_gone_takes_the_alert_at_once()
    {
        var alertObject = _ui.Rect("Boss", Vector2.Zero, new Vector2(600f, 200f));
        var alert = Designer.Make<BossAlert>("Boss Alert", ("_alertGO", alertObject));
        alert.Show();
        // One step is far below the minimum time, so the boss being gone has to override it.
        Step();
        Hub.BossGone.Fire(null!);
        Assert.False(alertObject.ActiveSelf);
    }

    [Fact]
    public void The_super_power_button_works_only_when_fully_charged_and_pulses()
    {
        var button = _ui.Button("Super Power", new Vector2(0f, -600f), active: false);
        var fillObject = _ui.Rect("Fill", Vector2.Zero, new Vector2(100f, 100f), button.SceneObject);
        var fill = fillObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        var super = button.SceneObject.AddComponent<SuperPowerButton>()
            .Set("_button", button).Set("_progressBar", fillObject.AddComponent<ProgressBarUI>());
        button.SceneObject.SetActive(true);
        int clicks = 0;
        super.OnClick.Subscribe(_ => clicks++);

        // Just below full, the fill already shows 0.99 but the tap must not count as a click.
        super.SetProgress(0.99f, true);
        _ui.Tap(new Vector2(0f, -600f));
        Assert.Equal(0, clicks);
        Assert.Equal(0.99f, fill.FillAmount);

        super.SetProgress(1f, true);
        _ui.Tap(new Vector2(0f, -600f));
        Assert.Equal(1, clicks);

        super.PlayActivationAnim();
        // The pulse peaks at a scale of 1.2 after 0.1 s and must be back at exactly 1 by 0.22 s,
        // or repeated pulses would leave the button enlarged.
        StepSeconds(0.1, 0.02f);
        Assert.Equal(1.2f, button.Transform.LocalScale.X, 2);
        StepSeconds(0.12, 0.02f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_popup_rises_along_its_curve_hides_at_the_end_and_restarts_when_shown_again()
    {
        var root = _ui.Rect("Popup", Vector2.Zero, new Vector2(600f, 100f));
        var group = root.AddComponent<CanvasGroup>();
        var text = _ui.Rect("Text", Vector2.Zero, new Vector2(600f, 100f), root).AddComponent<Label>();
        // The component sits on its own host, so it stays active while the root it shows and hides
        // is switched off.
        var popup = new SceneObject("Popup Host").AddComponent<Popup>();
        popup.Set("_root", root.Transform).Set("_canvasGroup", group).Set("_text", text);
        root.SetActive(false);

        popup.Show("Not available");
        Assert.True(root.ActiveSelf);
        Assert.Equal("Not available", text.Text);
        StepSeconds(1.0, 0.05f);
        Assert.Equal(250f, ((RectTransform)root.Transform).AnchoredPosition.Y, 0);
        // Shown again without a text one second in. Without a restart, a popup lasting about 2 s
        // would end after one more second; instead it is still visible at 1.9 s and gone at 2.1 s.
        popup.Show();
        StepSeconds(1.9, 0.05f);
        Assert.True(popup.IsShown);
        StepSeconds(0.2, 0.05f);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void A_resizable_text_is_as_wide_as_its_characters()
    {
        var label = _ui.Rect("Name", Vector2.Zero, new Vector2(10f, 50f)).AddComponent<Label>();
        var resizable = label.SceneObject.AddComponent<ResizableText>().Set("_text", label);
        resizable.SetText("FLAMER");
        // Six characters at 20 units each give 120; the height of 50 is left as it was.
        Assert.Equal(new Vector2(120f, 50f), ((RectTransform)label.Transform).SizeDelta);
    }
}
