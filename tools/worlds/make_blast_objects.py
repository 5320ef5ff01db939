"""The blast objects of the worlds: the explosive barrel, the electricity tower and the box of deadly obstacles.

Imported by tools/worlds/make_worlds.py (main() calls write() before the interactables config is written), or run
alone from the repository root: python3 -B tools/worlds/make_blast_objects.py

Each object stands on its root at ground level and faces +z (the stop it serves); see make_interactables.py for the
layout. The parts the hands' shots must reach stand on the Obstacle layer, which every hand's shots, beams, sweeps
and powers hit. A test scene, scenes/tests/blast_objects.scene.json, shows the three side by side.
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "fx"))
from make_beams import write_png  # noqa: E402  (an RGBA picture under assets/, row 0 at the top)
import make_interactables  # noqa: E402
from make_interactables import ref  # noqa: E402


def node(*args, **kwargs):
    """A scene object with its angles kept to two places, as these prefabs were first written."""
    return make_interactables.node(*args, rot_digits=2, **kwargs)


ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
PREFABS = "prefabs/world/interactables"
FX = "prefabs/world/interactables/fx"
MATS = "materials/world/blast"
AUDIO = "configs/audio/world"
LAYER = "Obstacle"
HEALTH = 60.0


def write(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def rgb(hex_colour):
    h = hex_colour.lstrip("#")
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4)) + (255,)




def shape(name, kind, material, pos=None, rot=None, scale=None, shadows=True, layer=None):
    r = {"$type": "MeshRenderer", "_shape": kind, "_materials": [material]}
    if not shadows:
        r["_shadowCasting"] = "Off"
    return node(name, pos, rot, scale, comps=[r], layer=layer)


def mat(name):
    return "%s/%s.asset.json" % (MATS, name)


MATERIALS = {
    # Barrel: a red drum with a yellow warning band and dark rims.
    "BarrelRed": {"_color": "#E8383F", "_metallic": 0.3},
    "BarrelSkin": {"_color": "#FFFFFF", "_mainTexture": "textures/world/barrel.png", "_metallic": 0.3},
    "BarrelRim": {"_color": "#5A1A24", "_metallic": 0.5},
    "WarnYellow": {"_color": "#FFC933"},
    "WarnDark": {"_color": "#1A1036"},
    "Scorch": {"_shader": "Unlit", "_blendMode": "Transparent", "_color": "#1A0E12C8"},
    # Tower: a steel-grey pylon, white insulators and a charged yellow core.
    "Steel": {"_color": "#7E8CA3", "_metallic": 0.6},
    "SteelDark": {"_color": "#4A5266", "_metallic": 0.6},
    "Insulator": {"_color": "#E6EBF5"},
    "Charge": {"_shader": "Unlit", "_color": "#FFF27A"},
    "ChargeGlow": {"_shader": "Unlit", "_blendMode": "Additive", "_color": "#F5B80060"},
    # Box: a wooden crate with nature-green hazard marks, holding thorn balls.
    "CrateWood": {"_color": "#B07A44"},
    "CrateFrame": {"_color": "#6E4424"},
    "CrateMark": {"_color": "#7CE85A"},
    "Thorn": {"_color": "#2E6E2A"},
    "ThornSpike": {"_color": "#D4FF5C"},
}


def write_materials():
    for name, extra in MATERIALS.items():
        data = {"version": 1, "$type": "Material"}
        data.update(extra)
        write(mat(name), data)


def sound(name, clip, volume=(0.8, 0.9)):
    rel = "%s/%s.asset.json" % (AUDIO, name)
    write(rel, {"version": 1, "$type": "SimpleAudioEvent", "_priority": 64, "_audioMixerGroup": "sounds/effects.mixer.asset.json",
                "Clips": ["sounds/%s" % clip], "Volume": {"MinValue": volume[0], "MaxValue": volume[1]},
                "Pitch": {"MinValue": 0.92, "MaxValue": 1.04}})
    return rel


def gradient(*keys):
    return {"Keys": [{"Time": t, "Color": c} for t, c in keys]}


def particles(name, material, seed, lifetime, speed, size, burst=None, rate=0.0, shape_kind="Sphere", radius=0.1,
              gravity=0.0, colors=None, blend="Alpha", looping=False, up=0.0, pos=None, trails=False, angle=25, shrink=True):
    main = {"Duration": 1.0, "Looping": looping, "PlayOnAwake": True,
            "StartLifetime": {"Mode": "TwoConstants", "Min": lifetime[0], "Max": lifetime[1]},
            "StartSpeed": {"Mode": "TwoConstants", "Min": speed[0], "Max": speed[1]},
            "StartSize": {"Mode": "TwoConstants", "Min": size[0], "Max": size[1]},
            "StartColor": "#FFFFFF", "GravityModifier": gravity, "SimulationSpace": "World", "MaxParticles": 300}
    system = {"$type": "ParticleSystem", "_materials": [material], "_main": main,
              "_emission": {"RateOverTime": {"Max": rate}, "Bursts": [{"Time": 0, "Count": burst}] if burst else []},
              "_shape": {"Shape": shape_kind, "Radius": radius, "Angle": angle, "RandomDirectionAmount": 0.0},
              "_useAutoRandomSeed": False, "_randomSeed": seed, "_blendMode": blend}
    if shrink:
        system["_sizeOverLifetime"] = {"Enabled": True}
    if colors:
        system["_colorOverLifetime"] = {"Enabled": True, "Color": gradient(*colors)}
    if up:
        system["_velocityOverLifetime"] = {"Enabled": True, "X": {"Max": 0}, "Y": {"Max": up}, "Z": {"Max": 0}, "Space": "World"}
    if trails:
        system["_trails"] = {"Enabled": True, "Lifetime": 0.06}
    return node(name, pos, rot=(-90, 0, 0) if shape_kind == "Cone" else None, comps=[system])


def particle_fx(name, life, systems, extra_children=()):
    root = node(name, comps=[{"$type": "ParticleFX", "_disappear": True, "_lifeTime": life,
                              "_particleSystems": [ref(s["name"], "ParticleSystem") for s in systems]}],
                children=list(systems) + list(extra_children), layer="TransparentFX", active=False)
    return {"version": 1, "root": root}


# ---------------------------------------------------------------- explosive barrel

BARREL_RADIUS = 0.42
BARREL_HEIGHT = 1.15
BARREL_TEXTURE = "textures/world/barrel.png"
EXPLOSION = FX + "/BarrelExplosion.prefab.json"
SCORCH = FX + "/BarrelScorch.prefab.json"


def barrel_texture():
    """The drum's skin, running up it and wrapped once around it: red with dark rims at both ends and at a
    quarter and three quarters of its height, a yellow warning band round its middle and, on the band, four dark
    diamonds each holding an orange fire dot. It reads the same either way up; the caps take the rim colour."""
    w, h = 128, 256
    red, rim, band, dark = rgb("#E8383F"), rgb("#5A1A24"), rgb("#FFC933"), rgb("#1A1036")
    flame, core = rgb("#F0441C"), rgb("#FFB347")
    quarter = 2 * math.pi * BARREL_RADIUS / 4  # metres of the drum's round per diamond

    def pixel(x, y):
        # The drum's mesh runs its first texture axis up the drum and its second around it.
        v, around = (x + 0.5) / w, (y + 0.5) / h
        if v < 0.05 or v > 0.95 or abs(v - 0.25) < 0.02 or abs(v - 0.75) < 0.02:
            return rim
        if abs(v - 0.5) < 0.12:
            mx = ((around * 4) % 1.0 - 0.5) * quarter
            my = (v - 0.5) * BARREL_HEIGHT
            if abs(mx) + abs(my) < 0.13:
                r = math.hypot(mx, my)
                return core if r < 0.025 else flame if r < 0.05 else dark
            return band
        return red

    write_png(BARREL_TEXTURE, w, h, pixel)


def barrel_explosion():
    """A blast as tall as a house: a white flash, a fireball, fast sparks, flung embers and a column of smoke."""
    fire = "materials/projectiles/blast_fire.asset.json"
    spark = "materials/projectiles/fire_spark.asset.json"
    smoke = "materials/projectiles/blast_smoke.asset.json"
    systems = [
        particles("Flash", fire, 301, (0.12, 0.18), (0, 0.5), (3.5, 4.5), burst=2, colors=[(0, "#FFFFFF"), (1, "#FFF1A800")]),
        particles("Fireball", fire, 302, (0.6, 1.0), (1.5, 4), (1.6, 2.6), burst=50, radius=0.5, up=1.6, blend="Additive",
                  colors=[(0, "#FFFFFF"), (0.15, "#FFF1A8"), (0.45, "#FFB347"), (0.75, "#F0441CA0"), (1, "#8A1E1000")]),
        particles("Sparks", spark, 303, (0.4, 0.8), (6, 10), (0.1, 0.18), burst=50, gravity=0.8, trails=True,
                  colors=[(0, "#FFFFFF"), (0.4, "#FFB347"), (1, "#F0441C00")]),
        particles("Embers", spark, 304, (0.9, 1.5), (4, 8), (0.14, 0.24), burst=25, gravity=1.2,
                  colors=[(0, "#FFE6A0"), (1, "#F0441C00")]),
        particles("Smoke", smoke, 305, (1.4, 2.0), (1.5, 3), (1.4, 2.2), burst=16, radius=0.5, up=2.2, shrink=False,
                  colors=[(0, "#4A3A4600"), (0.25, "#4A3A46A0"), (1, "#2A202800")]),
    ]
    return particle_fx("BarrelExplosion", 2.2, systems)


def barrel_scorch():
    """The burnt patch the blast leaves: a dark round mark with small flames licking up from it for a few seconds."""
    spark = "materials/projectiles/fire_spark.asset.json"
    fire = "materials/projectiles/blast_fire.asset.json"
    flames = particles("Flames", fire, 311, (0.4, 0.7), (0.6, 1.2), (0.25, 0.45), rate=30, shape_kind="Cone", radius=0.9, angle=5,
                       looping=True, up=1.0, colors=[(0, "#FFF1A800"), (0.2, "#FFB347"), (1, "#F0441C00")], pos=(0, 0.05, 0))
    embers = particles("Embers", spark, 312, (0.6, 1.0), (0.5, 1.5), (0.05, 0.1), rate=14, shape_kind="Cone", radius=1.0, angle=10,
                       looping=True, up=0.8, colors=[(0, "#FFE6A0"), (1, "#F0441C00")], pos=(0, 0.05, 0))
    mark = shape("Mark", "Cylinder", mat("Scorch"), pos=(0, 0.015, 0), scale=(2.2, 0.01, 2.2), shadows=False)
    return particle_fx("BarrelScorch", 4.5, [flames, embers], [mark])


def barrel():
    r, h = BARREL_RADIUS, BARREL_HEIGHT
    body_mat = mat("BarrelRed")
    # Staves the drum breaks into: eight curved boards around the axis, falling where they stood.
    shards = []
    for i in range(8):
        a = i * 45
        x, z = r * 0.92 * math.sin(math.radians(a)), r * 0.92 * math.cos(math.radians(a))
        # Each stave leans out a little, so that it topples away from the blast once it is free.
        shards.append(node("Stave%d" % i, (x, h / 2, z), (-10, a, 0), layer=LAYER, active=False,
                           comps=[{"$type": "Rigidbody", "_mass": 0.6}, {"$type": "BoxCollider", "_size": [0.3, h * 0.9, 0.06]}],
                           children=[shape("Board", "Cube", body_mat if i % 2 else mat("BarrelRim"), scale=(0.32, h * 0.92, 0.06))]))
    root = node("ExplosiveBarrel", layer=LAYER, comps=[
        {"$type": "BreakableModel", "_mainRenderer": ref("Drum", "MeshRenderer"), "_mainCollider": ref(".", "CapsuleCollider"),
         "_objectsToDisable": [], "_shards": [ref("Stave%d" % i) for i in range(8)], "_fadeoutDelay": 1.2},
        {"$type": "CapsuleCollider", "_radius": r, "_height": h, "_center": [0, h / 2, 0]},
        {"$type": "ExplosiveBarrel", "_maxHealth": HEALTH,
         "_element": "configs/elements/Fire.asset.json", "_damage": 60,
         "_condition": {"Element": "configs/elements/Fire.asset.json", "Duration": 3, "DamagePerSecond": 10.0, "IsImmobilizing": False},
         "_puppetPushForce": 2000, "_maxDistance": 20, "_explosionFX": EXPLOSION, "_groundFX": SCORCH, "_groundLayers": ["Ground"],
         "_maxFXDisatnce": 0.5, "_groundFXRadius": 0.5, "_raysCount": 4, "_raycastPoint": ref("RaycastPoint"),
         "_model": ref(".", "BreakableModel"), "_explosionSound": sound("BarrelExplosion", "explosion.wav", (0.95, 1.0))},
    ], children=[
        # One textured drum, so that the breakable model's main renderer is the whole barrel.
        shape("Drum", "Cylinder", mat("BarrelSkin"), pos=(0, h / 2, 0), scale=(2 * r, h / 2, 2 * r), layer=LAYER),
        node("RaycastPoint", (0, 0.3, 0)),
    ] + shards)
    return {"version": 1, "root": root}


# ---------------------------------------------------------------- electricity tower

TOWER_HEIGHT = 4.2
BEAM = "prefabs/fx/beams/ElectricityBeam.prefab.json"


def tower():
    h = TOWER_HEIGHT
    steel, dark = mat("Steel"), mat("SteelDark")
    parts = []
    # Four legs leaning in from a 1.2 m square footprint to a 0.5 m head, braced by crossbars every metre.
    base, top = 0.6, 0.25
    lean = math.degrees(math.atan2(base - top, h - 0.4))
    for i, (sx, sz) in enumerate(((1, 1), (-1, 1), (-1, -1), (1, -1))):
        mx, mz = sx * (base + top) / 2, sz * (base + top) / 2
        parts.append(shape("Leg%d" % i, "Cube", steel, pos=(mx, (h - 0.4) / 2, mz), rot=(sz * lean, 0, -sx * lean),
                           scale=(0.09, h - 0.35, 0.09)))
    for k in range(1, 4):
        y = k * (h - 0.4) / 4
        w = 2 * (base - (base - top) * y / (h - 0.4))
        for j, (rot, off) in enumerate((((0, 0, 0), (0, 0, w / 2)), ((0, 0, 0), (0, 0, -w / 2)),
                                        ((0, 90, 0), (w / 2, 0, 0)), ((0, 90, 0), (-w / 2, 0, 0)))):
            parts.append(shape("Bar%d_%d" % (k, j), "Cube", dark, pos=(off[0], y, off[2]), rot=rot, scale=(w, 0.06, 0.06)))
    head_y = h - 0.35
    parts += [
        shape("Head", "Cube", dark, pos=(0, head_y, 0), scale=(0.6, 0.16, 0.6)),
        shape("Arm", "Cube", dark, pos=(0, head_y + 0.12, 0), scale=(1.6, 0.1, 0.12)),
        shape("InsulatorL", "Cylinder", mat("Insulator"), pos=(-0.7, head_y + 0.25, 0), scale=(0.12, 0.12, 0.12)),
        shape("InsulatorR", "Cylinder", mat("Insulator"), pos=(0.7, head_y + 0.25, 0), scale=(0.12, 0.12, 0.12)),
        shape("Mast", "Cylinder", mat("Insulator"), pos=(0, head_y + 0.3, 0), scale=(0.14, 0.22, 0.14)),
        shape("Core", "Sphere", mat("Charge"), pos=(0, h + 0.25, 0), scale=0.34, shadows=False),
        # A yellow high-voltage sign on the side that faces the stop.
        shape("Sign", "Cube", mat("WarnYellow"), pos=(0, 1.5, 0.52), rot=(0, 0, 45), scale=(0.4, 0.4, 0.03)),
        shape("SignBolt", "Cube", mat("WarnDark"), pos=(0, 1.5, 0.54), rot=(0, 0, 20), scale=(0.06, 0.3, 0.02)),
        shape("FootA", "Cube", dark, pos=(0, 0.05, 0), scale=(1.5, 0.1, 1.5)),
    ]
    spark = "materials/fx/beams/electric_spark.asset.json"
    crackle = particles("Crackle", spark, 321, (0.15, 0.35), (1.5, 3.5), (0.05, 0.1), rate=26, radius=0.3, looping=True,
                        trails=True, colors=[(0, "#FFFFFF"), (0.5, "#FFF27A"), (1, "#F5B80000")], blend="Additive")
    available = node("Available", (0, h + 0.25, 0), children=[
        shape("Glow", "Sphere", mat("ChargeGlow"), scale=0.8, shadows=False), crackle])
    hum = node("Hum", comps=[{"$type": "AudioSource", "_clip": "sounds/thunder_loop.wav", "_playOnAwake": False, "_loop": True, "_volume": 0.5}])
    root = node("ElectricityTower", layer=LAYER, comps=[
        {"$type": "BoxCollider", "_size": [1.1, h, 1.1], "_center": [0, h / 2, 0]},
        {"$type": "ElectricityTower", "_maxHealth": HEALTH,
         "_condition": {"Element": "configs/elements/Electricity.asset.json", "Duration": 3, "DamagePerSecond": 15.0, "IsImmobilizing": True},
         "_rayOrigin": ref("RayOrigin"), "_beamFX": BEAM, "_availablityFX": ref("Available"), "_sound": ref("Hum", "AudioSource")},
    ], children=[node("Pylon", children=parts), available, node("RayOrigin", (0, h + 0.25, 0)), hum])
    return {"version": 1, "root": root}


# ---------------------------------------------------------------- deadly obstacles box

# A long crate, wide across the road, holding three thorny logs that lie across it: flung at the player they
# roll broadside down the road and sweep the whole width the stop's enemies stand in.
CRATE = (3.3, 1.35, 1.4)
LOG_LENGTH = 3.0
LOG_RADIUS = 0.24
LOGS = ((0.0, LOG_RADIUS + 0.04, -0.27), (0.0, LOG_RADIUS + 0.04, 0.27), (0.0, 3 * LOG_RADIUS + 0.1, 0.0))


def thorn_log(i, pos):
    """A heavy dark-green log lying across the crate, bristling with pale thorns in rings along it."""
    r = LOG_RADIUS
    kids = [shape("Trunk", "Capsule", mat("Thorn"), rot=(0, 0, 90), scale=(2 * r, LOG_LENGTH / 2, 2 * r)),
            shape("CapL", "Cylinder", mat("CrateFrame"), pos=(-LOG_LENGTH / 2 + 0.12, 0, 0), rot=(0, 0, 90), scale=(2 * r + 0.04, 0.03, 2 * r + 0.04)),
            shape("CapR", "Cylinder", mat("CrateFrame"), pos=(LOG_LENGTH / 2 - 0.12, 0, 0), rot=(0, 0, 90), scale=(2 * r + 0.04, 0.03, 2 * r + 0.04))]
    k = 0
    for ring in range(6):
        x = -LOG_LENGTH / 2 + 0.35 + ring * (LOG_LENGTH - 0.7) / 5
        for j in range(5):
            a = math.radians(j * 72 + ring * 36)
            dy, dz = math.sin(a), math.cos(a)
            kids.append(shape("Thorn%d" % k, "Cube", mat("ThornSpike"), pos=(x, dy * r, dz * r),
                              rot=(-math.degrees(math.atan2(dy, dz)), 0, 0), scale=(0.06, 0.06, 0.16)))
            k += 1
    return node("Obstacle%d" % i, pos, layer=LAYER, comps=[
        {"$type": "Rigidbody", "_mass": 30, "_isKinematic": True},
        {"$type": "CapsuleCollider", "_radius": r + 0.04, "_height": LOG_LENGTH, "_direction": "X"},
        {"$type": "DeadlyObstacle", "_maxDamage": 100, "_maxImpulse": 30, "_rigidbody": ref(".", "Rigidbody")},
    ], children=kids)


def crate_panel(name, pos, rot, w, h):
    """One wall of the crate (w by h): planks in a darker frame with a green thorn mark; a rigid body once it bursts."""
    t = 0.08
    kids = [shape("Planks", "Cube", mat("CrateWood"), scale=(w, h, t))]
    for k, (px, py, sx, sy) in enumerate(((0, h / 2 - 0.06, w, 0.12), (0, -h / 2 + 0.06, w, 0.12),
                                           (w / 2 - 0.06, 0, 0.12, h), (-w / 2 + 0.06, 0, 0.12, h))):
        kids.append(shape("Frame%d" % k, "Cube", mat("CrateFrame"), pos=(px, py, 0), scale=(sx, sy, t + 0.02)))
    if w > 2 * h:
        # A long wall: two braced halves, a thorn mark on each.
        for side in (-1, 1):
            kids.append(shape("Brace%d" % (side + 1), "Cube", mat("CrateFrame"), pos=(side * w / 4, 0, 0),
                              rot=(0, 0, side * math.degrees(math.atan2(h, w / 2))), scale=(math.hypot(w / 2, h) - 0.1, 0.1, t + 0.01)))
            kids.append(shape("Mark%d" % (side + 1), "Sphere", mat("CrateMark"), pos=(side * w / 4, 0, t / 2 + 0.01), scale=(0.42, 0.42, 0.02)))
            kids.append(shape("MarkDot%d" % (side + 1), "Sphere", mat("Thorn"), pos=(side * w / 4, 0, t / 2 + 0.02), scale=(0.2, 0.2, 0.02)))
        kids.append(shape("Post", "Cube", mat("CrateFrame"), scale=(0.12, h, t + 0.02)))
    else:
        kids.append(shape("Brace", "Cube", mat("CrateFrame"), rot=(0, 0, 45), scale=(math.hypot(w, h) - 0.1, 0.1, t + 0.01)))
    return node(name, pos, rot, layer=LAYER, comps=[
        {"$type": "Rigidbody", "_mass": 4, "_isKinematic": True},
        # Thicker than the planks on the inside, where the logs lie: the pieces overlap them, so a burst crate's
        # walls and lid are thrown outward as they come free.
        {"$type": "BoxCollider", "_size": [w, h, t + 0.16], "_center": [0, 0, -0.08]},
    ], children=kids)


def crate():
    w, h, d = CRATE
    # The walls stand on the rim of a low floor, only their inner edge on it: when the crate bursts and they turn
    # into free bodies they topple outward, and the lid drops in.
    foot = 0.06
    wall = h - foot
    y = foot + wall / 2
    panels = [
        crate_panel("Front", (0, y, d / 2 - 0.04), (0, 0, 0), w, wall),
        crate_panel("Back", (0, y, -d / 2 + 0.04), (0, 180, 0), w, wall),
        crate_panel("Left", (-w / 2 + 0.04, y, 0), (0, -90, 0), d - 0.16, wall),
        crate_panel("Right", (w / 2 - 0.04, y, 0), (0, 90, 0), d - 0.16, wall),
        crate_panel("Lid", (0, h - 0.04, 0), (-90, 0, 0), w, d),
    ]
    logs = [thorn_log(i, (p[0], p[1] + foot, p[2])) for i, p in enumerate(LOGS)]
    bodies = [ref(p["name"], "Rigidbody") for p in panels] + [ref(o["name"], "Rigidbody") for o in logs]
    root = node("DeadlyObstaclesBox", layer=LAYER, comps=[
        {"$type": "DeadlyObstaclesBox", "_maxHealth": HEALTH, "_mainColliderGO": ref("Collider"),
         "_shardsRigidbodies": bodies, "_breakableModels": [],
         "_obstacles": [ref(o["name"], "DeadlyObstacle") for o in logs],
         "_moveToPlayer": True, "_moveAcceleration": 35, "_moveDelay": 1.1, "_moveDuration": 5,
         "_breakSound": sound("CrateBreak", "boulder_throw.wav"), "_impactSound": sound("CrateImpact", "hit.wav"),
         "_impactSoundDelay": 0.1},
    ], children=[node("Collider", layer=LAYER, comps=[{"$type": "BoxCollider", "_size": [w, h, d], "_center": [0, h / 2, 0]}]),
                 node("Floor", (0, foot / 2, 0), layer=LAYER, comps=[{"$type": "BoxCollider", "_size": [w - 0.12, foot, d - 0.12]}],
                      children=[shape("Boards", "Cube", mat("CrateFrame"), scale=(w - 0.02, foot, d - 0.02))])]
        + panels + logs)
    return {"version": 1, "root": root}


# ---------------------------------------------------------------- a scene to look at them

def dropper(name, pos):
    return node(name, pos, comps=[
        {"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [mat("SteelDark")]},
        {"$type": "Rigidbody", "_mass": 40}, {"$type": "SphereCollider", "_radius": 0.5},
        {"$type": "DeadlyObstacle", "_maxDamage": 100, "_maxImpulse": 1, "_rigidbody": ref(".", "Rigidbody")}], scale=0.5)


def test_scene():
    def inst(kind, x, z=0.0):
        # Their +z, the side with the marks, points at the camera.
        return {"name": kind, "prefab": "%s/%s.prefab.json" % (PREFABS, kind), "active": True, "position": [x, 0, z]}

    objs = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 3.2, 12.5], "rotation": [8, 180, 0],
         "components": [{"$type": "Camera", "_fieldOfView": 55}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_skyMode": "Gradient", "_skyColor": "#3A2A86",
                                                "_skyHorizonColor": "#7B5CFF", "_groundColor": "#160F38",
                                                "_ambientLight": "#5A5478", "_fog": False}]},
        {"name": "Sun", "rotation": [50, 150, 0], "components": [{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD", "_intensity": 1.0}]},
        {"name": "Managers", "components": [{"$type": "GenericPooler"}, {"$type": "DynamicObjectsHandler"},
                                             {"$type": "AutoPooler", "AudioObjectTemplate": "prefabs/core/AudioObject.prefab.json"}]},
        {"name": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "scale": [14, 1, 14],
         "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]}, {"$type": "BoxCollider"}]},
        inst("ExplosiveBarrel", -1.3, 2.5),
        inst("ElectricityTower", 2.0, -3.5),
        inst("DeadlyObstaclesBox", 0.7, -1.0),
        # Heavy balls that fall on the barrel and the crate about a second in and set them off, so that a later
        # frame shows them acting.
        dropper("Barrel Dropper", (-1.3, 16.0, 2.5)),
        dropper("Crate Dropper", (1.6, 9.0, -1.0)),
    ]
    return {"version": 1, "objects": objs}


def write_all():
    write_materials()
    barrel_texture()
    write(EXPLOSION, barrel_explosion())
    write(SCORCH, barrel_scorch())
    write("%s/ExplosiveBarrel.prefab.json" % PREFABS, barrel())
    write("%s/ElectricityTower.prefab.json" % PREFABS, tower())
    write("%s/DeadlyObstaclesBox.prefab.json" % PREFABS, crate())
    write("scenes/tests/blast_objects.scene.json", test_scene())


if __name__ == "__main__":
    write_all()
