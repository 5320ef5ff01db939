/*
 * Tests the chest grid, the roulette and the two reward stages built around them, using configs
 * whose prizes are known beforehand. Each chest holds one coin loot with its own amount, so an
 * amount tells both the list and the position it came from. Grid and Roulette build their tiles
 * under an inactive parent, set the fields and then activate it. A test chooses a chest list,
 * presses tiles or rolls, and checks keys, coins and what is left. The stage tests add the buttons
 * for more keys, refusing and continuing.
 */
using System.Numerics;
using Data.ChestSystem;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.data;
using Game.Tests.Ui.Results;
using Profile;
using R3;
using UI.ChestSystem;
using UI.Screens.Stages;

namespace Game.Tests.Ui.Chests;

public sealed class ChestScreensTests : ResultsTest
{
    /// <summary>A chest that has nothing left to give (a hand chest whose hands are all owned).</summary>
    private sealed class SpentChest : ChestConfig
    {
        public override bool CanBeOpened() => false;

        /// <summary>
        /// Throws so that a test fails at once if code opens a chest without asking CanBeOpened
        /// first.
        /// </summary>
        public override LootData Open() => throw new InvalidOperationException("spent");
    }

    private static LootData Coins(int amount) => new() { Type = LootType.Currency, Amount = amount, Weight = 1f };

    /// <summary>
    /// With a single loot in the chest its weight cannot matter, and Open gives the same amount
    /// each time.
    /// </summary>
    private static CommonChestConfig CoinsChest(int amount) => new CommonChestConfig().Set("_loot", new List<LootData> { Coins(amount) });

    /// <summary>First, every-third and default lists of coin chests worth 100 + n, 300 + n and 200 + n, fallback 7.</summary>
    private static ChestSystemConfig System(int chests = 8, List<ChestConfig>? fallbacks = null)
    {
        // n starts at 1, so the first-offer list gives 101, 102 and so on up to 108 with eight
        // chests. Zero chests gives empty lists.
        List<ChestConfig> List(int baseAmount) => Enumerable.Range(1, chests).Select(n => (ChestConfig)CoinsChest(baseAmount + n)).ToList();
        return new ChestSystemConfig()
            .Set("_firstOfferChestList", List(100)).Set("_everyThirdOfferChestList", List(300)).Set("_defaultChestList", List(200))
            .Set("_fallbackChestList", fallbacks ?? new List<ChestConfig>()).Set("_fallbackChest", CoinsChest(7));
    }

    /// <summary>
    /// Returns the tiles in grid order, so a test can address them by index. The number of tiles is
    /// independent of the number of chests, which lets a test make either one the larger.
    /// </summary>
    private (ChestOpeningUI Grid, List<ChestItem> Tiles) Grid(ChestSystemConfig config, int tiles)
    {
        var so = Ui.Rect("Grid", Vector2.Zero, new Vector2(900f, 900f), active: false);
        var items = new List<ChestItem>();
        for (int i = 0; i < tiles; i++)
        {
            var tile = Ui.Rect($"Chest {i}", new Vector2(i * 100f, 0f), new Vector2(90f, 90f), so, active: false);
            tile.AddComponent<Image>();
            items.Add(tile.AddComponent<ChestItem>().Set("_button", tile.AddComponent<Button>()));
            // Still inactive in the hierarchy, because the parent is; the tiles come alive
            // together with the grid once its fields are set.
            tile.SetActive(true);
        }

        var grid = so.AddComponent<ChestOpeningUI>().Set("_chestSystemConfig", config).Set("_items", items.Cast<ChestItem?>().ToList());
        so.SetActive(true);
        return (grid, items);
    }

    /// <summary>
    /// Like Grid, but the tiles need no switching off of their own: the inactive parent holds them
    /// back until the end.
    /// </summary>
    private (RouletteOpeningUI Roulette, List<LootItem> Tiles, Button Roll) Roulette(ChestSystemConfig config, IRandomDrawsList draws, int tiles = 8)
    {
        var so = Ui.Rect("Roulette", Vector2.Zero, new Vector2(900f, 900f), active: false);
        var items = new List<LootItem>();
        for (int i = 0; i < tiles; i++)
        {
            items.Add(Ui.Rect($"Loot {i}", new Vector2(i * 100f, 0f), new Vector2(90f, 90f), so).AddComponent<LootItem>());
        }

        var roll = Ui.Rect("Roll", new Vector2(0f, -300f), new Vector2(200f, 100f), so);
        roll.AddComponent<Image>();
        var button = roll.AddComponent<Button>();
        var roulette = so.AddComponent<RouletteOpeningUI>().Set("_chestSystemConfig", config)
            .Set("_items", items.Cast<LootItem?>().ToList()).Set("_rollButton", button);
        // Replaced before activation and before a list is chosen, so the order of the queue comes
        // from the test's picks alone.
        roulette.Random = draws.Draws;
        so.SetActive(true);
        return (roulette, items, button);
    }

