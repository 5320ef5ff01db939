"""The black hole, the patrol saw and the spring trap: three interactive objects a stop's place can bring.

Imported by tools/worlds/make_worlds.py, whose main() calls write() before it writes the interactables config.
Writes each object's prefab, materials, models and sounds, and the saw's patrol clip. Every object is laid out for
the place's layout (make_interactables.py): the object's forward points at the stop, and the stop's enemies stand
1-5 m in front of it and up to 2.5 m to either side. The part the hands shoot is on the Obstacle layer, which every
hand's shots, beams, sweeps and area powers reach. The output is the same on every run.
"""
import json
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "enemies"))
import enemy_fx as fx  # noqa: E402
import make_interactables  # noqa: E402
from make_interactables import node, ref  # noqa: E402

ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
MATS = "materials/world/interactables"
MODELS = "meshes/interactables"
AUDIO = "configs/audio"
ANIMS = "animations"

# A few hits of any hand: three knives (50), two wrecking balls (75), about 1.3 s of a beam (90 a second).
HEALTH = 120

MATERIALS = {
    # black hole
    "hole_core": {"_color": "#0E0820", "_emission": "#1A0A3A", "_metallic": 0.8},
    "hole_disc": {"_shader": "Unlit", "_color": "#A58CFF", "_blendMode": "Additive"},
    "hole_disc_inner": {"_shader": "Unlit", "_color": "#FF9AF0", "_blendMode": "Additive"},
    "hole_halo": {"_shader": "Unlit", "_color": "#7B5CFF50", "_blendMode": "Transparent"},
    "hole_shadow": {"_shader": "Unlit", "_color": "#160F38A0", "_blendMode": "Transparent"},
    # saw and trap: steel, hazard stripes, a red warning
    "steel": {"_color": "#E6EBF5", "_metallic": 0.9},
    "steel_dark": {"_color": "#98A3BC", "_metallic": 0.7},
    "hazard_yellow": {"_color": "#FFC933"},
    "hazard_black": {"_color": "#1A1036"},
    "warning_red": {"_color": "#E8383F", "_emission": "#5A0A10"},
    "spring_coil": {"_color": "#FF7A7A", "_metallic": 0.5},
    "plate": {"_color": "#7E8CA3", "_metallic": 0.6},
    "arrow": {"_shader": "Unlit", "_color": "#8CEB5A"},
}


def mat(name):
    return "%s/%s.asset.json" % (MATS, name)


def write_json(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def write_text(rel, text):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)




def shape(name, kind, material, pos=None, rot=None, scale=None, model=None, shadows=True):
    renderer = {"$type": "MeshRenderer", "_materials": [mat(material)]}
    if model:
        renderer["_mesh"] = model
    else:
        renderer["_shape"] = kind
    if not shadows:
        renderer["_shadowCasting"] = "Off"
    return node(name, pos, rot, scale, [renderer])


def sound(clip, volume, loop=False, fade=0.1, pitch=(0.94, 1.06)):
    event = {"version": 1, "$type": "SimpleAudioEvent", "_priority": 64,
             "_audioMixerGroup": "sounds/effects.mixer.asset.json", "Clips": ["sounds/%s" % clip],
             "Volume": {"MinValue": round(volume * 0.9, 3), "MaxValue": volume},
             "Pitch": {"MinValue": pitch[0], "MaxValue": pitch[1]}}
    if loop:
        event["_isLooping"] = True
        event["_fadeOutDuration"] = fade
    return event


# ---------------------------------------------------------------------------------------- models

