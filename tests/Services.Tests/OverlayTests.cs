/*
 * Checks that the overlay registry lists overlays by order and that a modal one takes presses from
 * those below it.
 */
using Engine;
using Engine.Platform;

namespace Services.Tests;

public sealed class OverlayTests : ServiceTest
{
    /// <summary>
    /// The dialog covers x 0.2 to 0.8 and y 0.3 to 0.7. The four points hit its button, its bare
    /// surface (an empty id), the banner beneath it in order, and no overlay.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, "dialog:ok")]
    [InlineData(0.3f, 0.6f, "dialog:")]
    [InlineData(0.5f, 0.02f, null)]
    [InlineData(0.9f, 0.9f, null)]
    public void A_press_goes_to_the_topmost_overlay_and_a_modal_one_swallows_the_rest(float x, float y, string? heard)
    {
        var banner = new Overlay("banner", new OverlayRect(0, 0, 1, 0.05f), Color.Black, blocksInput: false, order: 10);
        var dialog = new Overlay("dialog", new OverlayRect(0.2f, 0.3f, 0.6f, 0.4f), Color.White, blocksInput: true, order: 200);
        dialog.Add(OverlayElementKind.Button, "ok", new OverlayRect(0.4f, 0.45f, 0.2f, 0.1f), "OK");
        var hidden = dialog.Add(OverlayElementKind.Button, "hidden", new OverlayRect(0.2f, 0.3f, 0.2f, 0.1f));
        hidden.Visible = false;
        banner.Clicked = id => Heard.Add("banner:" + id);
        dialog.Clicked = id => Heard.Add("dialog:" + id);
        var registry = OverlayRegistry.Current;
        registry.Show(dialog);
        registry.Show(banner);

        // The dialog was shown first yet comes last, because 200 sorts after 10.
        Assert.Equal([banner, dialog], registry.Showing);
        Assert.True(registry.Click(x, y));
        Assert.Equal(heard is null ? [] : [heard], Heard);
        Assert.True(registry.BlocksPointer(x, y));
        Assert.False(dialog.Press("hidden"));

        registry.Hide(dialog);
        Assert.False(registry.IsInputBlocked);
        // With the dialog gone, only the point at y = 0.02 still lands, on the banner.
        Assert.Equal(y < 0.05f, registry.Click(x, y));
    }
}
