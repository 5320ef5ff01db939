"""The interactive objects that work for a while once set off: the fan, the flamethrower and the hydrant.

Imported by tools/worlds/make_worlds.py, whose main() calls write() before the interactables config is written (the
config lists the objects whose prefab exists). Also writes a look-at scene for each,
scenes/tests/flow-fan, flow-flamethrower and flow-hydrant, where shots set the object off in front of three dummies.

Every object stands on its root at ground level and faces +z (its place turns it to face the stop), for the layout of
tools/worlds/make_interactables.py: the stop's enemies stand 1-5 m in front of it and up to 2.5 m to either side.
Their colliders stand on the Obstacle layer, which shots, beams, sweeps and the area powers all reach.
"""
import json
import math
import os

import make_interactables
from make_interactables import ref

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
MATS = "materials/interactables"
ELEMENTS = "configs/elements"
AUDIO = "configs/audio"
MIXER = "sounds/effects.mixer.asset.json"

HEALTH = 50
# What the jets and the sweeps strike: enemies' bodies and bones, loose things and the other obstacles.
HIT_LAYERS = ["Enemy", "Ragdoll", "Obstacle", "Boulder"]

FLAME = "textures/flame_sheet.png"
MIST = "textures/mist_sheet.png"
STREAKS = "textures/fx/beam_streaks.png"