    /// <summary>Tile indices to draw from the roulette's shrinking buffer, in order.</summary>
    private sealed record IRandomDrawsList(FixedDraws Draws)
    {
        /// <summary>
        /// Each pick is an index into the tiles still undrawn, not a tile number; it becomes a
        /// float because that is what FixedDraws takes.
        /// </summary>
        public static IRandomDrawsList Of(params int[] picks) => new(new FixedDraws(picks.Select(p => (float)p).ToArray()));
    }

    /// <summary>
    /// Counts 0 and 1 take the first-offer list, 3 and 6 the every-third list, and 2, 4 and 5 the
    /// default one.
    /// </summary>
    [Theory]
    [InlineData(0, 101)]
    [InlineData(1, 101)]
    [InlineData(2, 201)]
    [InlineData(3, 301)]
    [InlineData(4, 201)]
    [InlineData(5, 201)]
    [InlineData(6, 301)]
    public void Each_offer_takes_its_list_by_its_count(int offers, int firstPrize)
    {
        var list = ChestOpening.ChooseList(System(), offers);
        Assert.Equal(firstPrize, list[0].Open().Amount);
    }

    [Fact]
    public void A_chest_with_nothing_to_give_falls_back_to_the_first_openable_fallback_then_to_the_fallback_chest()
    {
        // The spent fallback is passed over and 55 wins because it stands before 66; the order of
        // the list decides, not the amount.
        var withFallbacks = System(fallbacks: [new SpentChest(), CoinsChest(55), CoinsChest(66)]);
        Assert.Equal(55, ChestOpening.Open(withFallbacks, new SpentChest()).Amount);
        // When every fallback is spent too, the single fallback chest with its 7 coins is the last
        // resort.
        Assert.Equal(7, ChestOpening.Open(System(fallbacks: [new SpentChest()]), new SpentChest()).Amount);
    }

