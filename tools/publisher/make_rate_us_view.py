#!/usr/bin/env python3
"""Writes the publisher layer's rate-us popup template, assets/resources/OrrinSDK/Views/RateUsView.prefab.json, and
the look-at scene scenes/tests/rate_us_view.scene.json that shows it (App --scene scenes/tests/rate_us_view.scene.json).

Run from the repository root: python3 -B tools/publisher/make_rate_us_view.py
A screen-space canvas over everything with a dimmed backdrop and a light panel: the app icon, "Enjoying ...",
five stars (each a button that sets the rating; the lit star sits on a dark one), SUBMIT and NOT NOW. The helpers
and the look are the screens' (tools/screens/make_screens.py). Running it again writes the same file.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "screens"))
from make_screens import image, label, node, plain, rect, fill, ref, canvas, write_json  # noqa: E402

OUT = "resources/OrrinSDK/Views/RateUsView.prefab.json"
LOOK = "scenes/tests/rate_us_view.scene.json"
STAR = 128
STAR_GAP = 18


def star(i):
    x = (i - 2) * (STAR + STAR_GAP)
    return node("Star%d" % (i + 1), rect(pos=(x, -40), size=(STAR, STAR)), [
        image("ui/star.png", color="#1E1648", raycast=True, aspect=True),
        {"$type": "Button", "_onClick": [{"ref": "../../../..", "component": "RateUsView", "method": "StarButtonPressed", "argument": i + 1}]},
    ], [node("Lit", fill(), [image("ui/star.png", aspect=True)])])


def button(name, caption, skin, x):
    return node(name, rect(pos=(x, -290), size=(300, 120)), [
        image("ui/button-%s.png" % skin, [64, 76, 64, 64], ppu=1.2, raycast=True), {"$type": "Button"},
    ], [node("Caption", rect((0, 0), (1, 1), pos=(0, 6), size=(-20, -20)), [label(caption, 46)])])


def popup():
    stars = [star(i) for i in range(5)]
    panel = node("Panel", rect(size=(860, 820)), [image("ui/panel-light.png", [88, 88, 88, 88], raycast=True)], [
        node("Icon", rect(pos=(0, 250), size=(200, 200)), [image("ui/icon-hand.png", aspect=True)]),
        node("GameName", rect(pos=(0, 100), size=(780, 90)),
             [dict(label("Enjoying", 56, "#3B2A86"), _outlineWidth=0, _shadowOffset=[0, 0])]),
        node("Stars", rect(size=(0, 0)), [], stars),
        button("Cancel", "NOT NOW", "secondary", -180),
        button("Submit", "SUBMIT", "play", 180),
    ])
    root = node("RateUsView", rect((0, 0), (1, 1), size=(0, 0)), canvas(95) + [{
        "$type": "RateUsView",
        "appIcon": ref("Screen/Panel/Icon", "Image"),
        "rateUsScreen": ref("Screen"),
        "enabledStars": [ref("Screen/Panel/Stars/Star%d/Lit" % (i + 1)) for i in range(5)],
        "submitButton": ref("Screen/Panel/Submit", "Button"),
        "cancelButton": ref("Screen/Panel/Cancel", "Button"),
        "gameNameText": ref("Screen/Panel/GameName", "Label"),
    }], [node("Screen", fill(), [plain("#0B072099", raycast=True)], [panel])])
    return {"version": 1, "root": root}


def look_at_scene():
    return {"version": 1, "objects": [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 1, -6], "components": [{"$type": "Camera", "_fieldOfView": 50}]},
        {"prefab": OUT, "name": "RateUsView"},
    ]}


def main():
    write_json(OUT, popup())
    write_json(LOOK, look_at_scene())


if __name__ == "__main__":
    main()
