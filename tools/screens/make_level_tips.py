"""The in-level tips: the hands tutorial of the first level and the knife and limbs-removing pointers, laid over the
touch areas of the main scene's game canvas, and the tip beside the first interactive object of the Town.

Imported by tools/main/make_main.py (game_canvas_tips) and tools/worlds/make_worlds.py (world_tips). A tip is a
gold caption in a dark pill over a bobbing finger (the art kit's icon-finger); none of its graphics catches the pointer, so the touch areas
under it keep working while it shows.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "results"))
import make_results as ui  # noqa: E402

ACCENT = "#FFC933"
PILL = "#1A1036D0"
HANDS_LEVEL_INDEX = 0  # zero-based: the first level
TIP_WORLD = "Town"
TIP_LEVEL_NUMBER = 1  # one-based: the first level's third stop holds the first interactive object a player meets
TIP_HEIGHT = 3.4  # metres above the object's place
TIP_SCALE = 0.003  # metres per canvas unit


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def down(o):
    """Turns a finger over so that it points down at what it marks."""
    o["rotation"] = [0, 0, 180]
    return o


def finger(name="Finger", pos=(0, 0)):
    """A finger that bobs down and up as if tapping, with a glow where it touches."""
    bob = {"$type": "TweenAnimation", "_kind": "LocalPosition", "_useFrom": True, "_from": [pos[0], pos[1], 0, 0],
           "_to": [pos[0], pos[1] - 40, 0, 0], "_duration": 0.45, "_ease": "InOutSine", "_loops": -1, "_loopType": "Yoyo"}
    return ui.obj(name, ui.rect(pos=pos, size=(190, 190)),
                  [ui.image("ui/icon-finger.png", preserve=True), bob],
                  [ui.obj("Glow", ui.rect(pos=(0, -70), size=(230, 120)), [ui.image("ui/glow.png", color=ACCENT + "90")])])


def caption(text, pos=(0, 150), width=520):
    return ui.obj("Caption", ui.rect(pos=pos, size=(width, 110)), [ui.image("ui/pill.png", [55, 55, 55, 55], color=PILL)],
                  [ui.obj("Text", ui.fill(), [ui.label(text, 58, ACCENT)])])


CAPTION_RISE = 90  # canvas units the caption of a hands tip rises into place when the tip first shows


def tip(name, anchor, text, fingers):
    """A hands tip; its caption starts below its place and slides up into it when the tip shows (once the caption
    stands in its place, a tip shown again just appears there)."""
    label = caption(text, (0, 150 - CAPTION_RISE))
    label["components"] += [
        {"$type": "ABAnchoredMover", "_initialA": [0, 150 - CAPTION_RISE], "_destinationB": [0, 150],
         "_tweenType": "Lerp", "_movementSpeed": 0.25},
        {"$type": "OnEnableTriggerTweeners", "_tweeners": [ref(".", "ABAnchoredMover")], "_trueAFalseB": False}]
    return ui.obj(name, ui.rect(anchor, None, (0, 0), (600, 500)),
                  [{"$type": "CanvasGroup", "_blocksRaycasts": False, "_interactable": False}],
                  [label] + fingers, active=False)


def hands_tutorial():
    left = tip("Left Tip", (0.25, 0.28), "TAP LEFT", [finger()])
    right = tip("Right Tip", (0.75, 0.28), "TAP RIGHT", [finger()])
    both = tip("Combine Tip", (0.5, 0.28), "USE BOTH HANDS!", [finger("Left Finger", (-270, 0)), finger("Right Finger", (270, 0))])
    both["transform"]["_sizeDelta"] = [1000, 500]
    both["children"][0]["transform"]["_sizeDelta"] = [700, 110]
    return ui.obj("Hands Tutorial", ui.fill(), [{
        "$type": "HandsUsingTutorial", "_levelIndex": HANDS_LEVEL_INDEX,
        "_leftTip": ref("./Left Tip"), "_leftHandInput": ref("../Left Hand Area", "HandInput"),
        "_rightTip": ref("./Right Tip"), "_rightHandInput": ref("../Right Hand Area", "HandInput"),
        "_combineTip": ref("./Combine Tip"), "_nextTipDelay": 1.5}], [left, right, both])


def pointer_tutorial(hand, component, config_field, text):
    """A pointer kept over the nearest enemy's head: a finger pointing down at it with a caption above."""
    marker = ui.obj("Marker", ui.rect(size=(10, 10)), [], [
        down(ui.obj("Finger", ui.rect(pos=(0, 150), size=(170, 170)), [
            ui.image("ui/icon-finger.png", preserve=True),
            {"$type": "TweenAnimation", "_kind": "LocalPosition", "_useFrom": True, "_from": [0, 150, 0, 0],
             "_to": [0, 115, 0, 0], "_duration": 0.4, "_ease": "InOutSine", "_loops": -1, "_loopType": "Yoyo"}])),
        caption(text, (0, 310), 420),
    ])
    pointer = ui.obj("Pointer", ui.fill(), [
        {"$type": "CanvasGroup", "_blocksRaycasts": False, "_interactable": False},
        {"$type": "TrackTargetUI", "_markerParent": ref("."), "_targetMarker": ref("./Marker")}], [marker], active=False)
    return ui.obj("%s Tutorial" % hand, ui.fill(), [{
        "$type": component, "_trackTargetUI": ref("./Pointer", "TrackTargetUI"), "_input": ref("..", "FullScreenInput"),
        config_field: "configs/hands/%sHand.asset.json" % hand}], [pointer])


