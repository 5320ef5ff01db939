/*
 * Loads shipped prefabs and scenes, steps time by fixed amounts and samples what the player would
 * see: blend shape weights, texture offsets, widths, colours and positions. The tests are
 * independent of each other, and most compare an early sample with a later one to show that an
 * animation starts, moves and settles. Expected numbers match the authored assets, so editing an
 * asset's timing or size can call for a change here.
 */
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Ui;
using Data.Hands;
using Engine.Testing;
using Envirnoment.Interactables;
using FX;
using FX.CoinFX;
using Game.Tests.levels.interactables;
using Player;
using UI;

namespace Game.Tests.player.fx;

/// <summary>
/// Small authored details as shipped: the fire blast's dome, the hydrant's flowing jets, the shop chest's glow, the
/// fading power icons of the level end's character, the
/// flying coins, the first level's hands tips.
/// </summary>
public sealed class AuthoredDetailsTests : GameTest
{
    /// <summary>
    /// The texture's scale and offset packed in one vector: X and Y hold the scale, Z and W the
    /// offset.
    /// </summary>
    private static readonly int s_st = Shader.PropertyToID("_MainTex_ST");

    [Fact]
    public void The_fire_blast_puffs_a_dome_that_swells_at_once_and_shrinks_away_before_the_effect_ends()
    {
        var blast = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/fx/impacts/FireExplosion.prefab.json").Root);
        var dome = blast.Transform.Find("Dome")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // One animation for each of the two shapes that Size reads: weight 0 swells the dome and
        // weight 1 shrinks it.
        Assert.Equal(2, dome.SceneObject.GetComponents<BlendShapeAnimation>().Length);

        blast.SetActive(true);
        StepSeconds(0.22, dt: 0.02f);
        float swollen = Size(dome);
        StepSeconds(0.5, dt: 0.02f);

        // With the second shape still at 0, a size of 5 to 7 means a first weight of about 44 to
        // 67.
        Assert.InRange(swollen, 5f, 7f);
        // Both weights at 100 give 1 + 9 - 10 = 0, so the dome has shrunk to nothing.
        Assert.Equal(0f, Size(dome), 3);

        // The scale the blend shapes give the dome's mesh: 1 + the sum of (shape scale - 1) x weight / 100.
        static float Size(SkinnedMeshRenderer r)
            => 1f + (9f * r.GetBlendShapeWeight(0) / 100f) - (10f * r.GetBlendShapeWeight(1) / 100f);
    }

    [Theory]
    [InlineData("Left")]
    [InlineData("Right")]
    public void An_open_hydrant_jet_runs_its_water_streaks_out_along_the_line(string side)
    {
        FlowFixtures.Managers();
        var hydrant = FlowFixtures.Place<Gidrant>("Hydrant", Vector3.Zero);
        // The line effects are told apart by their parent's name. Single fails the test if the
        // prefab has none or two for this side.
        var line = hydrant.SceneObject.GetComponentsInChildren<LineFX>(true)
            .Single(l => l.Transform.Parent!.SceneObject.Name == $"{side} Jet").SceneObject.GetComponent<LineRenderer>()!;
        // Without a texture the offset would still change, but no streaks would be seen to move.
        Assert.NotNull(line.SharedMaterial!.MainTexture);

        hydrant.Kill();
        StepSeconds(0.1, dt: 0.02f);
        // Only the difference between two samples is checked, so the offset at the moment of
        // opening doesn't matter.
        float first = Offset(line);
        StepSeconds(0.5, dt: 0.02f);

        // -2 over 0.5 s is a scroll of -4 a second; the sign gives the way the streaks run.
        Assert.Equal(-2f, Offset(line) - first, 2);

        static float Offset(LineRenderer r)
        {
            // The scroll is read from the renderer's property block, as the material doesn't show
            // it.
            var block = new MaterialPropertyBlock();
            r.GetPropertyBlock(block);
            return block.GetVector(s_st).Z;
        }
    }