    [Fact]
    public void Three_keys_open_the_first_three_chests_of_the_list_in_order_whatever_tiles_are_tapped()
    {
        PlayerProfile.Keys = 3;
        PlayerProfile.SoftCurrency = 0;
        var (grid, tiles) = Grid(System(), 6);
        grid.ResetToInitialState();
        // Offer count 1 selects the first-offer list, so prizes start at 101.
        grid.ChooseChestList(1);

        // Prizes follow the order of the presses: tile 4 gets 101, tile 0 gets 102 and tile 2 gets
        // 103.
        tiles[4].Button!.Press();
        tiles[0].Button!.Press();
        tiles[4].Button!.Press(); // opened already: no key is spent on it
        tiles[2].Button!.Press();
        tiles[5].Button!.Press(); // no key left
        StepSeconds(0.5);

        Assert.Equal(0, PlayerProfile.Keys);
        Assert.Equal(3, grid.OpenedCount);
        Assert.Equal(101 + 102 + 103, grid.CollectedSoftCurrency);
        Assert.Equal(101 + 102 + 103, PlayerProfile.SoftCurrency);
        Assert.Equal([true, false, true, false, true, false], tiles.Select(t => t.IsOpened));
        // Three of the six tiles are still closed. HasChests is about chests, so it stays true
        // although no key is left.
        Assert.True(grid.HasChests);

        // A new offer closes every chest again.
        grid.ResetToInitialState();
        Assert.All(tiles, t => Assert.False(t.IsOpened));
        Assert.Equal(0, grid.CollectedSoftCurrency);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_list_shorter_than_the_grid_shows_only_its_chests_and_never_opens_past_its_end(int chests)
    {
        PlayerProfile.Keys = 3;
        var config = System(chests);
        var (grid, tiles) = Grid(config, 6);
        grid.ResetToInitialState();
        grid.ChooseChestList(1);

        // Tiles beyond the end of the list are switched off, so with two chests only two of the
        // six remain.
        Assert.Equal(chests, tiles.Count(t => t.SceneObject.ActiveSelf));
        Assert.Equal(chests > 0, grid.HasChests);
        foreach (var tile in tiles)
        {
            // Presses the hidden tiles as well, so being invisible is not what protects the end of
            // the list.
            tile.Button!.Press();
        }

        Assert.Equal(chests, grid.OpenedCount);
        // A press that opens nothing costs no key: two chests leave 3 - 2 = 1, and an empty list
        // leaves all three.
        Assert.Equal(3 - chests, PlayerProfile.Keys);
        Assert.False(grid.HasChests);
    }

    [Fact]
    public void The_roulette_wins_the_queue_in_order_one_prize_a_key_and_goes_on_from_the_tile_after_the_last_won()
    {
        PlayerProfile.Keys = 3;
        PlayerProfile.SoftCurrency = 0;
        // The eight prizes go to tiles 3, 0, 5, ... of what is left each time: queue = tiles 3, 0, 6, 1, 2, 4, 5, 7.
        var (roulette, tiles, roll) = Roulette(System(), IRandomDrawsList.Of(3, 0, 4, 0, 0, 0, 0, 0));
        var won = new List<LootData[]>();
        Track(roulette.RollEnd.Subscribe(won.Add));
        roulette.ChooseChestList(1);
        // Pick 3 takes tile 3 and pick 0 takes tile 0; pick 4 out of the remaining 1, 2, 4, 5, 6,
        // 7 takes tile 6. The zeros then take the rest in order.
        Assert.Equal([3, 0, 6, 1, 2, 4, 5, 7], roulette.Queue.Select(t => tiles.IndexOf(t)));
        Assert.All(tiles, t => Assert.Equal(LootItemState.Default, t.State));

        // One press spends all the keys in a row; RollEnd comes once, with the three prizes
        // together.
        roll.Press();
        StepUntil(() => won.Count == 1, TimeSpan.FromSeconds(30));
        Assert.Equal([101, 102, 103], won[0].Select(l => l.Amount));
        Assert.Equal(306, PlayerProfile.SoftCurrency);
        Assert.Equal(0, PlayerProfile.Keys);
        // Listed by tile index, not in the order won, which was 3, 0, 6.
        Assert.Equal([0, 3, 6], tiles.Where(t => t.State == LootItemState.Selected).Select(t => tiles.IndexOf(t)));
        Assert.True(roulette.HasChests);

        // More keys: the next roll starts from the tile after tile 6 that is still to be won (tile 7).
        PlayerProfile.Keys = 3;
        roulette.Show();
        var lit = new List<int>();
        roll.Press();
        // The condition doubles as a recorder, noting the highlighted tile after each step. The
        // shorter step of 1/120 s makes it less likely that a brief highlight is missed.
        StepUntil(() =>
        {
            int on = tiles.FindIndex(t => t.State == LootItemState.Highlighted);
            // Adds an entry only when the light has moved, so a tile lit for many steps appears
            // once.
            if (on >= 0 && (lit.Count == 0 || lit[^1] != on))
            {
                lit.Add(on);
            }

            return won.Count == 2;
        }, TimeSpan.FromSeconds(30), dt: 1f / 120f);
        Assert.Equal(7, lit[0]);
        Assert.Equal([104, 105, 106], won[1].Select(l => l.Amount));
        Assert.True(roulette.HasChests);

        // With one key the next prize is won; with exactly one left, more keys are not offered for it.
        PlayerProfile.Keys = 1;
        roulette.Show();
        roll.Press();
        StepUntil(() => won.Count == 3, TimeSpan.FromSeconds(30));
        Assert.Equal([107], won[2].Select(l => l.Amount));
        // After six prizes two were left and HasChests was true; after seven, one is left and it
        // is false.
        Assert.False(roulette.HasChests);
    }

    [Fact]
    public void The_roulette_never_draws_past_its_tiles_or_from_an_empty_list()
    {
        // Eight chests on five tiles: five prizes, the last draws from a buffer of one.
        var (roulette, tiles, _) = Roulette(System(), IRandomDrawsList.Of(4, 0, 0, 0, 0, 0, 0, 0), tiles: 5);
        roulette.ChooseChestList(1);
        // The queue is limited by the tiles here: the buffer shrinks from five to one, and the
        // three remaining chests get no tile.
        Assert.Equal(5, roulette.Queue.Count);

        // There are no picks to hand out, so an empty list has to be recognised before anything is
        // drawn.
        var (empty, emptyTiles, _) = Roulette(System(0), IRandomDrawsList.Of(), tiles: 4);
        empty.ChooseChestList(1);
        Assert.Empty(empty.Queue);
        Assert.False(empty.HasChests);
        Assert.All(emptyTiles, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_chest_stage_offers_keys_when_they_run_out_and_continue_once_every_chest_is_open_then_flies_the_coins()
    {
        PlayerProfile.Keys = 3;
        PlayerProfile.Skipits = 1;
        PlayerProfile.ChestOffersCount = 0;
        var flown = Record(Data.Hub.AnimateSoftCurrencyToProfile);
        // Six tiles and three keys at a time make exactly two rounds.
        var (grid, tiles) = Grid(System(), 6);
        var (placement, _, skipit) = Placement(-600f);
        var noThanks = Button("No Thanks", new Vector2(0f, -800f));
        var next = Button("Continue", new Vector2(0f, -700f));
        var stage = Make<ChestOfferStage>(("_chestOpeningUI", grid), ("_getKeysPlacement", placement), ("_noThaksBtn", noThanks),
            ("_continueBtn", next));
        int completed = 0;
        Track(stage.Completed.Subscribe(_ => completed++));
        // Joins the names of the visible buttons in a fixed order, so one comparison checks all
        // three, including those that must be hidden.
        string View() => $"{(skipit.SceneObject.ActiveSelf ? "keys offer " : string.Empty)}{(noThanks.SceneObject.ActiveSelf ? "no thanks " : string.Empty)}{(next.SceneObject.ActiveSelf ? "continue" : string.Empty)}".Trim();

        stage.Show();
        // Showing the stage counts the offer, from 0 to 1, and that count selects the first-offer
        // list with its 101 and up.
        Assert.Equal(1, PlayerProfile.ChestOffersCount);
        Assert.Equal(string.Empty, View());
        tiles.Take(3).ToList().ForEach(t => t.Button!.Press());
        Assert.Equal("keys offer no thanks", View());

        skipit.Press(); // three more keys for the Skipit: the other three chests
        Assert.Equal(3, PlayerProfile.Keys);
        Assert.Equal(string.Empty, View());
        tiles.Skip(3).ToList().ForEach(t => t.Button!.Press());
        Assert.Equal("continue", View());

        // The second press must do nothing: the coins fly once and the stage completes once.
        next.Press();
        next.Press();
        // One flight carries the total of both rounds, 621, and not one flight per chest or per
        // round. The L makes the sum a long, the type that was recorded.
        Assert.Equal([101L + 102 + 103 + 104 + 105 + 106], flown);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_roulette_stage_shows_the_summary_after_a_roll_rolls_again_for_more_keys_and_ends_on_continue()
    {
        PlayerProfile.Keys = 3;
        // Picking index 0 each time queues the tiles in their own order, 0 to 7.
        var (roulette, _, roll) = Roulette(System(), IRandomDrawsList.Of(0, 0, 0, 0, 0, 0, 0, 0));
        var summarySo = Ui.Rect("Summary", Vector2.Zero, new Vector2(900f, 900f), active: false);
        var (placement, _, _) = Placement(-300f, summarySo);
        var noThanks = Button("No Thanks", new Vector2(0f, -500f), summarySo);
        var next = Button("Continue", new Vector2(0f, -400f), summarySo);
        var summary = summarySo.AddComponent<ShowLootUI>().Set("_getKeysPlacement", placement).Set("_noThanksBtn", noThanks)
            .Set("_continueBtn", next);
        summarySo.SetActive(true);
        var stage = Make<RouletteChestOfferStage>(("_rouletteOpeningUI", roulette), ("_showLootUI", summary));
        int completed = 0;
        Track(stage.Completed.Subscribe(_ => completed++));

        stage.Show();
        // The summary was activated above to bring its components up, so it is the stage's Show
        // that has to hide it.
        Assert.False(summarySo.ActiveSelf);
        roll.Press();
        StepUntil(() => summarySo.ActiveSelf, TimeSpan.FromSeconds(30));
        Assert.False(roulette.SceneObject.ActiveSelf);
        Assert.Equal((true, false), (noThanks.SceneObject.ActiveSelf, next.SceneObject.ActiveSelf));

        // Gives the reward directly through the placement's subject, without pressing its buttons.
        placement.ReceiveReward.OnNext(Unit.Default); // three more keys: the roulette again, from where it stopped
        Assert.Equal(3, PlayerProfile.Keys);
        Assert.True(roulette.SceneObject.ActiveSelf);
        Assert.False(summarySo.ActiveSelf);
        roll.Press();
        StepUntil(() => summarySo.ActiveSelf, TimeSpan.FromSeconds(30));
        // Two rolls of three prizes; an index that had started over would be 3.
        Assert.Equal(6, roulette.LootQueueIndex);
        Assert.Equal((true, false), (noThanks.SceneObject.ActiveSelf, next.SceneObject.ActiveSelf));

        placement.ReceiveReward.OnNext(Unit.Default);
        // Three keys meet only two remaining prizes, so this roll finishes the queue and the
        // summary offers continue in place of no thanks.
        roll.Press();
        StepUntil(() => summarySo.ActiveSelf, TimeSpan.FromSeconds(30));
        Assert.Equal((false, true), (noThanks.SceneObject.ActiveSelf, next.SceneObject.ActiveSelf));
        // Running out of prizes does not end the stage; only the press on continue does.
        Assert.Equal(0, completed);
        next.Press();
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_chest_stages_show_only_with_three_keys(int keys, bool shown)
    {
        PlayerProfile.Keys = keys;
        var (grid, _) = Grid(System(), 6);
        // Only the grid is set, because the stage is asked whether it should be shown and is never
        // shown.
        var stage = Make<ChestOfferStage>(("_chestOpeningUI", grid));
        Assert.Equal(shown, stage.ShouldBeShown);
    }
}
