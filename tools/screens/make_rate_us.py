#!/usr/bin/env python3
"""The rate-us screen (assets/prefabs/ui/screens/RateUsScreen.prefab.json): a night-blue window with five stars
under a spinning ray burst, a "NOT NOW" button that shows a second after the window, and the thank-you view that
replaces the stars after a low rating. tools/main/make_main.py places it in the main scene; the look-at scene
scenes/tests/rate-us-and-settings.scene.json (make_settings.py) shows it on sample data.

Laid out on the 1080x1920 reference canvas with the art kit.
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "results"))
import make_results as ui  # noqa: E402

RATE_US = "prefabs/ui/screens/RateUsScreen.prefab.json"
ORDER = 40  # over the result screens, under the level cover
STARS = 5
STAR_SPACING = 150
STAR_ROW_Y = -70  # from the window's centre
WINDOW = (900, 780)
CANCEL_Y = -250


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def star(i):
    x = (i - (STARS - 1) / 2) * STAR_SPACING
    return ui.obj("Star %d" % (i + 1), ui.rect(pos=(x, STAR_ROW_Y), size=(140, 140)),
                  [ui.image("ui/well.png", ui.WELL_BORDER, 1.6, raycast=True), {"$type": "Button"},
                   {"$type": "ResponseBtn"},
                   {"$type": "StarButton", "_enabledGO": ref("./Filled"), "_disabledGO": ref("./Empty"),
                    "_button": ref(".", "Button"), "_index": i}], [
                      ui.obj("Empty", ui.rect(size=(104, 104)), [ui.image("ui/star.png", color="#FFFFFF40", preserve=True)]),
                      ui.obj("Filled", ui.rect(size=(118, 118)), [ui.image("ui/star.png", preserve=True)], active=False),
                  ])


def normal_view():
    return ui.obj("Normal View", ui.fill(), [], [
        ui.obj("Hand", ui.rect(pos=(0, 240), size=(180, 180)), [ui.image("ui/icon-hand.png", preserve=True)]),
        ui.text_obj("Question", "DO YOU LIKE THE GAME?", 54, pos=(0, 110), box=(820, 90), color="#FFD84A"),
        ui.text_obj("Hint", "Tap a star to rate it", 38, pos=(0, 45), box=(820, 60)),
    ] + [star(i) for i in range(STARS)] + [
        ui.button("Cancel", "secondary", "NOT NOW", (0, CANCEL_Y), (420, 130), back=True, active=False)
    ])


def thanks_view():
    return ui.obj("Thanks View", ui.fill(), [], [
        ui.obj("Big Star", ui.rect(pos=(0, 80), size=(300, 300)), [
            ui.image("ui/star.png", preserve=True),
            {"$type": "TweenAnimation", "_kind": "Scale", "_useFrom": True, "_from": [0.6, 0.6, 1, 0],
             "_to": [1, 1, 1, 0], "_duration": 0.35, "_ease": "OutBack"}]),
        ui.text_obj("Thanks", "THANK YOU!", 72, pos=(0, -140), box=(820, 110), color="#FFD84A", title=True),
        ui.text_obj("Note", "Your rating helps us a lot", 38, pos=(0, -230), box=(820, 60)),
    ], active=False)


def rate_us_screen():
    window = ui.obj("Window", ui.rect(size=WINDOW), [], [
        ui.obj("Glow", ui.rect(pos=(0, 60), size=(1300, 1300)), [ui.image("ui/glow.png", color="#7B5CFFAA")]),
        ui.obj("Rays", ui.rect(pos=(0, 60), size=(1200, 1200)), [
            ui.image("ui/rays.png", color="#FFD84A40"),
            {"$type": "TweenAnimation", "_kind": "LocalRotation", "_useFrom": True, "_from": [0, 0, 0, 0],
             "_to": [0, 0, -360, 0], "_duration": 16, "_ease": "Linear", "_loops": -1}]),
        ui.obj("Panel", ui.rect(size=WINDOW), [ui.image("ui/panel.png", ui.PANEL_BORDER)], [
            normal_view(), thanks_view()]),
        ui.ribbon("Title", "RATE US", (0, WINDOW[1] / 2 - 10), width=620),
    ])
    root = ui.obj("Root", ui.fill(), [{"$type": "CanvasGroup"}], [ui.dim(), window], active=False)
    normal = "./Root/Window/Panel/Normal View"
    screen = {"$type": "RateUsScreen", "_config": "configs/rateus/RateUsConfig.asset.json",
              "_root": ref("./Root"), "_canvasGroup": ref("./Root", "CanvasGroup"),
              "_cancelBtn": ref(normal + "/Cancel", "Button"), "_normalView": ref(normal),
              "_thanksForRatingView": ref("./Root/Window/Panel/Thanks View"),
              "_starButtons": [ref(normal + "/Star %d" % (i + 1), "StarButton") for i in range(STARS)]}
    return ui.obj("Rate Us Screen", {"$type": "RectTransform"},
                  [{"$type": "Canvas", "_sortingOrder": ORDER}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0},
                   screen], [root])


def star_position(i):
    """A star's centre on the reference canvas, from its centre (the end-to-end tests press there)."""
    return ((i - (STARS - 1) / 2) * STAR_SPACING, STAR_ROW_Y)


def main():
    ui.prefab(RATE_US, rate_us_screen())


if __name__ == "__main__":
    main()