def torus_model(title, major, minor, segments=32, sides=8):
    """A ring lying in the x-z plane: `major` the ring's radius, `minor` its tube's, smooth normals."""
    lines = ["# " + title, "# Written by tools/worlds/make_trap_objects.py."]
    for i in range(segments):
        a = 2 * math.pi * i / segments
        for j in range(sides):
            b = 2 * math.pi * j / sides
            r = major + minor * math.cos(b)
            lines.append("v %.4f %.4f %.4f" % (r * math.cos(a), minor * math.sin(b), r * math.sin(a)))
    for i in range(segments):
        a = 2 * math.pi * i / segments
        for j in range(sides):
            b = 2 * math.pi * j / sides
            lines.append("vn %.4f %.4f %.4f" % (math.cos(b) * math.cos(a), math.sin(b), math.cos(b) * math.sin(a)))
    for i in range(segments):
        for j in range(sides):
            a = i * sides + j + 1
            b = ((i + 1) % segments) * sides + j + 1
            c = ((i + 1) % segments) * sides + (j + 1) % sides + 1
            d = i * sides + (j + 1) % sides + 1
            lines.append("f %d//%d %d//%d %d//%d" % (a, a, d, d, c, c))
            lines.append("f %d//%d %d//%d %d//%d" % (a, a, c, c, b, b))
    return "\n".join(lines) + "\n"


def arrow_model():
    """A flat up-pointing arrow in the x-y plane facing -z and +z (both sides), 1 high, standing on its base."""
    pts = [(-0.2, 0.0), (0.2, 0.0), (0.2, 0.55), (0.45, 0.55), (0.0, 1.0), (-0.45, 0.55), (-0.2, 0.55)]
    lines = ["# An up-pointing arrow, 1 high, drawn on both faces.", "# Written by tools/worlds/make_trap_objects.py."]
    for x, y in pts:
        lines.append("v %.4f %.4f 0" % (x, y))
    lines += ["vn 0 0 -1", "vn 0 0 1"]
    tris = [(0, 1, 2), (0, 2, 6), (6, 3, 4), (6, 2, 3), (6, 4, 5)]
    for a, b, c in tris:
        lines.append("f %d//1 %d//1 %d//1" % (a + 1, c + 1, b + 1))
        lines.append("f %d//2 %d//2 %d//2" % (a + 1, b + 1, c + 1))
    return "\n".join(lines) + "\n"


DISC_MODEL = MODELS + "/hole_disc.obj"
RING_MODEL = MODELS + "/hole_ring.obj"
COIL_MODEL = MODELS + "/spring_coil.obj"
ARROW_MODEL = MODELS + "/arrow_up.obj"


# ---------------------------------------------------------------------------------------- black hole

HOLE_HEIGHT = 2.3


def swirl(name, radius, rate, life, speed, size, seed, active=True):
    """Violet motes drawn into the hole from a shell round it (a negative start speed moves them inward)."""
    s = fx.system(name, "materials/projectiles/dark_mote.asset.json", rate, life, speed, size, "#C89CFF",
                  fx.gradient((0, "#FFFFFF00"), (0.3, "#C89CFF"), (1, "#3A1C9E00")), 0.0, radius, seed=seed)
    if not active:
        s["active"] = False
    return s


def black_hole():
    """A dark sphere hovering over the road in a glowing violet ring, a shadow on the ground below. It grows with
    every hit; set off, a vortex of motes rushes in and the stop's enemies fly up into it."""
    hole = node("Hole", (0, HOLE_HEIGHT, 0), scale=0.7, layer="Obstacle",
                comps=[{"$type": "SphereCollider", "_radius": 0.95}],
                children=[
                    shape("Core", "Sphere", "hole_core", scale=1.5),
                    shape("Halo", "Sphere", "hole_halo", scale=2.1, shadows=False),
                    node("Tilt", rot=(-25, 0, 0), children=[
                        node("Disc", comps=[{"$type": "MeshRenderer", "_mesh": DISC_MODEL, "_materials": [mat("hole_disc")],
                                             "_shadowCasting": "Off"},
                                            {"$type": "Rotator", "_rotation": [0, 140, 0]}]),
                        node("Inner Ring", comps=[{"$type": "MeshRenderer", "_mesh": RING_MODEL,
                                                   "_materials": [mat("hole_disc_inner")], "_shadowCasting": "Off"},
                                                  {"$type": "Rotator", "_rotation": [0, -260, 0]}]),
                    ]),
                    swirl("Motes", 1.6, 30, (0.7, 1.0), (-2.0, -1.4), (0.06, 0.14), 41),
                    swirl("Vortex", 3.2, 120, (0.9, 1.3), (-4.5, -3.0), (0.1, 0.24), 42, active=False),
                    node("Pull Pivot"),
                ])
    shadow = shape("Shadow", "Cylinder", "hole_shadow", (0, 0.03, 0), scale=(1.8, 0.01, 1.8), shadows=False)
    comp = {"$type": "InteractableBlackHole", "_maxHealth": HEALTH,
            "_scaleTarget": ref("./Hole"), "_startScale": 0.7, "_maxScale": 1.3,
            "_pullPivot": ref("./Hole/Pull Pivot"), "_pullSpeed": 4.0, "_rotationSpeed": 10.0, "_killDistance": 0.6,
            "_startParticels": ref("./Hole/Vortex", "ParticleSystem"),
            "_startSound": AUDIO + "/BlackHoleOpen.asset.json", "_idleSound": AUDIO + "/BlackHoleHum.asset.json",
            "_idleSoundDelay": 0.6}
    return {"version": 1, "root": node("BlackHole", layer="Obstacle", comps=[comp], children=[hole, shadow])}


