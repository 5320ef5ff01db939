/*
 * Checks where the leaderboard puts the player after a level and how the climb to the new place
 * plays out. PlayLevel sets the kills on both sides of the level's start, Board builds a small
 * board with a fixed boost, and ShowScores fixes the start and final places and begins the climb.
 * StepSeconds then runs the animation. The kills and the saved place live in the profile, so they
 * have to be set before ShowScores is called.
 */
using System.Numerics;
using Data;
using Data.Leaderboard;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.data;
using Game.Tests.Ui.Results;
using Player;
using Profile;
using R3;
using SignalsFramework;
using UI.Leaderboard;

namespace Game.Tests.Ui.Leaderboard;

/// <summary>
/// The board keeps the player's row at index 22. Rows 0 to 21 stand above it at the start and rows
/// 23 and 24 below it.
/// </summary>
public sealed class LeaderboardTests : ResultsTest
{
    /// <summary>
    /// The distance from one row to the next, which is the template's height of 75 plus a gap of 5.
    /// </summary>
    private const float RowHeight = 80f;

    public LeaderboardTests()
    {
        // Zero stands for no saved place: the theory rows that start from 0 put the player at
        // 1500.
        PlayerProfile.PlaceInLeaderboard = 0;
        PlayerProfile.Killings = 0;
        Make<StatsTracker>();
    }

    /// <summary>A level played from <paramref name="before"/> kills to <paramref name="after"/>.</summary>
    private static void PlayLevel(int before, int after)
    {
        // The signal fires between the two assignments, which makes the first count the score at
        // the level's start and the difference the kills of the level.
        PlayerProfile.Killings = before;
        Hub.LevelStarted.Fire(Unit.Default);
        PlayerProfile.Killings = after;
    }

    /// <summary>A board whose boost is always <paramref name="boost"/>, with the given names, drawing 1 for each score step.</summary>
    private LeaderboardUI Board(int boost, params string[] names)
    {
        // Built inactive and switched on after the fields are set, so the board never wakes half
        // wired.
        var so = Ui.Rect("Board", Vector2.Zero, new Vector2(900f, 1200f), active: false);
        var parent = Ui.Rect("Rows", Vector2.Zero, new Vector2(900f, 1200f), so);
        var template = Ui.Rect("Row", Vector2.Zero, new Vector2(800f, RowHeight - 5f), parent, active: false);
        Label Text(string name) => Ui.Rect(name, Vector2.Zero, new Vector2(100f, 50f), template).AddComponent<Label>();
        var row = template.AddComponent<LeaderboardItem>().Set("_placeText", Text("Place")).Set("_nameText", Text("Name"))
            .Set("_scoreText", Text("Score")).Set("_normalState", Ui.Rect("Normal", Vector2.Zero, Vector2.One, template))
            .Set("_highlightState", Ui.Rect("Highlight", Vector2.Zero, Vector2.One, template));
        var bottom = Ui.Rect("Bottom", new Vector2(0f, -500f), new Vector2(10f, 10f), parent);
        // The upper bound of an integer draw is exclusive, so boost + 1 leaves boost as the sole
        // result. With a boost of 3, Range(3, 4) clamps the fixed 1 up to 3.
        var config = new LeaderboardConfig().Set("_minPlayerBoost", boost).Set("_maxPlayerBoost", boost + 1);
        var board = so.AddComponent<LeaderboardUI>().Set("_config", config)
            .Set("_playersNames", new PlayersNames().Set("_names", names.ToList()))
            .Set("_itemsParent", (RectTransform)parent.Transform).Set("_itemTemplate", row)
            .Set("_bottomPoint", (RectTransform)bottom.Transform);
        so.SetActive(true);
        board.Random = new AlwaysDraws(1);
        return board;
    }

    private sealed class AlwaysDraws(int value) : IRandomDraws
    {
        /// <summary>
        /// Gives the fixed value moved into min to max - 1, as the exclusive upper bound demands.
        /// Range(0, 5) gives 1 and Range(7, 8) gives 7. An empty range, with max not above min,
        /// makes Math.Clamp throw.
        /// </summary>
        public int Range(int min, int max) => Math.Clamp(value, min, max - 1);

        public float Range(float min, float max) => min;
    }