def write_file(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")



def r3(v):
    return [round(x, 3) for x in v]


def obj(name, pos=None, rot=None, scale=None, comps=None, children=None, layer=None, active=None):
    o = {"name": name}
    if layer:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if pos is not None:
        o["position"] = r3(pos)
    if rot is not None:
        o["rotation"] = r3(rot)
    if scale is not None:
        o["scale"] = r3(scale)
    o["components"] = comps or []
    if children:
        o["children"] = children
    return o


def lit(name, color, emission=None):
    m = {"version": 1, "$type": "Material", "_color": color}
    if emission:
        m["_emission"] = emission
    write_file("%s/%s.asset.json" % (MATS, name), m)
    return "%s/%s.asset.json" % (MATS, name)


def fx_mat(name, texture=None, blend="Additive"):
    m = {"version": 1, "$type": "Material", "_shader": "Unlit", "_blendMode": blend, "_color": "#FFFFFF"}
    if texture:
        m["_mainTexture"] = texture
    write_file("%s/%s.asset.json" % (MATS, name), m)
    return "%s/%s.asset.json" % (MATS, name)


def part(name, shape, pos, scale, material, rot=None, shadows=True):
    c = {"$type": "MeshRenderer", "_shape": shape, "_materials": [material]}
    if not shadows:
        c["_shadowCasting"] = "Off"
    return obj(name, pos, rot, scale, [c])


def cyl(name, pos, radius, length, material, rot=None):
    """A cylinder of the given radius and length, along y unless turned."""
    return part(name, "Cylinder", pos, (2 * radius, length / 2, 2 * radius), material, rot)


def sound(name, clip, volume, loop=False, pitch=(0.95, 1.05)):
    data = {"version": 1, "$type": "SimpleAudioEvent", "_priority": 64, "_audioMixerGroup": MIXER, "_isLooping": loop,
            "Clips": ["sounds/%s" % clip], "Volume": {"MinValue": volume, "MaxValue": volume},
            "Pitch": {"MinValue": pitch[0], "MaxValue": pitch[1]}}
    write_file("%s/%s.asset.json" % (AUDIO, name), data)
    return "%s/%s.asset.json" % (AUDIO, name)


def const(a, b=None):
    return {"Max": a} if b is None else {"Mode": "TwoConstants", "Min": a, "Max": b}


def curve(*keys):
    return {"Enabled": True, "Size": {"Mode": "Curve", "Max": 1, "Curve": [{"Time": t, "Value": v} for t, v in keys]}}


def fade(*keys):
    return {"Enabled": True, "Color": {"Keys": [{"Time": t, "Color": c} for t, c in keys]}}


def particles(name, material, seed, rate, lifetime, speed, size, angle, colours, pos=(0, 0, 0), rot=(0, 0, 0),
              growth=((0, 0.3), (1, 1)), gravity=0.0, radius=0.05, sheet=False, noise=None, blend="Additive", active=None):
    """A cone of particles along the object's +z (turned by rot)."""
    system = {"$type": "ParticleSystem", "_materials": [material],
              "_main": {"StartLifetime": const(*lifetime), "StartSpeed": const(*speed), "StartSize": const(*size),
                        "GravityModifier": gravity, "SimulationSpace": "World", "MaxParticles": 300},
              "_emission": {"RateOverTime": const(rate)}, "_shape": {"Shape": "Cone", "Radius": radius, "Angle": angle},
              "_useAutoRandomSeed": False, "_randomSeed": seed,
              "_sizeOverLifetime": curve(*growth), "_colorOverLifetime": fade(*colours), "_blendMode": blend}
    if sheet:
        system["_textureSheet"] = {"Enabled": True, "Columns": 2, "Rows": 2, "FrameOverTime": {"Mode": "Constant", "Max": 0},
                                   "StartFrame": {"Mode": "TwoConstants", "Min": 0, "Max": 3.99}}
    if noise:
        system["_noise"] = {"Enabled": True, "Strength": noise[0], "Frequency": noise[1]}
    return obj(name, pos, rot, comps=[system], active=active)


# ---------------------------------------------------------------------------------------- fan

def fan():
    """A big floor fan on a squat base: a sky-blue drum with a white safety grille, four white blades on a yellow hub.
    Set off, the blades spin up and white gusts stream out ahead of it for the ten seconds it runs."""
    drum, grille, blade = lit("FanDrum", "#3FA9F5"), lit("FanGrille", "#F4F8FF"), lit("FanBlade", "#FFFFFF")
    hub, base, stripe = lit("FanHub", "#FFC933"), lit("FanBase", "#2B3147"), lit("FanStripe", "#FFC933")
    gust, puff = fx_mat("FanGust", STREAKS), fx_mat("FanPuff", MIST, blend="Transparent")
    cy, radius = 1.45, 0.95
    blades = [part("Blade%d" % i, "Cube", (0, 0, 0), (0.34, 0.86, 0.05), blade, rot=(12, 0, i * 90))
              for i in range(4)]
    for b, i in zip(blades, range(4)):
        # Each blade stands out from the hub along its own arm.
        a = math.radians(i * 90)
        b["position"] = r3((-math.sin(a) * 0.48, math.cos(a) * 0.48, 0))
    rotor = obj("Blades", (0, cy, 0.02), comps=[
        {"$type": "Rotator", "_enabled": False, "_rotation": [0, 0, -900]}],
        children=blades + [part("Hub", "Sphere", (0, 0, -0.02), (0.34, 0.34, 0.3), hub)])
    bars = [part("Bar%d" % i, "Cube", (0, cy, 0.2), (0.04, 2 * radius - 0.08, 0.04), grille, rot=(0, 0, i * 30))
            for i in range(6)]
    ring = [part("Rim%d" % i, "Cube", (0, cy, 0.2), (0.5, 0.08, 0.08), grille, rot=(0, 0, i * 30))
            for i in range(12)]
    for i, r in enumerate(ring):
        a = math.radians(i * 30)
        r["position"] = r3((math.cos(a) * radius * 0.98, cy + math.sin(a) * radius * 0.98, 0.2))
        r["rotation"] = r3((0, 0, i * 30 + 90))
    body = [
        part("Base", "Cube", (0, 0.12, 0), (1.5, 0.24, 0.9), base),
        part("Stripe", "Cube", (0, 0.2, -0.46), (1.3, 0.08, 0.02), stripe),
        part("Post", "Cube", (0, 0.45, -0.1), (0.22, 0.5, 0.22), base),
        part("Drum", "Cylinder", (0, cy, -0.05), (2 * radius, 0.2, 2 * radius), drum, rot=(90, 0, 0)),
        part("Back", "Sphere", (0, cy, -0.3), (0.7, 0.7, 0.5), drum),
        part("Motor", "Cylinder", (0, cy, -0.45), (0.44, 0.16, 0.44), base, rot=(90, 0, 0)),
    ]
    wind = obj("Wind", active=False, children=[
        particles("Gusts", gust, 31, 130, (0.45, 0.6), (11, 14), (0.12, 0.2), 20, (
            (0, "#FFFFFF00"), (0.15, "#FFFFFFF0"), (0.6, "#D8F6FFC0"), (1, "#8ED2E800")), pos=(0, cy, 0.3), radius=0.8,
            growth=((0, 0.5), (0.3, 1), (1, 1.2))),
        particles("Puffs", puff, 32, 30, (0.7, 0.9), (6, 8), (1.4, 2.2), 18, (
            (0, "#FFFFFF00"), (0.25, "#EEFBFFA0"), (1, "#8ED2E800")), pos=(0, cy, 0.3), radius=0.7, sheet=True,
            blend="Alpha"),
    ])
    fan_comp = {"$type": "Fan", "_maxHealth": HEALTH, "_duration": 10, "_element": "%s/Air.asset.json" % ELEMENTS,
                "_damage": 8, "_pushForce": 25, "_torque": 25, "_puppetPushForce": 400, "_puppetFlyForce": 250,
                "_angleForSidePush": 90, "_angleForForwardPush": 45, "_rotator": ref("./Blades", "Rotator"),
                "_windFX": ref("./Wind"), "_startSound": sound("FanStart", "air_blast.wav", 0.7),
                "_idleSound": sound("FanIdle", "area_wind_loop.wav", 0.5, loop=True), "_idleSoundDelay": 0.4}
    root = obj("Fan", layer="Obstacle", comps=[
        fan_comp,
        {"$type": "BoxCollider", "_center": [0, 1.2, -0.1], "_size": [2.0, 2.4, 0.8]}],
        children=body + bars + ring + [rotor, wind])
    return {"version": 1, "root": root}


# ---------------------------------------------------------------------------------------- flamethrower

SWEEP_LENGTH = 6.5
SWEEPS = (-24, 0, 24)


def flamethrower():
    """A red gas bottle with a yellow warning band, strapped to a dark stand whose long nozzle points ahead, a little
    blue pilot flame at its mouth. Set off, it roars out a fan of flames in bursts, burning what they reach."""
    tank, band, steel = lit("FlameTank", "#E8383F"), lit("FlameBand", "#FFC933"), lit("FlameSteel", "#3A3F55")
    valve, pilot = lit("FlameValve", "#C9CED8"), lit("FlamePilot", "#5FB8FF", emission="#5FB8FF")
    flame, smoke = fx_mat("FlameFire", FLAME, blend="Transparent"), fx_mat("FlameSmoke", MIST, blend="Transparent")
    core = fx_mat("FlameCore", FLAME)
    ny, nz = 0.75, 0.95
    body = [
        part("Stand", "Cube", (0, 0.06, 0), (1.0, 0.12, 1.0), steel),
        cyl("Tank", (0, 0.7, -0.15), 0.34, 1.1, tank),
        part("Dome", "Sphere", (0, 1.25, -0.15), (0.68, 0.42, 0.68), tank),
        cyl("Band", (0, 0.85, -0.15), 0.35, 0.16, band),
        cyl("Valve", (0, 1.5, -0.15), 0.07, 0.2, valve),
        part("Wheel", "Cylinder", (0, 1.62, -0.15), (0.26, 0.02, 0.26), valve),
        cyl("Hose", (0, ny, 0.35), 0.06, 0.55, steel, rot=(90, 0, 0)),
        cyl("Nozzle", (0, ny, 0.75), 0.1, 0.45, steel, rot=(90, 0, 0)),
        cyl("Mouth", (0, ny, nz), 0.14, 0.08, band, rot=(90, 0, 0)),
        part("Pilot", "Sphere", (0, ny + 0.04, nz + 0.07), (0.09, 0.09, 0.13), pilot, shadows=False),
    ]
    flames = [particles("Flames %d" % a, flame, 40 + i, 50, (0.45, 0.55), (10, 12), (0.6, 0.9), 7, (
        (0, "#FFF2C000"), (0.1, "#FFF2C0C0"), (0.35, "#FFB347C0"), (0.75, "#F0441C60"), (1, "#8A1C1000")),
        pos=(0, ny, nz + 0.1), rot=(0, a, 0), growth=((0, 0.3), (0.4, 1), (1, 1.2)), sheet=True, noise=(0.5, 1.2),
        blend="Alpha") for i, a in enumerate(SWEEPS)]
    flames.append(particles("Core", core, 44, 40, (0.3, 0.4), (12, 14), (0.5, 0.8), 6, (
        (0, "#FFFFFF00"), (0.15, "#FFFFFFA0"), (0.6, "#FFE08A90"), (1, "#FF8A3000")), pos=(0, ny, nz + 0.1), sheet=True))
    flames.append(particles("Smoke", smoke, 45, 14, (1.0, 1.3), (4, 6), (1.6, 2.4), 20, (
        (0, "#3A1C1C00"), (0.4, "#4A2A2260"), (1, "#2A141400")), pos=(0, ny + 0.3, nz + 1.5), gravity=-0.2, sheet=True,
        blend="Alpha"))
    fire = obj("Fire", active=False, children=flames)
    sweeps = [obj("Sweep %d" % a, (0, ny, nz + 0.1), (0, a, 0), comps=[
        {"$type": "SphereCastDetector", "_layers": HIT_LAYERS, "_maxDistance": SWEEP_LENGTH, "_radius": 0.8}])
        for a in SWEEPS]
    roar = obj("Roar", (0, ny, nz), comps=[
        {"$type": "AudioSource", "_clip": "sounds/area_flame_loop.wav", "_playOnAwake": False, "_loop": True,
         "_volume": 0.6, "_outputAudioMixerGroup": MIXER},
        {"$type": "LoopSoundPlayer", "_source": ref(".", "AudioSource"), "_pauseFadeoutDuration": 0.3}])
    comp = {"$type": "Flamethrower", "_maxHealth": HEALTH, "_damage": 45,
            "_condition": {"Element": "%s/Fire.asset.json" % ELEMENTS, "Duration": 3, "DamagePerSecond": 10,
                           "IsImmobilizing": False},
            "_duration": 2, "_interval": 1, "_sound": ref("./Roar", "LoopSoundPlayer"),
            "_detectors": [ref("./Sweep %d" % a, "SphereCastDetector") for a in SWEEPS], "_fxObjects": [ref("./Fire")]}
    root = obj("Flamethrower", layer="Obstacle", comps=[
        comp, {"$type": "BoxCollider", "_center": [0, 0.8, 0.05], "_size": [0.9, 1.6, 1.2]}],
        children=body + [fire, roar] + sweeps)
    return {"version": 1, "root": root}


# ---------------------------------------------------------------------------------------- hydrant

JET_HEIGHT = 0.75
JET_LENGTH = 5.0


def hydrant():
    """A chunky red street hydrant with a silver bonnet and two side outlets. Knocked open, it swells, its caps fly
    off, a geyser shoots up and it spins on its base while two white-blue jets sweep the street around it."""
    red, silver, dark = lit("HydrantRed", "#E8383F"), lit("HydrantSilver", "#D9DEE8"), lit("HydrantDark", "#7A1420")
    water = fx_mat("HydrantWater", "textures/fx/beam_streaks.png", blend="Transparent")
    spray, mist = fx_mat("HydrantSpray", None), fx_mat("HydrantMist", MIST, blend="Transparent")
    shards = [
        ("Bonnet", (0, 1.3, 0), "Sphere", (0.36, 0.22, 0.36), silver, (0.2, 0.12, 0.2)),
        ("Cap Left", (-0.43, JET_HEIGHT, 0), "Cylinder", (0.22, 0.05, 0.22), silver, (0.1, 0.22, 0.22)),
        ("Cap Right", (0.43, JET_HEIGHT, 0), "Cylinder", (0.22, 0.05, 0.22), silver, (0.1, 0.22, 0.22)),
        ("Nut", (0, 1.45, 0), "Cube", (0.12, 0.1, 0.12), silver, (0.12, 0.1, 0.12)),
    ]
    shard_objs = []
    for name, pos, shape, scale, material, box in shards:
        rot = (0, 0, 90) if name.startswith("Cap") else None
        shard_objs.append(obj(name, pos, rot, layer="Obstacle", comps=[
            {"$type": "Rigidbody", "_mass": 0.6, "_isKinematic": True}, {"$type": "BoxCollider", "_size": list(box)}],
            children=[part("Model", shape, (0, 0, 0), scale, material)]))

    def jet(side):
        sx = -1 if side == "Left" else 1
        return obj("%s Jet" % side, (sx * 0.5, JET_HEIGHT, 0), (0, 90 * sx, 0), children=[
            obj("Line", comps=[{"$type": "LineRenderer", "_useWorldSpace": False, "_positions": [[0, 0, 0], [0, 0, JET_LENGTH]],
                                "_startWidth": 0.22, "_endWidth": 0.22, "_materials": [water], "_shadowCasting": "Off",
                                "_colorGradient": {"Keys": [{"Time": 0, "Color": "#F4FBFFF0"}, {"Time": 1, "Color": "#6EC6FF50"}]}},
                               # The streaks run out along the jet, so the water is seen to flow.
                               {"$type": "LineFX", "_line": ref(".", "LineRenderer"), "_textureScrollSpeed": 4}]),
            particles("Spray", spray, 50 + sx, 60, (0.35, 0.45), (9, 11), (0.12, 0.22), 6, (
                (0, "#FFFFFF00"), (0.1, "#E8F8FFE0"), (1, "#6EC6FF00")), gravity=0.6),
        ])

    geyser = obj("Geyser", active=False, children=[
        particles("Fountain", spray, 54, 90, (0.7, 0.9), (6, 8), (0.14, 0.26), 10, (
            (0, "#FFFFFF00"), (0.1, "#E8F8FFE0"), (1, "#6EC6FF00")), pos=(0, 1.35, 0), rot=(-90, 0, 0), gravity=1.0),
        particles("Mist", mist, 55, 16, (0.9, 1.2), (2, 3), (1.2, 1.8), 25, (
            (0, "#6EC6FF00"), (0.3, "#BFE6FF90"), (1, "#6EC6FF00")), pos=(0, 1.4, 0), rot=(-90, 0, 0), sheet=True,
            blend="Alpha"),
        jet("Left"), jet("Right"),
    ])
    body = obj("Body", children=[
        cyl("Barrel", (0, 0.65, 0), 0.27, 1.1, red),
        part("Shoulder", "Sphere", (0, 1.18, 0), (0.6, 0.3, 0.6), red),
        cyl("Outlet Left", (-0.33, JET_HEIGHT, 0), 0.1, 0.2, red, rot=(0, 0, 90)),
        cyl("Outlet Right", (0.33, JET_HEIGHT, 0), 0.1, 0.2, red, rot=(0, 0, 90)),
        cyl("Collar", (0, 1.05, 0), 0.31, 0.08, dark),
    ])
    spinner = obj("Spinner", comps=[
        {"$type": "GidrantBreakAnimation", "_shards": [ref("./%s" % s[0], "Rigidbody") for s in shards],
         "_gayserVFX": ref("./Geyser"), "_leftRay": ref("./Geyser/Left Jet/Line", "LineRenderer"),
         "_rightRay": ref("./Geyser/Right Jet/Line", "LineRenderer"), "_linesWidth": 0.22, "_rotationSpeed": [0, 150, 0],
         "_breakForce": 3, "_scale": 1.5, "_scaleDuration": 0.3, "_scaleTrm": ref("./Body"),
         "_sound": ref(".", "AudioSource")},
        {"$type": "AudioSource", "_clip": "sounds/area_spray_loop.wav", "_playOnAwake": False, "_loop": True, "_volume": 0.6,
         "_outputAudioMixerGroup": MIXER}],
        children=[body] + shard_objs + [geyser])
    comp = {"$type": "Gidrant", "_maxHealth": HEALTH, "_layers": HIT_LAYERS, "_maxDistance": JET_LENGTH,
            "_element": "%s/Water.asset.json" % ELEMENTS, "_damagePerSecond": 300,
            "_condition": {"Element": "%s/Water.asset.json" % ELEMENTS, "Duration": 4, "DamagePerSecond": 0,
                           "IsImmobilizing": False},
            "_pushForce": 25, "_puppetPushForce": 1500, "_duration": 5,
            "_rayOrigin1": ref("./Spinner/Geyser/Left Jet"), "_rayOrigin2": ref("./Spinner/Geyser/Right Jet"),
            "_breakAnimation": ref("./Spinner", "GidrantBreakAnimation")}
    root = obj("Hydrant", layer="Obstacle", comps=[
        comp, {"$type": "CapsuleCollider", "_center": [0, 0.7, 0], "_radius": 0.32, "_height": 1.4}],
        children=[part("Foot", "Cylinder", (0, 0.04, 0), (0.8, 0.04, 0.8), dark), spinner])
    return {"version": 1, "root": root}


# ---------------------------------------------------------------------------------------- look-at scene

def look_scene(kind):
    """One object facing three dummies from 1.5-4 m, seen from behind them; shots set it off after half a second."""
    objects = [
        obj("Main Camera", (1.5, 4.5, -5.5), (28, -12, 0), comps=[{"$type": "Camera", "_fieldOfView": 55}]),
        obj("Environment", comps=[{"$type": "RenderEnvironment", "_skyMode": "Gradient", "_skyColor": "#3E8EF0",
                                   "_skyHorizonColor": "#CDEBFF", "_groundColor": "#5A7A4A", "_ambientLight": "#7A7A90",
                                   "_fog": False}]),
        obj("Sun", rot=(50, -30, 0), comps=[{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD", "_intensity": 1.0}]),
        obj("Ground", (0, -0.5, 2), scale=(20, 1, 16), layer="Ground", comps=[
            {"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]}, {"$type": "BoxCollider"}]),
        obj("Pooler", comps=[{"$type": "GenericPooler"}]),
        obj("Sound Pool", comps=[{"$type": "AutoPooler", "AudioObjectTemplate": "prefabs/core/AudioObject.prefab.json"}]),
        obj("Dynamic objects", comps=[{"$type": "DynamicObjectsHandler"}]),
    ]
    objects[0]["tag"] = "MainCamera"
    objects.append({"name": kind, "prefab": make_interactables.prefab_path(kind), "position": [0, 0, 4.5],
                    "rotation": [0, 180, 0]})
    for j, (dx, z) in enumerate(((-1.2, 2.5), (1.3, 1.8), (0.4, 0.5))):
        objects.append({"name": "Dummy %d" % j, "prefab": "prefabs/enemies/Dummy.prefab.json",
                        "position": [dx, 0, z], "rotation": [0, 180, 0]})
    objects.append(obj("Shooter", (0, 1.2, -3), comps=[
        {"$type": "ScriptedShot", "_delay": 0.5, "_interval": 0.25,
         "_projectileTemplate": "prefabs/projectiles/PhysicalProjectile.prefab.json", "_target": ref("Aim"),
         "_layers": ["Obstacle"], "_speed": 25, "_lifetime": 1, "_damage": 10}]))
    objects.append(obj("Aim", (-0.1, 1.0, 4.5)))
    return {"version": 1, "objects": objects}


LOOK_SCENES = {"Fan": "flow-fan", "Flamethrower": "flow-flamethrower", "Hydrant": "flow-hydrant"}


def write():
    write_file(make_interactables.prefab_path("Fan"), fan())
    write_file(make_interactables.prefab_path("Flamethrower"), flamethrower())
    write_file(make_interactables.prefab_path("Hydrant"), hydrant())
    for kind, name in LOOK_SCENES.items():
        write_file("scenes/tests/%s.scene.json" % name, look_scene(kind))


if __name__ == "__main__":
    write()