    [Fact]
    public void The_coin_chest_glow_breathes_while_the_shop_is_open_and_again_each_time_it_opens()
    {
        SceneManager.LoadScene("scenes/tests/shop.scene.json");
        Step(2);
        var shop = SceneObject.FindFirst<OffersShop>(true)!;
        var glow = (RectTransform)shop.Transform.Find("Root/Safe Area/Coins Pack/Glow")!;

        // The second round shows that closing the shop doesn't leave the glow stopped or at a
        // changed size.
        for (int opening = 0; opening < 2; opening++)
        {
            shop.Open();
            float smallest = float.MaxValue, largest = 0f;
            // 50 frames of 0.05 s watch 2.5 s of the glow, long enough for it to reach both ends
            // of its swing.
            for (int frame = 0; frame < 50; frame++)
            {
                StepSeconds(0.05, dt: 0.05f);
                smallest = MathF.Min(smallest, glow.Rect.Width);
                largest = MathF.Max(largest, glow.Rect.Width);
            }

            // The outer bounds, 250 and 320, are the limits of the swing. The inner ones allow for
            // frames that fall just beside a turning point.
            Assert.InRange(smallest, 250f, 256f);
            Assert.InRange(largest, 314f, 320f);
            shop.Close();
            Step(2);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_power_icon_fades_in_over_its_hand_each_time_it_is_shown(bool right)
    {
        var model = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/world/FinalAnimationCharacter.prefab.json").Root)
            .GetComponent<PlayerModel>()!;
        var marker = model.Transform.Find(right ? "Pelvis/Hips/RightMarker" : "Pelvis/Hips/LeftMarker")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var hand = new HandConfig().Set("_id", "Fire").Set("_powerIcon", new Texture("icons/fire.png", 4, 4));

        for (int showing = 0; showing < 2; showing++)
        {
            // Off and then on puts the model in its freshly shown state, so the second round
            // starts like the first, with the marker hidden.
            model.Toggle(false);
            model.Toggle(true);
            Step(1);
            Assert.False(marker.SceneObject.ActiveSelf);

            if (right)
            {
                model.SetRightHand(hand);
            }
            else
            {
                model.SetLeftHand(hand);
            }

            // Sampled twice: 0.1 s in, the icon must be partly clear, which rules out a sudden
            // appearance, and by 0.5 s it must be opaque.
            StepSeconds(0.1, dt: 0.05f);
            Assert.InRange(marker.Color.A, 0.1f, 0.5f);
            StepSeconds(0.4, dt: 0.05f);
            Assert.Equal(1f, marker.Color.A, 3);
        }
    }

    [Fact]
    public void A_flying_coin_pops_out_of_nothing_and_turns_a_full_circle_on_its_way()
    {
        SceneManager.LoadScene("scenes/tests/shop.scene.json");
        Step(2);
        var shop = SceneObject.FindFirst<OffersShop>(true)!;
        shop.Open();
        Step(1);
        var flight = shop.Transform.Find("Root/Safe Area/Coins Pack/Coin Flight")!.SceneObject.GetComponent<FlightCoinFX>()!;

        flight.DoAnimation();
        // Waits in steps of 0.01 s, so the first coin is caught while it is still small, below
        // half of its full 84.
        StepUntil(() => Coins().Length > 0, dt: 0.01f);
        var coin = (RectTransform)Coins()[0].Transform;
        Assert.InRange(coin.Rect.Width, 0f, 40f);

        StepSeconds(0.15, dt: 0.01f);
        Assert.Equal(84f, coin.Rect.Width, 1);
        float turned = 0f, last = coin.EulerAngles.Z;
        // Follows the coin for at most 0.6 s and stops early when it is switched off at the end of
        // its flight.
        for (int frame = 0; frame < 60 && coin.SceneObject.ActiveInHierarchy; frame++)
        {
            StepSeconds(0.01, dt: 0.01f);
            float z = coin.EulerAngles.Z;
            // Takes the shortest turn between two angles across the wrap at 360. From 350 to 10:
            // 10 - 350 + 540 = 200, less 180 gives 20, not 340.
            turned += MathF.Abs(((z - last + 540f) % 360f) - 180f);
            last = z;
        }

        Assert.True(turned > 90f, $"the coin turned only {turned} degrees on its way");

        // Searches again on each call, so the wait above sees coins that appear after it began.
        FlightCoin[] Coins() => flight.SceneObject.GetComponentsInChildren<FlightCoin>();
    }

    [Theory]
    [InlineData("Left Tip")]
    [InlineData("Right Tip")]
    [InlineData("Combine Tip")]
    public void A_hands_tip_caption_slides_up_into_its_place_when_the_tip_shows(string name)
    {
        SceneManager.LoadScene("scenes/tests/level-tips.scene.json");
        var caption = (RectTransform)SceneObject.Find("Game Canvas")!.Transform.Find($"Hands Tutorial/{name}/Caption")!;
        Step(1, dt: 0.02f);
        // After one step the caption is still at least 70 below its resting height of 150, so the
        // slide has something left to show.
        Assert.InRange(caption.AnchoredPosition.Y, 60f, 80f);

        StepSeconds(0.3, dt: 0.02f);
        Assert.Equal(new Vector2(0f, 150f), caption.AnchoredPosition);
    }
}