# ---------------------------------------------------------------------------------------- patrol saw

SAW_RADIUS = 0.65
SAW_HEIGHT = 0.8
# The saw's round (local x, z) from its housing, zig-zagging over the enemies' area and back through its middle.
PATROL = [(0.0, (0.0, 0.0)), (1.0, (-2.7, 1.2)), (2.2, (2.7, 2.2)), (3.4, (-2.7, 3.2)), (4.6, (2.7, 4.2)),
          (5.8, (-2.7, 5.2)), (6.6, (0.0, 5.6)), (8.0, (0.0, 0.0))]
SPIN = -720.0  # degrees a second


def linear_keys(points):
    """Keys joined by straight lines: each key's in and out slopes are those of its two segments."""
    keys = []
    for i, (t, v) in enumerate(points):
        s_in = (v - points[i - 1][1]) / (t - points[i - 1][0]) if i > 0 else 0.0
        s_out = (points[i + 1][1] - v) / (points[i + 1][0] - t) if i + 1 < len(points) else 0.0
        keys.append({"_time": t, "_value": round(v, 4), "_inTangent": round(s_in, 4), "_outTangent": round(s_out, 4)})
    return {"_keys": keys}


def saw_clip():
    length = PATROL[-1][0]
    return {"version": 1, "$type": "AnimationClip", "_length": length, "_loop": True, "_curves": [
        {"_path": "", "_property": "position.x", "_curve": linear_keys([(t, p[0]) for t, p in PATROL])},
        {"_path": "", "_property": "position.z", "_curve": linear_keys([(t, p[1]) for t, p in PATROL])},
        {"_path": "Blade", "_property": "rotation.z", "_curve": linear_keys([(0.0, 0.0), (length, SPIN * length)])},
    ]}


def saw_blade():
    """A steel disc facing the stop, twelve teeth round its rim and a red hub; it spins about its axle (local z)."""
    teeth = []
    for i in range(12):
        a = 360.0 * i / 12
        x, y = SAW_RADIUS * math.cos(math.radians(a)), SAW_RADIUS * math.sin(math.radians(a))
        teeth.append(shape("Tooth %d" % i, "Cube", "steel", (x, y, 0), (0, 0, a + 45), (0.2, 0.2, 0.05)))
    return node("Blade", (0, SAW_HEIGHT, 0), children=[
        shape("Disc", "Cylinder", "steel", rot=(90, 0, 0), scale=(SAW_RADIUS * 2, 0.025, SAW_RADIUS * 2)),
        shape("Ring", "Cylinder", "steel_dark", rot=(90, 0, 0), scale=(SAW_RADIUS * 1.3, 0.03, SAW_RADIUS * 1.3)),
        shape("Hub", "Cylinder", "warning_red", rot=(90, 0, 0), scale=(0.3, 0.06, 0.3)),
        shape("Slot", "Cube", "hazard_black", (0, 0.22, 0), scale=(0.06, 0.22, 0.07)),
    ] + teeth)