def game_canvas_tips():
    """The tips as children of the game canvas, after its two hand areas (so they draw over them)."""
    return [hands_tutorial(),
            pointer_tutorial("Knife", "KnifeTutorial", "_knifeHandConfig", "TAP TO SLASH!"),
            pointer_tutorial("LimbsRemoving", "LimbsRemovingTutorial", "_limbsRemovingHandConfig", "TAP TO CUT!")]


def world_tips(world, road_x, route_start, point_gap, point_index, place_ahead):
    """The interactable tip of a world scene, if it has one: a world-space card over its level's object place."""
    if world != TIP_WORLD:
        return []
    z = route_start + point_index * point_gap + place_ahead  # the first level starts at the route start
    place = "World/Level %d/Primary Route/Point %d/Content/Interactable" % (TIP_LEVEL_NUMBER, point_index + 1)
    card = ui.obj("Card", ui.rect(size=(640, 420)), [], [
        caption("SHOOT IT!", (0, 120), 460),
        down(ui.obj("Finger", ui.rect(pos=(0, -70), size=(170, 170)), [
            ui.image("ui/icon-finger.png", preserve=True),
            {"$type": "TweenAnimation", "_kind": "LocalPosition", "_useFrom": True, "_from": [0, -70, 0, 0],
             "_to": [0, -110, 0, 0], "_duration": 0.45, "_ease": "InOutSine", "_loops": -1, "_loopType": "Yoyo"}])),
    ])
    return [{"name": "Interactable Tip", "position": [round(road_x(z), 3), TIP_HEIGHT, round(z, 3)], "scale": [TIP_SCALE] * 3,
             "transform": {"$type": "RectTransform", "_sizeDelta": [640, 420]},
             "components": [{"$type": "Canvas", "_renderMode": "WorldSpace"}, {"$type": "LookAtCamera", "_inverse": True},
                            {"$type": "InteractableObjectTip", "_levelNumber": TIP_LEVEL_NUMBER, "_place": ref(place, "DynamicInteractableObject")}],
             "children": [card]}]


def _shown(o):
    """A copy of a tip tree with every part showing and no tutorial logic (which would hide it), for the look-at scene."""
    o = dict(o)
    o.pop("active", None)
    o["components"] = [c for c in o["components"] if c["$type"] not in
                       ("HandsUsingTutorial", "KnifeTutorial", "LimbsRemovingTutorial", "InteractableObjectTip")]
    if "children" in o:
        o["children"] = [_shown(c) for c in o["children"]]
    return o


def write_look_at_scene():
    """scenes/tests/level-tips.scene.json: every tip at once over a dummy, the world card beside it."""
    import json
    hands, knife, _ = [_shown(t) for t in game_canvas_tips()]
    for child in hands["children"]:
        if child["name"] == "Combine Tip":
            child["transform"]["_anchorMin"] = child["transform"]["_anchorMax"] = [0.5, 0.12]
    knife["children"][0]["children"][0]["transform"]["_anchoredPosition"] = [0, 330]
    card = _shown(world_tips(TIP_WORLD, lambda z: 0.0, 0.0, 0.0, 0, 0.0)[0])
    card["position"] = [1.5, 2.3, 7.0]
    canvas = {"name": "Game Canvas", "transform": {"$type": "RectTransform"},
              "components": [{"$type": "Canvas"}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}],
              "children": [hands, knife]}
    objects = [
        {"name": "Main Camera", "position": [0, 1.7, 0], "tag": "MainCamera", "components": [{"$type": "Camera", "_fieldOfView": 62}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_skyMode": "Gradient", "_skyColor": "#CDEBFF",
                                                 "_skyHorizonColor": "#FFF8EC", "_groundColor": "#5A5478", "_ambientLight": "#8A84A8", "_fog": False}]},
        {"name": "Sun", "rotation": [50, -30, 0], "components": [{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD", "_intensity": 1.0}]},
        {"name": "Ground", "layer": "Ground", "position": [0, -0.5, 10], "scale": [16, 1, 30],
         "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]}, {"$type": "BoxCollider"}]},
        {"name": "Dummy", "position": [0, 0, 6], "rotation": [0, 180, 0], "prefab": "prefabs/enemies/Dummy.prefab.json"},
        card,
        canvas,
    ]
    path = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "scenes", "tests", "level-tips.scene.json")
    with open(path, "w", newline="\n") as f:
        f.write(json.dumps({"version": 1, "objects": objects}, indent=1) + "\n")


if __name__ == "__main__":
    write_look_at_scene()
