#!/usr/bin/env python3
"""The super power of the bonus levels: its salvo, its meteor and its HUD button.

tools/main/make_main.py builds the main scene from what this module returns: `power()` stands among the rig's
powers (it rides along with the player and faces the route), `controller()` is the component on the scene's
managers that counts the kills and drives the button, and `button_overrides()` puts the button on the game
screen. Run on its own (from the repository root, python3 -B tools/player/make_super_power.py) it writes the
meteor prefab; make_main.py writes it too. Running it again writes the same files.
"""
import copy
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")

METEOR = "prefabs/player/powers/SuperMeteor.prefab.json"
NAME = "Super Power"
BUTTON = "Super Power Button"
# Where the button sits in the game screen and what the controller finds it by.
SAFE_AREA = "Root/Safe Area"
POWER_PATH = "Player/Body/Powers/" + NAME
BUTTON_PATH = "Game Screen/%s/%s" % (SAFE_AREA, BUTTON)

# What the meteors hit: enemies and their bones, obstacles, and the ground, where those that met nothing explode.
LAYERS = ["Enemy", "Ragdoll", "Obstacle", "Ground"]

# The salvo: 30 meteors 0.07 s apart (about 2 s), falling from 18 m at 30 m/s over a box 8 to 24 m ahead of the
# player and 6 to either side, where the enemies of a stop stand. Each explodes over 3 m for 120 (every enemy of
# the first world but a boss dies of one).
SALVO = {"_interval": 0.07, "_count": 30, "_layers": LAYERS, "_element": "configs/elements/Fire.asset.json",
         "_damage": 120, "_speed": 30, "_puppetPushForce": 40, "_lifetime": 1.5,
         "_offsetX": 0, "_radiusX": 6, "_offsetZ": 16, "_radiusZ": 8, "_offsetY": 18}


def write_json(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def meteor_prefab():
    """The fire blast grown to a meteor: twice the ball, a wider blast."""
    return {"version": 1, "root": {"prefab": "prefabs/projectiles/FireBlastProjectile.prefab.json", "name": "SuperMeteor",
                                   "scale": 2, "overrides": [
                                       {"$type": "Projectile", "fields": {"_explosionRadius": 3, "_checkRadius": 0.5}}]}}


def power():
    """The power's object among the rig's powers, written with its meteor."""
    write_json(METEOR, meteor_prefab())
    fields = {"$type": "SuperPower", "_projectileTemplate": METEOR}
    fields.update(SALVO)
    return {"name": NAME, "components": [fields]}


def controller():
    """The kill counter, among the scene's managers."""
    # A bonus level has about seven enemies and a boss level a dozen or more: six kills fill the power once on a
    # bonus level and once or twice in a boss fight.
    return {"$type": "SuperPowerController", "_killsForActivation": 6,
            "_power": {"ref": POWER_PATH, "component": "SuperPower"},
            "_button": {"ref": BUTTON_PATH, "component": "SuperPowerButton"}}


def button():
    """The charging ring button of the widgets look-at scene, at the right edge over the right hand's area,
    hidden until a bonus level starts."""
    with open(os.path.join(ASSETS, "scenes", "tests", "widgets.scene.json")) as f:
        scene = json.load(f)

    def find(o):
        if o.get("name") == "Super Power Charging":
            return o
        for c in o.get("children", []):
            r = find(c)
            if r:
                return r
        return None
    b = copy.deepcopy(next(r for r in map(find, scene["objects"]) if r))
    b["name"] = BUTTON
    b["active"] = False
    b["transform"].update({"_anchorMin": [1, 0], "_anchorMax": [1, 0], "_anchoredPosition": [-140, 560]})
    b["children"] = [c for c in b["children"] if c["name"] != "Caption"]
    for c in b["children"]:
        if c["name"] == "Icon":
            c["components"][0]["_sprite"]["texture"] = "ui/element-fire.png"
    return b


def button_overrides():
    """The game screen's instance overrides that add the button."""
    return [{"path": SAFE_AREA, "children": [button()]}]


if __name__ == "__main__":
    write_json(METEOR, meteor_prefab())