def saw_housing():
    """A low hazard-striped block the saw stands in, two steel posts with red lamps at its ends."""
    stripes = [shape("Stripe %d" % i, "Cube", "hazard_black", (-0.9 + 0.36 * i, 0.2, -0.42), (0, 0, 45), (0.12, 0.5, 0.02))
               for i in range(6)]
    parts = [shape("Base", "Cube", "hazard_yellow", (0, 0.2, 0), scale=(2.0, 0.4, 0.8))] + stripes
    for side in (-1, 1):
        parts.append(shape("Post %d" % side, "Cube", "steel_dark", (side * 0.95, 0.9, 0), scale=(0.14, 1.4, 0.14)))
        parts.append(shape("Lamp %d" % side, "Sphere", "warning_red", (side * 0.95, 1.68, 0), scale=0.22))
    return node("Housing", children=parts)


def patrol_saw():
    patrol = node("Patrol", layer="Interactable", comps=[
        {"$type": "Animator", "_controller": ANIMS + "/saw.controller.asset.json"},
        {"$type": "Rigidbody", "_mass": 40.0, "_isKinematic": True, "_useGravity": False},
        {"$type": "BoxCollider", "_size": [SAW_RADIUS * 2.1, SAW_RADIUS * 2.1, 0.4], "_center": [0, SAW_HEIGHT, 0]},
        {"$type": "PatrolSawBlade", "_saw": ref("..", "PatrolSaw")}], children=[saw_blade()])
    comp = {"$type": "PatrolSaw", "_maxHealth": HEALTH, "_damage": 40.0, "_damageInterval": 0.5,
            "_enterPuppetPushForce": 1000.0, "_stayPuppetPushForce": 200.0,
            "_animator": ref("./Patrol", "Animator"), "_bodyCollider": ref(".", "BoxCollider"),
            "_bloodFX": "prefabs/enemies/fx/CrackBlood.prefab.json", "_sound": AUDIO + "/SawSpin.asset.json"}
    return {"version": 1, "root": node("PatrolSaw", layer="Obstacle", comps=[
        comp, {"$type": "BoxCollider", "_size": [2.0, 1.8, 0.9], "_center": [0, 0.9, 0]}],
        children=[saw_housing(), patrol])}


# ---------------------------------------------------------------------------------------- spring trap

PLATE = (6.4, 5.2)        # width (x) and depth (z) of the plate under the enemies
PLATE_NEAR = 0.6          # from the object's origin to the plate's far edge
DETECTOR_HEIGHT = 2.2


def coil_model():
    """A coil spring 1 high and 1 across (radius 0.5), a thin tube wound four times about y."""
    lines = ["# A coil spring 1 high and 1 across, four turns.", "# Written by tools/worlds/make_trap_objects.py."]
    turns, steps, sides, tube = 4, 96, 6, 0.07
    centres = []
    for i in range(steps + 1):
        a = 2 * math.pi * turns * i / steps
        centres.append((0.5 * math.cos(a), i / steps, 0.5 * math.sin(a), a))
    for x, y, z, a in centres:
        for j in range(sides):
            b = 2 * math.pi * j / sides
            nx, ny, nz = math.cos(b) * math.cos(a), math.sin(b), math.cos(b) * math.sin(a)
            lines.append("v %.4f %.4f %.4f" % (x + tube * nx, y + tube * ny, z + tube * nz))
            lines.append("vn %.4f %.4f %.4f" % (nx, ny, nz))
    for i in range(steps):
        for j in range(sides):
            a = i * sides + j + 1
            b = (i + 1) * sides + j + 1
            c = (i + 1) * sides + (j + 1) % sides + 1
            d = i * sides + (j + 1) % sides + 1
            lines.append("f %d//%d %d//%d %d//%d" % (a, a, c, c, d, d))
            lines.append("f %d//%d %d//%d %d//%d" % (a, a, b, b, c, c))
    return "\n".join(lines) + "\n"


