#!/usr/bin/env python3
"""The first-time walkthroughs of the lobby, the hand lab and the craft lab: their pointers and input blockers.

make_labs.py puts the lab's and the craft lab's walkthroughs into their screens (lab_tutorial, craft_tutorial) and
the craft-lab introduction into the lobby's overrides (lobby_overrides), and writes the look-at scene
scenes/tests/lab-tutorials.scene.json with look_at_scene (the labs' look-at scene with its own showcase). The pointer is a tapping hand over a
pulsing ring, in the art kit's gold; the blockers are see-through and swallow every touch.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "results"))
import make_results as ui  # noqa: E402

CRAFT_CONFIG = "configs/craft/HandsCraftConfig.asset.json"
# The lab's walkthrough points at these two common hands, once the player owns both.
LAB_TARGET_HANDS = ["configs/hands/WaterHand.asset.json", "configs/hands/FireHand.asset.json"]
POINTER_GOLD = "#FFD84A"


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def pointer(name):
    """A TrackTargetUI over the whole canvas: its marker is a ring on the target and a finger tapping on it."""
    ring = ui.obj("Ring", ui.rect(size=(260, 260)),
                  [ui.image("ui/glow.png", color=POINTER_GOLD + "FF"),
                   {"$type": "TweenAnimation", "_kind": "Scale", "_useFrom": True, "_from": [0.7, 0.7, 1, 0],
                    "_to": [1.15, 1.15, 1, 0], "_duration": 0.45, "_loops": -1, "_loopType": "Yoyo"}])
    hand = ui.obj("Hand", ui.rect(pos=(12, -18), size=(180, 180), pivot=(0.44, 0.97)),
                  [ui.image("ui/icon-finger.png", preserve=True),
                   {"$type": "TweenAnimation", "_kind": "Scale", "_useFrom": True, "_from": [1, 1, 1, 0],
                    "_to": [0.82, 0.82, 1, 0], "_duration": 0.45, "_loops": -1, "_loopType": "Yoyo"}])
    marker = ui.obj("Marker", ui.rect(size=(10, 10)), [], [ring, hand])
    return ui.obj(name, ui.fill(),
                  [{"$type": "TrackTargetUI", "_markerParent": ref("."), "_targetMarker": ref("./Marker"),
                    "_screenSpaceIsOverlay": True, "_targetsOnScreenCanvas": True}],
                  [marker], active=False)


def blocker(name="Input Blocker"):
    return ui.obj(name, ui.fill(), [ui.image(color="#0B072020", raycast=True)], active=False)


def lab_tutorial(menu_path="../Safe Area/"):
    """The hand lab's walkthrough, the last child of the lab's Root (so it draws and catches touches over it)."""
    return ui.obj("Tutorial", ui.fill(),
                  [{"$type": "LabTutorial", "_handItemTrackUI": ref("./Pointer", "TrackTargetUI"),
                    "_leftTab": ref(menu_path + "Left Menu/Common", "HandTab"),
                    "_rightTab": ref(menu_path + "Right Menu/Common", "HandTab"),
                    "_targetHands": LAB_TARGET_HANDS, "_scrollDuration": 0.5,
                    "_inputBlocker": ref("./Input Blocker")}],
                  [blocker(), pointer("Pointer")], active=False)


def craft_tutorial(buttons="../Safe Area/Buttons/"):
    """The craft lab's walkthrough, the last child of the craft lab's Root; CraftLabUI is on the screen's canvas."""
    return ui.obj("Tutorial", ui.fill(),
                  [{"$type": "CraftLabTutorial", "_itemTrackUI": ref("./Item Pointer", "TrackTargetUI"),
                    "_buttonTrackUI": ref("./Button Pointer", "TrackTargetUI"), "_craftConfig": CRAFT_CONFIG,
                    "_labUI": ref("../..", "CraftLabUI"),
                    "_mergeBtnTrm": ref(buttons + "Merge"), "_applyBtnTrm": ref(buttons + "Apply"),
                    "_scrollDuration": 0.35, "_secondScrollDelay": 0.5, "_trackButtonsDelay": 0.5}],
                  [pointer("Item Pointer"), pointer("Button Pointer")], active=False)


def lobby_overrides(button="Root/Safe Area/Bottom/Nav Bar/Craft"):
    """The craft-lab introduction under the lobby's Root, and the lobby's field naming it."""
    intro = ui.obj("Craft Lab Introduction", ui.fill(),
                   [{"$type": "CraftLabIntroduction", "_craftConfig": CRAFT_CONFIG,
                     "_craftLabBtnTrm": ref("../" + button[len("Root/"):]),
                     "_buttonTrackUI": ref("./Pointer", "TrackTargetUI"), "_inputBlocker": ref("./Input Blocker")}],
                   [blocker(), pointer("Pointer")])
    return [{"path": "Root", "children": [intro]},
            {"$type": "LobbyScreen", "fields": {
                "_craftLabIntroduction": ref("./Root/Craft Lab Introduction", "CraftLabIntroduction")}}]


def look_at_scene(labs_scene):
    """The labs' look-at scene, its showcase swapped for one that plays the two walkthroughs in turn."""
    objects = [o for o in labs_scene["objects"] if o["name"] != "Showcase"]
    owned = [os.path.basename(p).split(".")[0] for p in LAB_TARGET_HANDS]
    showcase = {"name": "Showcase", "components": [{"$type": "LabTutorialsShowcase", "_framesPerScreen": 120,
                                                     "_ownedHands": owned}]}
    return {"version": 1, "objects": objects + [showcase]}
