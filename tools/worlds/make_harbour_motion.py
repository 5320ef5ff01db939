"""The Harbour's moving details, built into its props by make_worlds.harbour():

- each crane's trolley runs to and fro along the jib (ABMover, looping), and the container it carries sways as each
  run starts and settles by its end (TweenWhileTweening starting an ABCurveRotatorZ on the hook);
- the boats bob on the swell (ABLocalMover between two heights, each boat at its own pace);
- the lighthouse sweeps the night with a turning beam of light (BeamStatic on a Rotator; the beam stops at what it
  meets).
"""
import json
import os

BEAM_PREFAB = "prefabs/world/LighthouseBeam.prefab.json"
BEAM_MATERIAL = "materials/harbour/lighthouse_beam.asset.json"
TROLLEY_SPEED = 2.5      # m/s along the jib
TROLLEY_PAUSE = 1.2      # s at each end before it sets off again
TROLLEY_RUN = 14.0       # m between the trolley's stops
SWING_ANGLE = 9.0        # degrees the load swings out while the trolley runs
BOB_HEIGHT = 0.18        # m a boat rises on the swell
BEAM_TURN = 36.0         # degrees a second the lighthouse beam turns


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def crane_trolley(obj, mesh, steel, load):
    """The trolley under a crane's jib (the jib runs along x from -15 to 7 at 16 m) with its hook and a hanging
    container; returns the crane's children to add: the two stops and the trolley."""
    y = 15.3
    # Each run of the trolley starts the hook's sway (after the same pause), which dies down by the run's end: the
    # curve lags, overshoots and settles, ending at rest where the next run finds it.
    sway = {"_keys": [{"_time": t, "_value": v} for t, v in ((0, 0), (0.18, 1), (0.45, -0.55), (0.72, 0.25), (1, 0))]}
    hook = obj("Hook", (0, -0.3, 0), comps=[{"$type": "ABCurveRotatorZ", "_target": ref("."), "_curve": sway,
                                              "_maxAngle": SWING_ANGLE, "_duration": TROLLEY_RUN / TROLLEY_SPEED,
                                              "_delayBeforeB": TROLLEY_PAUSE}], children=[
        obj("Cable", (0, -2.6, 0), scale=(0.07, 2.6, 0.07), comps=[mesh("Cylinder", steel)]),
        obj("Load", (0, -5.9, 0), scale=(2.4, 1.3, 3.2), comps=[mesh("Cube", load)]),
    ])
    # The relay comes first: it subscribes when created, before the mover starts its first run when enabled.
    trolley = obj("Trolley", (-11, y, 0), comps=[
        {"$type": "TweenWhileTweening", "_eventsTweener": ref(".", "ABMover"),
         "_manipulatedTweeners": [ref("./Hook", "ABCurveRotatorZ")]},
        {"$type": "ABMover", "_target": ref("."), "_pointA": ref("../Trolley Stop A"), "_pointB": ref("../Trolley Stop B"),
         "_tweenType": "MoveTowards", "_duration": TROLLEY_SPEED, "_delayBeforeA": TROLLEY_PAUSE,
         "_delayBeforeB": TROLLEY_PAUSE, "_loop": True, "_autoRun": True},
    ], children=[obj("Carriage", scale=(1.6, 0.7, 1.3), comps=[mesh("Cube", steel)]), hook])
    return [obj("Trolley Stop A", (-11, y, 0)), obj("Trolley Stop B", (-11 + TROLLEY_RUN, y, 0)), trolley]


def bobbing_boat(obj, name, pos, rot, parts, pace):
    """A boat whose parts ride on a float that rises and sinks between two heights, pace (min, max) seconds a way."""
    return obj(name, pos, rot, children=[
        obj("Swell Low", (0, 0, 0)),
        obj("Swell High", (0, BOB_HEIGHT, 0)),
        obj("Float", comps=[{"$type": "ABLocalMover", "_target": ref("."), "_pointA": ref("../Swell Low"),
                             "_pointB": ref("../Swell High"), "_tweenType": "Lerp", "_minMaxSpeed": list(pace),
                             "_loop": True, "_runSeparately": True}], children=parts),
    ])


def lighthouse_beam(obj, height):
    """The turning light of the lighthouse's lantern: a pivot turning about y with the beam, tilted a little down."""
    return obj("Beam Pivot", (0, height, 0), comps=[{"$type": "Rotator", "_rotation": [0, BEAM_TURN, 0]}], children=[
        obj("Beam", rot=(3, 0, 0), comps=[{"$type": "BeamStatic", "_beamLineRendererPrefab": BEAM_PREFAB,
                                            "beamCollides": True, "beamLength": 70, "beamEndOffset": 0.2,
                                            "textureLengthScale": 70}]),
    ])


def write_assets(assets):
    """The beam's line template and its soft additive material."""
    material = {"version": 1, "$type": "Material", "_shader": "Unlit", "_blendMode": "Additive", "_color": "#FFFFFF",
                "_mainTexture": "textures/fx/beam_soft.png"}
    line = {"$type": "LineRenderer", "_useWorldSpace": True, "_positions": [[0, 0, 0], [0, 0, 70]],
            "_startWidth": 0.9, "_endWidth": 5.0, "_materials": [BEAM_MATERIAL], "_shadowCasting": "Off",
            "_colorGradient": {"Keys": [{"Time": 0, "Color": "#FFE9A8C0"}, {"Time": 0.6, "Color": "#FFD88040"},
                                        {"Time": 1, "Color": "#FFC86000"}]}}
    prefab = {"version": 1, "root": {"name": "Lighthouse Beam", "components": [line]}}
    for rel, data in ((BEAM_MATERIAL, material), (BEAM_PREFAB, prefab)):
        path = os.path.join(assets, rel)
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w") as f:
            json.dump(data, f, indent=1)
            f.write("\n")


LOOK_AT_SCENE = "scenes/tests/harbour-motion.scene.json"


def look_at_scene(harbour_objects):
    """A look-at scene of the moving details: the Harbour's sky and sea, one crane, one boat and the lighthouse taken
    from the world as it is written, moved in front of a camera (`App --scene harbour-motion`)."""
    import copy
    top = {o["name"]: o for o in harbour_objects}
    props = {o["name"]: o for o in top["Harbour Props"]["children"]}
    placed = []
    for name, pos in (("Crane 0", (4, 0, 0)), ("Boat 0", (-7, -0.45, -6)), ("Lighthouse", (-14, 0, 34)),
                      ("Lighthouse Light", (-14, 12.8, 32))):
        o = copy.deepcopy(props[name])
        o["position"] = list(pos)
        placed.append(o)
    sea = copy.deepcopy(top["Sea"])
    sea["position"] = [0, -0.6, 20]
    sea["scale"] = [8, 1, 8]
    camera = {"name": "Main Camera", "tag": "MainCamera", "position": [-2, 9, -40], "rotation": [6, 0, 0],
              "components": [{"$type": "Camera", "_fieldOfView": 60}]}
    return {"version": 1, "objects": [camera, copy.deepcopy(top["Environment"]), copy.deepcopy(top["Moon"]), sea] + placed}