def spring_plate():
    """The jumping part: a steel plate with a hazard border and green up-arrows, on six red coils."""
    w, d = PLATE
    cz = PLATE_NEAR + d / 2
    parts = [shape("Plate", "Cube", "plate", (0, 0.1, cz), scale=(w, 0.06, d))]
    for i, (x, z, sx, sz) in enumerate([(0, PLATE_NEAR + 0.1, w, 0.2), (0, PLATE_NEAR + d - 0.1, w, 0.2),
                                        (-w / 2 + 0.1, cz, 0.2, d), (w / 2 - 0.1, cz, 0.2, d)]):
        parts.append(shape("Border %d" % i, "Cube", "hazard_yellow", (x, 0.14, z), scale=(sx, 0.03, sz)))
    for i, x in enumerate((-w / 3, 0, w / 3)):
        parts.append(shape("Arrow %d" % i, None, "arrow", (x, 0.16, cz + d / 4), (-90, 0, 0), (1.2, 1.6, 1), model=ARROW_MODEL,
                           shadows=False))
    for i, (x, z) in enumerate([(sx * (w / 2 - 0.6), PLATE_NEAR + 0.6 + k * (d - 1.2) / 2) for sx in (-1, 1) for k in range(3)]):
        parts.append(shape("Coil %d" % i, None, "spring_coil", (x, -0.02, z), scale=(0.45, 0.12, 0.45), model=COIL_MODEL))
    return node("Spring", children=parts)


def spring_launcher():
    """The box at the plate's far end that the hands shoot: hazard yellow, a big red coil on top, a green arrow."""
    stripes = [shape("Stripe %d" % i, "Cube", "hazard_black", (-0.5 + 0.25 * i, 0.5, -0.41), (0, 0, 45), (0.08, 0.9, 0.02))
               for i in range(5)]
    return node("Launcher", children=[
        shape("Box", "Cube", "hazard_yellow", (0, 0.5, 0), scale=(1.4, 1.0, 0.8)),
        shape("Coil", None, "spring_coil", (0, 1.0, 0), scale=(0.9, 0.8, 0.9), model=COIL_MODEL),
        shape("Cap", "Cylinder", "steel", (0, 1.85, 0), scale=(1.0, 0.05, 1.0)),
        shape("Arrow", None, "arrow", (0, 0.15, -0.42), scale=(0.6, 0.7, 1), model=ARROW_MODEL, shadows=False),
    ] + stripes)


def spring_trap():
    w, d = PLATE
    detector = node("Detector", (0, DETECTOR_HEIGHT / 2, PLATE_NEAR + d / 2), comps=[
        {"$type": "BoxOverlapDetector", "_layers": ["Ragdoll"], "_halfExtends": [w / 2, DETECTOR_HEIGHT / 2, d / 2]}])
    comp = {"$type": "SpringTrap", "_maxHealth": HEALTH, "_puppetPushForce": 5000.0,
            "_animationEvents": ref(".", "SpringTrapAnimationEvents"), "_detector": ref("./Detector", "BoxOverlapDetector"),
            "_animator": ref(".", "Animator"), "_jumpSound": AUDIO + "/SpringJump.asset.json"}
    return {"version": 1, "root": node("SpringTrap", layer="Obstacle", comps=[
        comp, {"$type": "SpringTrapAnimationEvents"},
        {"$type": "Animator", "_controller": ANIMS + "/spring_trap.controller.asset.json"},
        {"$type": "BoxCollider", "_size": [1.4, 1.9, 0.8], "_center": [0, 0.95, 0]}],
        children=[spring_launcher(), spring_plate(), detector])}


# ---------------------------------------------------------------------------------------- look-at scenes

# Dummies of a stop, in the object's own frame: 1-5 m in front of it, up to 2.5 m to either side.
LOOK_DUMMIES = [(-1.6, 2.2), (0.4, 3.4), (1.9, 1.6), (-0.6, 4.6)]