    /// <summary>
    /// Worked through: a boost of 7 cut to 5 kills takes 1500 to 1495. From place 3 just 2 places
    /// are left above, so a boost of 5 ends at 1. From place 1 the board restarts at 26, and the
    /// full boost of 5 ends at 21.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 7, 1500, 1495)]   // first showing: the boost is cut to the kills of the level
    [InlineData(0, 0, 7, 1500, 1500)]   // no kills, no climb
    [InlineData(3, 9, 5, 3, 1)]         // cut to the places left above
    [InlineData(1, 9, 5, 26, 21)]       // from first place the board starts again lower down
    public void The_player_climbs_by_the_boost_cut_to_the_kills_of_the_level_and_the_places_above(int saved, int kills, int boost, int from, int to)
    {
        PlayerProfile.PlaceInLeaderboard = saved;
        PlayLevel(20, 20 + kills);
        var board = Board(boost, "Ann");
        board.ShowScores();

        Assert.Equal((from, to), (board.StartPlace, board.FinalPlace));
        // The new place is already saved although no time has passed, so it does not depend on the
        // climb being watched to its end.
        Assert.Equal(to, PlayerProfile.PlaceInLeaderboard);
        Assert.Equal(kills > 0, board.IsClimbing);
        var player = board.PlayerItem!;
        Assert.Same(board.Items[22], player);
        // Before the first step the row still shows the old place and the 20 kills from the
        // level's start.
        Assert.Equal((from, "Player", 20), (player.Place, player.Nickname, player.Score));
    }

    [Fact]
    public void The_climb_counts_the_player_up_and_drops_the_overtaken_rows_in_under_it_renumbered()
    {
        PlayerProfile.PlaceInLeaderboard = 100;
        PlayLevel(10, 13);
        var board = Board(3, "Ann");
        board.ShowScores();
        var rows = board.Items;
        // Rows 19 to 21 are the three that a boost of 3 overtakes: 97, 98 and 99, just above the
        // player at 100.
        var overtaken = rows.Skip(19).Take(3).ToList();
        Assert.Equal([97, 98, 99, 100], rows.Skip(19).Take(3).Select(r => r.Place).Append(rows[22].Place));
        // Place 100 appears twice at the start, on the player's row and on the row right under it.
        Assert.Equal([100, 101], rows.Skip(23).Select(r => r.Place));
        // Their scores lie between the player's old and new score; the ones above beat the new score.
        Assert.All(overtaken, r => Assert.InRange(r.Score, 11, 12));
        Assert.True(rows[18].Score > 13);
        // Taken before the climb, because the player's row must end at this same height while the
        // other rows move around it.
        float playerY = rows[22].RectTransform.AnchoredPosition.Y;

        StepSeconds(4.0, 0.02f);
        Assert.False(board.IsClimbing);
        Assert.Equal((97, 13), (rows[22].Place, rows[22].Score));
        Assert.Equal([98, 99, 100], overtaken.Select(r => r.Place));
        Assert.Equal(playerY, rows[22].RectTransform.AnchoredPosition.Y, 3);
        // Rows 19 to 21 began above the player and now lie one to three row heights beneath, in
        // their old order. Row 18 becomes the next one above.
        Assert.Equal(playerY - RowHeight, rows[19].RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(playerY - 3 * RowHeight, rows[21].RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(playerY + RowHeight, rows[18].RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(Vector3.One, rows[22].Transform.LocalScale);
    }

    [Fact]
    public void Disabling_the_board_during_the_climb_jumps_to_its_end()
    {
        PlayerProfile.PlaceInLeaderboard = 100;
        PlayLevel(10, 13);
        var board = Board(3);
        board.ShowScores();
        // Far less than the 4 seconds that the full climb is given above, so the board is switched
        // off midway.
        StepSeconds(0.8, 0.02f);

        board.SceneObject.SetActive(false);
        Assert.False(board.IsClimbing);
        Assert.Equal((97, 13), (board.Items[22].Place, board.Items[22].Score));
        Assert.Equal(98, board.Items[19].Place);
        // The end state includes the scale: the player's row must not stay enlarged or shrunk
        // after the jump.
        Assert.Equal(Vector3.One, board.Items[22].Transform.LocalScale);
    }

    [Fact]
    public void Near_the_top_the_rows_above_first_place_are_hidden_and_without_names_everyone_is_Player()
    {
        PlayerProfile.PlaceInLeaderboard = 10;
        PlayLevel(0, 2);
        var board = Board(2);
        board.ShowScores();

        var shown = board.Items.Where(r => r.SceneObject.ActiveSelf).ToList();
        // The player at 10 has places 1 to 9 above, and below come a second 10 and an 11. That
        // makes 12 shown rows; the others would stand above first place and are hidden.
        Assert.Equal(Enumerable.Range(1, 9).Append(10).Append(10).Append(11), shown.Select(r => r.Place).Order());
        Assert.All(board.Items, r => Assert.Equal("Player", r.Nickname));
        StepSeconds(4.0, 0.02f);
        Assert.Equal(8, board.Items[22].Place);
    }
}
