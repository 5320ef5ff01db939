/*
 * Checks the lobby scene with its popup open in two ways: one test loads it in the test process
 * and asks the UI what lies under a point, the other runs the App in a window and reads colours
 * from its screenshot. The two count height in opposite directions: raycast points go up from the
 * bottom, picture pixels go down from the top. Moving or recolouring the scene's elements means
 * measuring these points and colours again.
 */
using System.Numerics;
using Engine.Testing;
using Engine.Ui;

namespace App.Tests.Ui;

public sealed class LobbySampleTests : AppTest
{
    private const string Scene = "scenes/Lobby.scene.json";

    [Fact]
    public void The_open_popup_takes_the_pointer_from_the_lobby_but_not_from_the_counters_above_it()
    {
        // The size is static state that outlives this test, so the finally block puts 1080x1920
        // back even when a hit is wrong.
        Engine.Platform.Screen.SetSize(540, 960);
        try
        {
            Engine.Rendering.Texture.RegisterLoader();
            SceneManager.LoadScene(Scene);
            Step();

            // Screen points of a 540x960 window: half the reference canvas, origin bottom left.
            Assert.Equal("Close", Hit(420f, 530f));
            Assert.Equal("Free", Hit(200f, 270f));
            Assert.Equal("Dim", Hit(270f, 173f));
            Assert.Equal("Add", Hit(174f, 920f));
        }
        finally
        {
            Engine.Platform.Screen.SetSize(1080, 1920);
        }
    }

    [SkippableFact]
    public void The_lobby_draws_its_sliced_panels_buttons_and_icons_under_a_dimmed_popup()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var dir = Directory.CreateTempSubdirectory("eh-lobby-");
        try
        {
            var shot = Path.Combine(dir.FullName, "lobby.png");
            var (code, output) = VirtualDisplay.RunApp($"--scene {Scene} --frames 10 --screenshot {shot}", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 0, output);
            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            png.AssertNear(150, 440, (251, 243, 229), "the popup's light panel", tolerance: 12);
            png.AssertNear(340, 690, (168, 141, 247), "the popup's Skipit button", tolerance: 16);
            png.AssertNear(20, 500, (27, 18, 65), "the background under the dimming", tolerance: 12);
            png.AssertNear(140, 800, (39, 84, 46), "the play button under the dimming", tolerance: 16);

            // The counters sit above the dimming, in full colour: the coin's star.
            png.AssertNear(44, 40, (255, 243, 176), "the coin counter's icon", tolerance: 16);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Gives null when the ray hits nothing, which then fails the name comparison.
    /// </summary>
    private static string? Hit(float x, float y) => UiSystem.Current.Raycast(new Vector2(x, y))?.Name;
}