def look_scene(kind):
    """The object as the player sees it from its stop, four dummies of the stop in front of it; a script sets the
    object off after 1.5 s. Open it with App --scene scenes/tests/<kind>.scene.json."""
    place = make_interactables.PLACE_AHEAD
    content = [node("Dummy %d" % i, (x, 0, place - z), (0, 180, 0)) for i, (x, z) in enumerate(LOOK_DUMMIES)]
    for c in content:
        c["prefab"] = "prefabs/enemies/Dummy.prefab.json"
        del c["components"]
    content.append({"prefab": make_interactables.prefab_path(kind), "name": kind, "position": [0, 0, place],
                    "rotation": [0, 180, 0]})
    objects = [
        node("Main Camera", (0, 2.6, -1.2), (9, 0, 0), comps=[{"$type": "Camera", "_fieldOfView": 60}]),
        node("Environment", comps=[{"$type": "RenderEnvironment", "_skyMode": "Gradient", "_skyColor": "#3A2A86",
                                    "_skyHorizonColor": "#7B5CFF", "_groundColor": "#160F38", "_ambientLight": "#5A5478",
                                    "_fog": False}]),
        node("Sun", rot=(50, -30, 0), comps=[{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD", "_intensity": 1.0}]),
        node("Ground", (0, -0.5, 8), scale=(16, 1, 30), layer="Ground",
             comps=[{"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]},
                    {"$type": "BoxCollider"}]),
        node("Pooler", comps=[{"$type": "GenericPooler"}]),
        node("Sound Pool", comps=[{"$type": "AutoPooler", "AudioObjectTemplate": "prefabs/core/AudioObject.prefab.json"}]),
        node("Dynamic objects", comps=[{"$type": "DynamicObjectsHandler"}]),
        node("Stop", comps=[{"$type": "BaseControlPoint", "_contentRoot": ref("./Content")}],
             children=[node("Content", children=content)]),
        node("Script", comps=[{"$type": "ScriptedObjectHit", "_delay": 1.5, "_point": ref("Stop", "BaseControlPoint"),
                               "_target": ref("Stop/Content/" + kind, "InteractableObject"), "_amount": HEALTH}]),
    ]
    return {"version": 1, "objects": objects}


# ---------------------------------------------------------------------------------------- all

def write():
    for name, fields in MATERIALS.items():
        write_json(mat(name), dict({"version": 1, "$type": "Material"}, **fields))
    write_text(DISC_MODEL, torus_model("The black hole's glowing disc: a flat ring 2.7 across.", 1.35, 0.1, 48, 8))
    write_text(RING_MODEL, torus_model("The black hole's inner ring, 2 across.", 1.0, 0.05, 40, 6))
    write_text(COIL_MODEL, coil_model())
    write_text(ARROW_MODEL, arrow_model())
    write_json(AUDIO + "/BlackHoleOpen.asset.json", sound("air_blast.wav", 0.9, pitch=(0.55, 0.62)))
    write_json(AUDIO + "/BlackHoleHum.asset.json", sound("typhoon_loop.wav", 0.6, loop=True, fade=0.6, pitch=(0.5, 0.55)))
    write_json(AUDIO + "/SawSpin.asset.json", sound("chain_loop.wav", 0.8, loop=True, fade=0.3, pitch=(1.5, 1.6)))
    write_json(AUDIO + "/SpringJump.asset.json", sound("boulder_throw.wav", 0.8, pitch=(1.3, 1.45)))
    write_json(ANIMS + "/saw_patrol.clip.asset.json", saw_clip())
    write_json(make_interactables.prefab_path("BlackHole"), black_hole())
    write_json(make_interactables.prefab_path("PatrolSaw"), patrol_saw())
    write_json(make_interactables.prefab_path("SpringTrap"), spring_trap())
    for kind in ("BlackHole", "PatrolSaw", "SpringTrap"):
        write_json("scenes/tests/%s.scene.json" % kind, look_scene(kind))


if __name__ == "__main__":
    write()
