#!/usr/bin/env python3
"""Writes the projectile, knife and impact templates, their materials and the projectiles look-at scene.

Every element the shooting hands fire has a projectile of its own look (a glowing core and a world-space trail)
and an impact effect that is taken from the pool where it hits; the blast hands' projectiles explode with a bigger
effect. Colours follow docs/game/art-style.md (the element badges' light and dark colours).
Run from the repository root: python3 tools/projectiles/make_projectiles.py. The output is the same on every run.
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets")
PROJ = "prefabs/projectiles"
FX = "prefabs/fx/impacts"
MATS = "materials/projectiles"


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


MATERIALS = {}


def glow(name, color):
    """An unlit additive material: cores, sparks and glows."""
    MATERIALS[name] = {"_shader": "Unlit", "_blendMode": "Additive", "_color": color}
    return f"{MATS}/{name}.asset.json"


def soft(name, color):
    """An unlit alpha-blended material: smoke, drops, dust."""
    MATERIALS[name] = {"_shader": "Unlit", "_blendMode": "Transparent", "_color": color}
    return f"{MATS}/{name}.asset.json"


def solid(name, color):
    """An unlit opaque material: cores that keep their colour against any sky."""
    MATERIALS[name] = {"_shader": "Unlit", "_color": color}
    return f"{MATS}/{name}.asset.json"


def lit(name, color, metallic=0.0, emission=None):
    m = {"_shader": "Lit", "_color": color}
    if metallic:
        m["_metallic"] = metallic
    if emission:
        m["_emission"] = emission
    MATERIALS[name] = m
    return f"{MATS}/{name}.asset.json"


WHITE = glow("white_glow", "#FFFFFF")
SMOKE = soft("smoke", "#FFFFFF")


def const(v):
    return {"Max": v}


def between(a, b):
    return {"Mode": "TwoConstants", "Min": a, "Max": b}


def gradient(*keys):
    return {"Keys": [{"Time": t, "Color": c} for t, c in keys]}


def particles(material, lifetime, speed, size, color, rate=0.0, bursts=None, shape="Sphere", radius=0.1, angle=25,
              gravity=0.0, space="World", looping=True, duration=1.0, max_particles=200, fade=None, shrink=True,
              velocity=None, noise=None, blend=None, seed=1, trails=None, random_dir=0.0):
    ps = {
        "$type": "ParticleSystem", "_materials": [material],
        "_main": {"Duration": duration, "Looping": looping, "PlayOnAwake": True, "StartLifetime": lifetime,
                  "StartSpeed": speed, "StartSize": size, "StartColor": color, "GravityModifier": gravity,
                  "SimulationSpace": space, "MaxParticles": max_particles},
        "_emission": {"RateOverTime": const(rate), "Bursts": [{"Time": 0, "Count": c} for c in (bursts or [])]},
        "_shape": {"Shape": shape, "Radius": radius, "Angle": angle, "RandomDirectionAmount": random_dir},
        "_useAutoRandomSeed": False, "_randomSeed": seed,
    }
    if shrink:
        ps["_sizeOverLifetime"] = {"Enabled": True}
    if fade:
        ps["_colorOverLifetime"] = {"Enabled": True, "Color": fade}
    if velocity:
        ps["_velocityOverLifetime"] = {"Enabled": True, "X": const(velocity[0]), "Y": const(velocity[1]),
                                       "Z": const(velocity[2]), "Space": "World"}
    if noise:
        ps["_noise"] = {"Enabled": True, "Strength": noise[0], "Frequency": noise[1]}
    if blend:
        ps["_blendMode"] = blend
    if trails:
        ps["_trails"] = {"Enabled": True, "Lifetime": trails}
    return ps


def obj(name, pos=(0, 0, 0), scale=None, rot=None, comps=None, children=None, layer=None, active=None):
    o = {"name": name}
    if pos != (0, 0, 0):
        o["position"] = list(pos)
    if rot:
        o["rotation"] = list(rot)
    if scale is not None:
        o["scale"] = [scale] * 3 if isinstance(scale, (int, float)) else list(scale)
    if layer:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def mesh(shape, material, shadows=False):
    return {"$type": "MeshRenderer", "_shape": shape, "_materials": [material],
            "_shadowCasting": "On" if shadows else "Off"}


# ------------------------------------------------------------------------------------------------ the looks
# Each look: the core (shape, scale, material), the trail (a particle system that streams behind in world space),
# the impact's systems and, for blasts, the explosion's.

def fade(c_light, c_dark, alpha_end="00"):
    return gradient((0, "#FFFFFF"), (0.35, c_light), (1, c_dark + alpha_end))


LOOKS = {}

# Flames are alpha-blended, so that they stay orange over the violet sky (added light would turn them pink).
FLAME = gradient((0, "#FFF1A8"), (0.25, "#FFB347"), (0.6, "#F0441CC0"), (1, "#8A1E1000"))

# Fire: an orange fireball whose flames rise behind it; it bursts into sparks and a rising puff.
LOOKS["Fire"] = dict(
    core=[obj("Core", scale=0.3, comps=[mesh("Sphere", solid("fire_core", "#FF9A30"))]),
          obj("Halo", scale=0.46, comps=[mesh("Sphere", glow("fire_halo", "#FF8A2A60"))])],
    trail=[particles(soft("fire_trail", "#FFFFFF"), between(0.3, 0.55), between(0.2, 0.6), between(0.25, 0.45),
                     "#FFFFFF", rate=90, radius=0.12, velocity=(0, 1.8, 0), noise=(0.6, 1.5), blend="Alpha",
                     fade=FLAME, seed=11)],
    impact=[particles(glow("fire_spark", "#FFD27A"), between(0.25, 0.5), between(3, 6), between(0.08, 0.16),
                      "#FFD27A", bursts=[28], looping=False, gravity=-0.2, fade=fade("#FFB347", "#F0441C"), seed=12,
                      trails=0.08),
            particles(soft("fire_puff", "#FFFFFF"), between(0.5, 0.8), between(0.4, 1.0), between(0.5, 0.9),
                      "#FFFFFF", bursts=[12], looping=False, velocity=(0, 2.2, 0), noise=(0.4, 1.0), blend="Alpha",
                      fade=FLAME, seed=13)],
)

# Electricity: a white-yellow spark ball that crackles a jittering tail; it bursts into quick bolts.
LOOKS["Electricity"] = dict(
    core=[obj("Core", scale=0.24, comps=[mesh("Sphere", solid("electric_core", "#FFF27A"))]),
          obj("Halo", scale=0.4, comps=[mesh("Sphere", glow("electric_halo", "#F5B80070"))])],
    trail=[particles(glow("electric_trail", "#FFE14A"), between(0.12, 0.25), between(0.5, 2.5), between(0.06, 0.12),
                     "#FFF27A", rate=120, radius=0.18, noise=(3.0, 6.0), fade=fade("#FFF27A", "#F5B800"), seed=21,
                     trails=0.06, random_dir=1.0)],
    impact=[particles(soft("electric_bolt", "#FFFFFF"), between(0.12, 0.25), between(4, 7), between(0.06, 0.1),
                      "#FFFFFF", bursts=[36], looping=False, noise=(4.0, 8.0), blend="Alpha", seed=22, trails=0.07,
                      fade=gradient((0, "#FFFFFF"), (0.3, "#FFF27A"), (1, "#F5B80000"))),
            particles(WHITE, const(0.12), const(0), const(1.1), "#FFF9C0", bursts=[1], looping=False, seed=23)],
)

# Energy: a magenta orb with a sparkling ribbon; it pops into a ring of sparkles.
LOOKS["Energy"] = dict(
    core=[obj("Core", scale=0.28, comps=[mesh("Sphere", solid("energy_core", "#F27AEC"))]),
          obj("Halo", scale=0.44, comps=[mesh("Sphere", glow("energy_halo", "#C82BD670"))])],
    trail=[particles(glow("energy_trail", "#E05AE8"), between(0.25, 0.45), between(0.1, 0.4), between(0.12, 0.22),
                     "#FF9AF0", rate=80, radius=0.1, fade=fade("#FF9AF0", "#C82BD6"), seed=31, trails=0.12)],
    impact=[particles(glow("energy_spark", "#FF9AF0"), between(0.3, 0.5), between(2, 3), between(0.1, 0.18),
                      "#FFD6F8", bursts=[30], looping=False, shape="Edge", radius=0.05, angle=90, random_dir=1.0,
                      fade=fade("#FF9AF0", "#C82BD6"), seed=32, trails=0.1),
            particles(glow("energy_flash", "#C82BD6"), const(0.25), const(0), const(1.0), "#FF9AF0", bursts=[1],
                      looping=False, seed=33)],
)

# Acid: a green blob dripping drops that fall under it; it splashes drops that rain down.
LOOKS["Acid"] = dict(
    core=[obj("Core", scale=0.3, comps=[mesh("Sphere", solid("acid_core", "#8CE83A"))]),
          obj("Skin", scale=0.38, comps=[mesh("Sphere", soft("acid_skin", "#5CC21C80"))])],
    trail=[particles(soft("acid_drop", "#7BE02C"), between(0.5, 0.8), between(0.0, 0.3), between(0.08, 0.16),
                     "#B8F04A", rate=40, radius=0.15, gravity=1.2, shrink=False, blend="Alpha",
                     fade=gradient((0, "#D4FF5C"), (0.7, "#5CC21C"), (1, "#5CC21C00")), seed=41)],
    impact=[particles(soft("acid_splash", "#7BE02C"), between(0.6, 1.0), between(2, 4), between(0.1, 0.2),
                      "#D4FF5C", bursts=[26], looping=False, shape="Cone", angle=50, gravity=1.4, shrink=False,
                      blend="Alpha", fade=gradient((0, "#D4FF5C"), (0.7, "#5CC21C"), (1, "#5CC21C00")), seed=42),
            particles(soft("acid_fizz", "#FFFFFF"), between(0.5, 0.9), between(0.2, 0.6), between(0.2, 0.4),
                      "#FFFFFF", bursts=[10], looping=False, velocity=(0, 0.6, 0), blend="Alpha",
                      fade=gradient((0, "#D4FF5CC0"), (0.6, "#5CC21C90"), (1, "#2E9E3A00")), seed=43)],
)

# Dark: a violet orb wrapped in dark smoke; it collapses into a swirl of smoke and violet motes.
LOOKS["Dark"] = dict(
    core=[obj("Core", scale=0.3, comps=[mesh("Sphere", glow("dark_core", "#B06ADF"))]),
          obj("Shell", scale=0.4, comps=[mesh("Sphere", soft("dark_shell", "#2A0C4A90"))])],
    trail=[particles(soft("dark_smoke", "#4A1A7A"), between(0.4, 0.7), between(0.1, 0.3), between(0.3, 0.5),
                     "#6A2AA0C0", rate=50, radius=0.12, noise=(0.5, 1.0), blend="Alpha",
                     fade=gradient((0, "#8A4AC0C0"), (1, "#1A0A3000")), seed=51)],
    impact=[particles(soft("dark_puff", "#4A1A7A"), between(0.6, 0.9), between(0.8, 1.6), between(0.5, 0.9),
                      "#5A2290C0", bursts=[14], looping=False, noise=(0.6, 1.0), blend="Alpha",
                      fade=gradient((0, "#8A4AC0C0"), (1, "#1A0A3000")), seed=52),
            particles(glow("dark_mote", "#B06ADF"), between(0.3, 0.6), between(2, 3.5), between(0.08, 0.14),
                      "#D8A8FF", bursts=[20], looping=False, fade=fade("#B06ADF", "#4A1A7A"), seed=53)],
)

# Light: a warm white sun with a golden glow; it flashes with rays of light.
LOOKS["Light"] = dict(
    core=[obj("Core", scale=0.3, comps=[mesh("Sphere", glow("light_core", "#FFF7C2"))]),
          obj("Halo", scale=0.5, comps=[mesh("Sphere", glow("light_halo", "#FFC93A50"))])],
    trail=[particles(glow("light_trail", "#FFE08A"), between(0.25, 0.4), const(0.1), between(0.2, 0.35),
                     "#FFF7C2", rate=70, radius=0.06, fade=fade("#FFF7C2", "#FFC93A"), seed=61)],
    impact=[particles(soft("light_ray", "#FFFFFF"), between(0.2, 0.35), between(4, 6), between(0.07, 0.12),
                      "#FFFFFF", bursts=[24], looping=False, blend="Alpha", seed=62, trails=0.08,
                      fade=gradient((0, "#FFFFFF"), (0.3, "#FFE066"), (1, "#FFC93A00"))),
            particles(soft("light_flash", "#FFFFFF"), const(0.3), const(0), const(1.4), "#FFFFFF", bursts=[1],
                      looping=False, blend="Alpha", seed=63, fade=gradient((0, "#FFF7C2D0"), (1, "#FFC93A00")))],
)

# Physical: a heavy steel wrecking ball shedding dust; it thuds into a dust cloud and chips.
LOOKS["Physical"] = dict(
    core=[obj("Ball", scale=0.5, comps=[mesh("Sphere", lit("wrecking_steel", "#7E8CA3", metallic=0.8), True)]),
          obj("Band", scale=(0.52, 0.12, 0.52), comps=[mesh("Cylinder", lit("wrecking_band", "#D0393A"))])],
    trail=[particles(soft("dust", "#C9B8A0"), between(0.4, 0.7), between(0.1, 0.4), between(0.2, 0.4),
                     "#D9C8B0A0", rate=30, radius=0.2, blend="Alpha", fade=gradient((0, "#E6D8C4A0"), (1, "#8A7A6A00")),
                     seed=71)],
    impact=[particles(soft("dust_cloud", "#C9B8A0"), between(0.6, 1.0), between(1, 2.5), between(0.4, 0.8),
                      "#D9C8B0C0", bursts=[16], looping=False, blend="Alpha", gravity=-0.05,
                      fade=gradient((0, "#E6D8C4C0"), (1, "#8A7A6A00")), seed=72),
            particles(glow("impact_burst", "#FF9C8A"), between(0.15, 0.3), between(4, 7), between(0.06, 0.12),
                      "#FFD0C4", bursts=[18], looping=False, gravity=0.8, fade=fade("#FF9C8A", "#D0393A"), seed=73,
                      trails=0.05)],
)

# The enemies' shot: a hot red bolt with a smoky tail, in the danger colours, that hands can shoot down.
ENEMY = dict(
    core=[obj("Core", scale=0.3, comps=[mesh("Sphere", solid("enemy_core", "#FF5A5A"))]),
          obj("Halo", scale=0.46, comps=[mesh("Sphere", soft("enemy_halo", "#A51E2B80"))])],
    trail=[particles(soft("enemy_smoke", "#FFFFFF"), between(0.3, 0.5), between(0.1, 0.3), between(0.18, 0.3),
                     "#FFFFFF", rate=60, radius=0.1, blend="Alpha", seed=101,
                     fade=gradient((0, "#FF7A7AD0"), (0.5, "#A51E2B90"), (1, "#1A103600")))],
    impact=[particles(soft("enemy_burst", "#FFFFFF"), between(0.25, 0.45), between(3, 5), between(0.1, 0.18),
                      "#FFFFFF", bursts=[24], looping=False, blend="Alpha", gravity=0.4, seed=102, trails=0.06,
                      fade=gradient((0, "#FFD0D0"), (0.4, "#E8383F"), (1, "#A51E2B00"))),
            particles(soft("enemy_puff", "#FFFFFF"), between(0.5, 0.8), between(0.5, 1.2), between(0.4, 0.7),
                      "#FFFFFF", bursts=[8], looping=False, blend="Alpha", seed=103,
                      fade=gradient((0, "#5A2030A0"), (1, "#1A103600")))],
    damage=[particles(soft("enemy_chip", "#FFFFFF"), between(0.15, 0.3), between(2, 4), between(0.06, 0.1),
                      "#FFFFFF", bursts=[10], looping=False, blend="Alpha", seed=104,
                      fade=gradient((0, "#FFFFFF"), (1, "#E8383F00")))],
)

# The knife's hits: bright steel chips and a little red.
KNIFE_IMPACT = [
    particles(glow("steel_chip", "#E3E9F2"), between(0.15, 0.3), between(3, 6), between(0.04, 0.08), "#FFFFFF",
              bursts=[16], looping=False, shape="Cone", angle=40, gravity=0.6, fade=fade("#E3E9F2", "#7E8CA3"),
              seed=81, trails=0.05),
    particles(soft("cut", "#D0393A"), between(0.3, 0.5), between(1, 2), between(0.08, 0.14), "#E8383F", bursts=[8],
              looping=False, shape="Cone", angle=30, gravity=1.0, blend="Alpha", shrink=False,
              fade=gradient((0, "#FF5A5A"), (1, "#A51E2B00")), seed=82),
]

# Explosions of the blast hands (fire: Meteor, Red Blast; dark: Dark Blast).
EXPLOSIONS = {
    "Fire": [
        particles(soft("blast_fire", "#FFFFFF"), between(0.5, 0.9), between(2, 5), between(0.6, 1.1), "#FFFFFF",
                  bursts=[40], looping=False, velocity=(0, 1.5, 0), noise=(0.8, 1.0), blend="Alpha", fade=FLAME,
                  seed=91),
        particles(glow("fire_spark", "#FFD27A"), between(0.5, 0.9), between(7, 11), between(0.08, 0.16), "#FFE6A0",
                  bursts=[40], looping=False, gravity=0.5, fade=fade("#FFB347", "#F0441C"), seed=92, trails=0.1),
        particles(soft("blast_smoke", "#FFFFFF"), between(1.0, 1.4), between(1.5, 2.5), between(0.6, 1.0),
                  "#FFFFFF", bursts=[10], looping=False, velocity=(0, 1.4, 0), blend="Alpha", shrink=False,
                  fade=gradient((0, "#7A6A7600"), (0.35, "#7A6A7670"), (1, "#4A3A4600")), seed=93),
    ],
    "Dark": [
        particles(glow("dark_ring", "#B06ADF"), between(0.4, 0.6), between(5, 7), between(0.25, 0.4), "#D8A8FF",
                  bursts=[48], looping=False, shape="Edge", radius=0.1, random_dir=1.0,
                  fade=fade("#B06ADF", "#4A1A7A"), seed=94, trails=0.12),
        particles(soft("dark_puff", "#4A1A7A"), between(0.8, 1.2), between(1, 2.5), between(0.9, 1.4), "#5A2290C0",
                  bursts=[18], looping=False, noise=(0.6, 1.0), blend="Alpha",
                  fade=gradient((0, "#8A4AC0C0"), (1, "#1A0A3000")), seed=95),
    ],
}


# The fire explosions light what stands around them, flickering like flames while they burn.
FIRE_FLASH = obj("Flash", pos=(0, 0.6, 0), comps=[
    {"$type": "Light", "_type": "Point", "_color": "#B0480E", "_intensity": 4.5, "_range": 3.5},
    {"$type": "LightControl"}])

# A hot dome puffs out from the blast's centre and falls back into it: two blend shapes of one sphere, the first
# swelling it quickly, the second shrinking it away a little later (their weights add up to nothing at the end).
FIRE_DOME = obj("Dome", pos=(0, 0.3, 0), scale=0.4, comps=[
    {"$type": "SkinnedMeshRenderer", "_shape": "Sphere", "_materials": [glow("blast_dome", "#FF6A2038")],
     "_shadowCasting": "Off", "_blendShapes": [{"Name": "Swell", "Scale": [10, 10, 10]},
                                               {"Name": "Fade", "Scale": [-9, -9, -9]}]},
    {"$type": "BlendShapeAnimation", "_renderer": {"ref": ".", "component": "SkinnedMeshRenderer"},
     "_blendShapeIndex": 0, "_startValue": 0, "_endValue": 100, "_duration": 0.22},
    {"$type": "BlendShapeAnimation", "_renderer": {"ref": ".", "component": "SkinnedMeshRenderer"},
     "_blendShapeIndex": 1, "_startValue": 0, "_endValue": 100, "_duration": 0.6}])


def effect(name, systems, lifetime, extra=()):
    children = [obj(f"System {i}", comps=[s]) for i, s in enumerate(systems)] + list(extra)
    return {"version": 1, "root": obj(name, active=False, layer="TransparentFX", comps=[
        {"$type": "ParticleFX", "_disappear": True, "_lifeTime": lifetime,
         "_particleSystems": [{"ref": f"System {i}"} for i in range(len(systems))]}], children=children)}


def projectile(name, look, hit_fx, explosion=None):
    p = {"$type": "Projectile", "_isPlayersProjectile": True, "_hitFX": hit_fx, "_hitFXOffset": 0.3,
         "_creatureHitFX": None, "_checkDistance": 0.9, "_checkRadius": 0.25}
    if explosion:
        p.update({"_explosionOnHit": True, "_explosionRadius": explosion})
    del p["_creatureHitFX"]
    children = [obj("Model", children=look["core"]), obj("Trail", comps=look["trail"])]
    return {"version": 1, "root": obj(name, active=False, layer="Projectile", comps=[p], children=children)}


def enemy_projectile():
    p = {"$type": "Projectile", "_maxHealth": 20, "_hasCollider": True, "_hitFX": f"{FX}/EnemyImpact.prefab.json",
         "_hitFXOffset": 0.3, "_damageFX": f"{FX}/EnemyDamage.prefab.json", "_damageFXInterval": 0.1,
         "_checkDistance": 0.9, "_checkRadius": 0.25}
    children = [obj("Model", children=ENEMY["core"]), obj("Trail", comps=ENEMY["trail"])]
    return {"version": 1, "root": obj("EnemyProjectile", active=False, layer="Projectile",
                                      comps=[p, {"$type": "SphereCollider", "_radius": 0.3}], children=children)}


def knife():
    steel = lit("knife_steel", "#E3E9F2", metallic=0.9)
    handle = lit("knife_handle", "#4A3326")
    guard = lit("knife_guard", "#FFC933", metallic=0.6)
    model = obj("Model", children=[
        obj("Blade", (0, 0, 0.16), scale=(0.07, 0.015, 0.34), comps=[mesh("Cube", steel, True)]),
        obj("Tip", (0, 0, 0.35), rot=(0, 45, 0), scale=(0.05, 0.015, 0.05), comps=[mesh("Cube", steel, True)]),
        obj("Guard", (0, 0, -0.02), scale=(0.16, 0.03, 0.03), comps=[mesh("Cube", guard, True)]),
        obj("Handle", (0, 0, -0.12), scale=(0.04, 0.04, 0.18), comps=[mesh("Cube", handle, True)]),
    ])
    return {"version": 1, "root": obj("Knife", active=False, layer="Projectile", comps=[
        {"$type": "Rigidbody", "_mass": 0.3, "_useGravity": False},
        {"$type": "BoxCollider", "_size": [0.1, 0.05, 0.5]},
        {"$type": "Knife", "_creatureHitFX": f"{FX}/KnifeImpact.prefab.json", "_rigidbody": {"ref": "."},
         "_model": {"ref": "Model"}, "_rotationSpeed": [1080, 0, 0], "_checkStart": {"ref": "CheckStart"},
         "_checkEnd": {"ref": "CheckEnd"}}], children=[
        model, obj("CheckStart", (0, 0, -0.2)), obj("CheckEnd", (0, 0, 0.4))])}


# ------------------------------------------------------------------------------------------------ the scene

LANES = ["Fire", "FireBlast", "Electricity", "Energy", "Acid", "Dark", "DarkBlast", "Light", "Physical", "Knife",
         "ShotDown"]


def scene():
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 5.1, -7.2], "rotation": [4, 0, 0],
         "components": [{"$type": "Camera", "_fieldOfView": 60}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_skyMode": "Gradient",
                                                "_skyColor": "#3A2A86", "_skyHorizonColor": "#7B5CFF",
                                                "_groundColor": "#160F38", "_ambientLight": "#5A5478", "_fog": False}]},
        {"name": "Sun", "rotation": [50, -30, 0],
         "components": [{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD", "_intensity": 1.0}]},
        {"name": "Ground", "layer": "Ground", "position": [0, -0.5, 4], "scale": [14, 1, 10],
         "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]},
                        {"$type": "BoxCollider"}]},
        {"name": "Pooler", "components": [{"$type": "GenericPooler"}]},
        {"name": "Dynamic Objects", "components": [{"$type": "DynamicObjectsHandler"}]},
        {"name": "Projectiles", "components": [{"$type": "ProjectilesHandler"}]},
    ]
    for i, lane in enumerate(LANES):
        y = 0.7 + i * 0.9
        if lane == "ShotDown":
            # An enemy shot flies from the crate toward the shooter, whose energy shot meets and downs it.
            objects.append(obj(f"{lane} Lane", (0, y, 4), children=[
                obj("Label", (-3.05, 0.32, 0), comps=[{"$type": "TextLabel", "_text": "Shot down", "_fontSize": 0.26,
                                                       "_alignment": "Left", "_color": "#FFF8EC"}]),
                obj("Shooter", (-2.4, 0, 0), comps=[{
                    "$type": "ScriptedShot", "_delay": 0.2 + 0.13 * i, "_interval": 1.6,
                    "_target": {"ref": f"{lane} Lane/Enemy Gun"}, "_layers": ["Projectile"],
                    "_element": "configs/elements/Energy.asset.json", "_speed": 5, "_lifetime": 3, "_damage": 25,
                    "_projectileTemplate": f"{PROJ}/EnergyProjectile.prefab.json"}]),
                obj("Enemy Gun", (2.2, 0, 0), comps=[{
                    "$type": "ScriptedShot", "_delay": 0.2 + 0.13 * i, "_interval": 1.6,
                    "_target": {"ref": f"{lane} Lane/Shooter"}, "_layers": ["Player"], "_speed": 5, "_lifetime": 3,
                    "_projectileTemplate": f"{PROJ}/EnemyProjectile.prefab.json"}]),
            ]))
            continue
        template = {"_knifeTemplate": f"{PROJ}/Knife.prefab.json"} if lane == "Knife" else \
            {"_projectileTemplate": f"{PROJ}/{lane}Projectile.prefab.json"}
        element = {"FireBlast": "Fire", "DarkBlast": "Dark", "Knife": "Physical"}.get(lane, lane)
        shot = {"$type": "ScriptedShot", "_delay": 0.2 + 0.13 * i, "_interval": 1.6, "_target": {"ref": f"{lane} Lane/Target"},
                "_layers": ["Obstacle"], "_element": f"configs/elements/{element}.asset.json", "_speed": 5,
                "_lifetime": 3}
        shot.update(template)
        objects.append(obj(f"{lane} Lane", (0, y, 4), children=[
            obj("Label", (-3.05, 0.32, 0), comps=[{"$type": "TextLabel", "_text": lane, "_fontSize": 0.26,
                                               "_alignment": "Left", "_color": "#FFF8EC"}]),
            obj("Shooter", (-2.4, 0, 0), comps=[shot]),
            obj("Target", (2.6, 0, 0), scale=(0.4, 0.7, 0.7), layer="Obstacle",
                comps=[mesh("Cube", "materials/stone.asset.json", True), {"$type": "BoxCollider"}]),
        ]))
    return {"version": 1, "objects": objects}


def main():
    for element, look in LOOKS.items():
        write(f"{FX}/{element}Impact.prefab.json", effect(f"{element}Impact", look["impact"], 1.2))
        write(f"{PROJ}/{element}Projectile.prefab.json", projectile(f"{element}Projectile", look, f"{FX}/{element}Impact.prefab.json"))
    for element, systems in EXPLOSIONS.items():
        flash = [FIRE_FLASH, FIRE_DOME] if element == "Fire" else []
        write(f"{FX}/{element}Explosion.prefab.json", effect(f"{element}Explosion", systems, 1.6, flash))
        write(f"{PROJ}/{element}BlastProjectile.prefab.json",
              projectile(f"{element}BlastProjectile", LOOKS[element], f"{FX}/{element}Explosion.prefab.json", 2.5))
    write(f"{FX}/KnifeImpact.prefab.json", effect("KnifeImpact", KNIFE_IMPACT, 0.8))
    write(f"{FX}/EnemyImpact.prefab.json", effect("EnemyImpact", ENEMY["impact"], 1.0))
    write(f"{FX}/EnemyDamage.prefab.json", effect("EnemyDamage", ENEMY["damage"], 0.5))
    write(f"{PROJ}/EnemyProjectile.prefab.json", enemy_projectile())
    write(f"{PROJ}/Knife.prefab.json", knife())
    for name, m in MATERIALS.items():
        write(f"{MATS}/{name}.asset.json", {"version": 1, "$type": "Material", **m})
    write("scenes/tests/projectiles.scene.json", scene())


if __name__ == "__main__":
    main()
