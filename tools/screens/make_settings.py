#!/usr/bin/env python3
"""The settings panel of the lobby's top bar: the round settings button with a violet drop-down behind it that
unfolds downwards and pops in the vibration and sound toggles (a toggle that is off is greyed and struck through).
The restore-purchases button is in the panel but never shown. make_screens.py puts it in the lobby's top bar
(panel()); this module also writes the look-at scene scenes/tests/rate-us-and-settings.scene.json, which shows the
lobby with the panel open, then the rate-us screen (make_rate_us.py), then its thank-you view.

Laid out on the 1080x1920 reference canvas with the art kit.
"""
import copy
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "results"))
import make_rate_us  # noqa: E402
import make_results as ui  # noqa: E402

LOOK_AT = "scenes/tests/rate-us-and-settings.scene.json"
BUTTON = 116          # the settings button's size
CLOSED = 124          # the folded background: a frame just around the settings button
OPEN = 470            # the unfolded background: the button and the two toggles under it
TOGGLE = 118
TOGGLE_Y = (-170, -300)  # the toggles' centres from the settings button's centre


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def toggle(name, icon, y, active=True):
    """A round toggle; its Off overlay greys it and strikes the icon through."""
    return ui.obj(name, ui.rect(pos=(0, y), size=(TOGGLE, TOGGLE)), [
        ui.image("ui/button-round-secondary.png", raycast=True, preserve=True), {"$type": "Button"},
        {"$type": "ResponseBtn"},
        {"$type": "DisabledStateBtn", "_offState": ref("./Off"), "_button": ref(".", "Button")}], [
        ui.obj("Icon", ui.rect(pos=(0, 6), size=(70, 70)), [ui.image(icon, preserve=True)]),
        ui.obj("Off", ui.fill(), [], [
            ui.obj("Grey", ui.fill(), [ui.image("ui/button-round-disabled.png", color="#FFFFFFD0", preserve=True)]),
            ui.obj("Icon", ui.rect(pos=(0, 6), size=(70, 70)), [ui.image(icon, color="#FFFFFF80", preserve=True)]),
            dict(ui.obj("Strike", ui.rect(pos=(0, 6), size=(100, 16)),
                        [ui.image(color="#E8383F")]), rotation=[0, 0, 45]),
        ], active=False),
    ], active)


def panel(bar):
    """Replaces the top bar's Settings button with the button and its drop-down; returns the bar."""
    button = next(ch for ch in bar["children"] if ch["name"] == "Settings")
    index = bar["children"].index(button)
    button = copy.deepcopy(button)
    transform = button["transform"]
    button["name"] = "Button"
    button["transform"] = ui.rect(size=(BUTTON, BUTTON))
    background = ui.obj("Background", ui.rect((0.5, 1), None, (0, (CLOSED - BUTTON) / 2), (CLOSED + 10, CLOSED), pivot=(0.5, 1)),
                        [ui.image("ui/panel.png", ui.PANEL_BORDER, 1.6, raycast=True)])
    root = ui.obj("Panel", ui.fill(), [], [
        background,
        toggle("Vibration", "ui/icon-vibration.png", TOGGLE_Y[0]),
        toggle("Sound", "ui/icon-sound.png", TOGGLE_Y[1]),
        ui.obj("Restore", ui.rect(pos=(0, -430), size=(TOGGLE, TOGGLE)), [
            ui.image("ui/button-round-gold.png", raycast=True, preserve=True), {"$type": "Button"}], active=False),
    ], active=False)
    settings = ui.obj("Settings", transform, [{
        "$type": "SettingsPanel", "_panelSize": OPEN, "_panelSizeWithoutRestoreBtn": OPEN, "_closePanelSize": CLOSED,
        "_root": ref("./Panel"), "_settingsBtn": ref("./Button", "Button"),
        "_settingsBg": ref("./Panel/Background", "RectTransform"),
        "_vibroButtonTrm": ref("./Panel/Vibration", "RectTransform"),
        "_vibroBtn": ref("./Panel/Vibration", "DisabledStateBtn"),
        "_soundButtonTrm": ref("./Panel/Sound", "RectTransform"),
        "_soundBtn": ref("./Panel/Sound", "DisabledStateBtn"),
        "_restorePurchaseButtonTrm": ref("./Panel/Restore", "RectTransform"),
        "_restorePurchaseBtn": ref("./Panel/Restore", "Button")}], [root, button])
    bar["children"][index] = settings
    return bar


def look_at_scene():
    camera = {"name": "Main Camera", "tag": "MainCamera", "components": [{"$type": "Camera"}]}
    backdrop = ui.obj("Backdrop", {"$type": "RectTransform"},
                      [{"$type": "Canvas", "_sortingOrder": 0}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}],
                      [ui.obj("Background", ui.fill(), [ui.image("ui/background.png")])])
    showcase = {"name": "Showcase", "components": [{"$type": "RateUsShowcase", "_framesPerScreen": 90}]}
    return {"version": 1, "objects": [
        camera, backdrop, {"name": "Pooler", "components": [{"$type": "GenericPooler"}]},
        {"prefab": "prefabs/ui/screens/LobbyScreen.prefab.json", "name": "Lobby Screen"},
        {"prefab": make_rate_us.RATE_US, "name": "Rate Us Screen"},
        showcase]}


def main():
    ui.write(LOOK_AT, look_at_scene())


if __name__ == "__main__":
    main()
