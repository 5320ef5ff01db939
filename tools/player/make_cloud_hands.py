#!/usr/bin/env python3
"""Writes the thunder-cloud hand and its storm cloud: the hand's controller prefab (the aiming hand with crackling
sparks in the palm), the pooled cloud (a dark, lumpy storm cloud of spheres and mist with flashes inside, whose
bolts strike down to every target it hits), its rumble loop and thunder clap, and a look-at scene of the cloud.

Run from the repository root: python3 tools/player/make_cloud_hands.py (the output is the same on every run), then
python3 -B tools/main/make_main.py, whose controllers() asks controller() here for the hand on each side and whose
powers() puts level_controller() beside the player.
"""
import math
import random

from make_area_hands import ref, sound_event, write, write_wav

HAND_ID = "ThunderCloudsHand"
PREFABS = "prefabs/player/hands/powers"
CONTROLLER = PREFABS + "/ThunderCloudsHandController.prefab.json"
CLOUD = "prefabs/player/powers/ThunderCloud.prefab.json"
STORM_FX = PREFABS + "/StormFX.prefab.json"
MATS = "materials/fx/clouds"
AUDIO = "configs/audio"
THUNDER_EVENT = AUDIO + "/ThunderClap.asset.json"
LOOP_CLIP = "sounds/thunder_loop.wav"
THUNDER_CLIP = "sounds/thunder.wav"
ELEMENT = "configs/elements/Electricity.asset.json"
IMPACT = "prefabs/fx/impacts/ElectricityImpact.prefab.json"
MIST = "textures/mist_sheet.png"
SOFT = "textures/fx/beam_soft.png"
HAND_MODEL = {"Left": "prefabs/player/HandModelLeft.prefab.json", "Right": "prefabs/player/HandModelRight.prefab.json"}
AIM_ANIMATOR = "animations/hand.controller.asset.json"
# The same pose and fingertip as every other aimed hand (x mirrors for the left side).
SIDE_X = {"Left": -1, "Right": 1}
MODEL_ROTATION = {side: [-12, -6 * x, 0] for side, x in SIDE_X.items()}
PALM = (-0.02, 0.06, 0.19)
# Electricity: light and dark of the element, a white-hot core.
LIGHT, DARK, CORE = "#FFF27A", "#F5B800", "#FFFFF0"
BOLTS = 8
BOLT_POINTS = 12


def mat(name, color, shader="Unlit", blend="Additive", texture=None, **extra):
    m = {"version": 1, "$type": "Material", "_shader": shader, "_blendMode": blend, "_color": color}
    if texture:
        m["_mainTexture"] = texture
    m.update(extra)
    path = "%s/%s.asset.json" % (MATS, name)
    write(path, m)
    return path


def const(a, b=None):
    return {"Max": a} if b is None else {"Mode": "TwoConstants", "Min": a, "Max": b}


def gradient(*keys):
    return {"Enabled": True, "Color": {"Keys": [{"Time": t, "Color": c} for t, c in keys]}}


def curve(*keys):
    return {"Enabled": True, "Size": {"Mode": "Curve", "Max": 1, "Curve": [{"Time": t, "Value": v} for t, v in keys]}}


def particles(name, material, seed, lifetime, speed, size, rate, shape, colours, sizes=((0, 1), (1, 1)), space="World",
              blend="Additive", noise=None, trail=None, sheet=False, bursts=None, gravity=0.0, pos=(0, 0, 0), rot=(0, 0, 0),
              max_particles=200):
    system = {"$type": "ParticleSystem", "_materials": [material],
              "_main": {"Duration": 1.0, "Looping": True, "PlayOnAwake": True, "StartLifetime": const(*lifetime),
                        "StartSpeed": const(*speed), "StartSize": const(*size), "GravityModifier": gravity,
                        "SimulationSpace": space, "MaxParticles": max_particles},
              "_emission": {"RateOverTime": const(rate)}, "_shape": shape,
              "_useAutoRandomSeed": False, "_randomSeed": seed,
              "_sizeOverLifetime": curve(*sizes), "_colorOverLifetime": gradient(*colours), "_blendMode": blend}
    if bursts:
        system["_emission"]["Bursts"] = bursts
    if noise:
        system["_noise"] = {"Enabled": True, "Strength": noise[0], "Frequency": noise[1]}
    if trail:
        system["_trails"] = {"Enabled": True, "Lifetime": trail,
                             "WidthOverTrail": {"Mode": "Curve", "Max": 1, "Curve": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0}]}}
    if sheet:
        system["_textureSheet"] = {"Enabled": True, "Columns": 2, "Rows": 2, "FrameOverTime": {"Mode": "Constant", "Max": 0},
                                   "StartFrame": {"Mode": "TwoConstants", "Min": 0, "Max": 3.99}}
    return {"name": name, "position": list(pos), "rotation": list(rot), "components": [system]}


# ---------------------------------------------------------------- sounds

def rumble_loop():
    """A low rolling rumble that loops: twice low-passed noise swelling slowly, with faint crackle."""
    rnd = random.Random("thunder loop")
    seconds = 3.0
    state = {"a": 0.0, "b": 0.0}

    def sample(t, i):
        state["a"] += 0.05 * (rnd.uniform(-1, 1) - state["a"])
        state["b"] += 0.08 * (state["a"] - state["b"])
        swell = 0.75 + 0.25 * math.sin(2 * math.pi * t / seconds * 3) * math.sin(2 * math.pi * t / seconds)
        crackle = rnd.uniform(-1, 1) * 0.04 if rnd.random() < 0.02 else 0.0
        edge = min(1.0, t / 0.05, (seconds - t) / 0.05)
        return (state["b"] * 5.0 * swell + crackle) * edge
    write_wav(LOOP_CLIP, seconds, sample)


def thunder_clap():
    """A sharp crack, then a rumble that rolls away."""
    rnd = random.Random("thunder clap")
    state = {"a": 0.0, "b": 0.0}

    def sample(t, i):
        crack = rnd.uniform(-1, 1) * math.exp(-t * 30) * 0.9
        state["a"] += 0.06 * (rnd.uniform(-1, 1) - state["a"])
        state["b"] += 0.1 * (state["a"] - state["b"])
        roll = state["b"] * 5.0 * min(1.0, t / 0.04) * math.exp(-t * 1.8) * (1 + 0.3 * math.sin(2 * math.pi * 3 * t))
        return crack + roll
    write_wav(THUNDER_CLIP, 2.0, sample)


# ---------------------------------------------------------------- the cloud

# The lumps of the cloud at scale 1 (about 3.6 m across, 1.4 m high): (x, y, z, width, height, depth, shade).
LUMPS = [
    (0.0, 0.15, 0.0, 1.9, 1.3, 1.7, 1), (-0.95, 0.0, 0.1, 1.5, 1.05, 1.4, 1), (0.95, 0.05, -0.05, 1.6, 1.1, 1.4, 1),
    (-1.65, -0.15, 0.0, 1.0, 0.75, 1.0, 0), (1.7, -0.1, 0.1, 1.05, 0.8, 1.0, 0), (-0.45, 0.55, -0.1, 1.2, 0.95, 1.1, 2),
    (0.5, 0.6, 0.15, 1.1, 0.85, 1.0, 2), (0.0, -0.35, 0.2, 2.6, 0.7, 1.5, 0), (0.2, 0.25, 0.55, 1.3, 0.9, 0.9, 1),
    (-0.7, 0.2, -0.5, 1.2, 0.9, 0.9, 1),
]


def cloud_prefab():
    shades = [mat("cloud_belly", "#24203A", shader="Lit", blend="Opaque"),
              mat("cloud_body", "#3A3458", shader="Lit", blend="Opaque"),
              mat("cloud_top", "#554D78", shader="Lit", blend="Opaque")]
    mist = mat("cloud_mist", "#FFFFFF", blend="Transparent", texture=MIST)
    flash = mat("cloud_flash", "#FFFFFF")
    # Alpha-blended, so that a bolt reads yellow against a bright sky too.
    bolt = mat("cloud_bolt", "#FFFFFF", blend="Transparent", texture=SOFT)
    lumps = [{"name": "Lump %d" % i, "position": [x, y, z], "scale": [w, h, d], "components": [
        {"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [shades[s]], "_shadowCasting": "Off"}]}
        for i, (x, y, z, w, h, d, s) in enumerate(LUMPS)]
    box = lambda sx, sy, sz: {"Shape": "Box", "Scale": [sx, sy, sz]}
    fluff = [
        particles("Mist", mist, 41, (2.5, 3.5), (0.05, 0.2), (1.3, 2.0), 9, box(4.0, 1.0, 1.6),
                  ((0, "#4A446800"), (0.25, "#5A5478B0"), (0.75, "#443E62A0"), (1, "#3A345800")), space="Local",
                  blend="Alpha", noise=(0.15, 0.4), sheet=True, sizes=((0, 0.7), (1, 1.2))),
        # Flashes inside the cloud: big soft glows that pop for a moment.
        particles("Flashes", flash, 42, (0.12, 0.2), (0, 0), (1.4, 2.4), 5, box(2.6, 0.6, 0.8),
                  ((0, CORE + "C0"), (0.6, LIGHT + "70"), (1, DARK + "00")), space="Local"),
        # Sparks crawling over the cloud's belly.
        particles("Crackle", flash, 43, (0.1, 0.2), (1.5, 3), (0.05, 0.09), 30, box(3.0, 0.2, 1.2),
                  ((0, CORE), (0.5, LIGHT), (1, DARK + "00")), space="Local", trail=0.06, noise=(2.0, 3.0),
                  pos=(0, -0.45, 0), rot=(90, 0, 0)),
        # A few drops of rain falling from under it.
        particles("Rain", mat("cloud_rain", "#9FB4E0A0", blend="Transparent"), 44, (0.6, 0.8), (6, 8), (0.03, 0.05), 40,
                  box(3.0, 1.4, 0.1), ((0, "#9FB4E000"), (0.2, "#B8C8F0A0"), (1, "#9FB4E000")), trail=0.08,
                  pos=(0, -0.5, 0), rot=(90, 0, 0)),
    ]
    lines = []
    for i in range(BOLTS):
        lines.append({"name": "Bolt %d" % i, "components": [{
            "$type": "LineRenderer", "_materials": [bolt], "_useWorldSpace": True,
            "_positions": [[0, -0.2 * k, 0] for k in range(BOLT_POINTS)],
            "_widthCurve": {"_keys": [{"_time": 0, "_value": 0.28}, {"_time": 0.5, "_value": 0.2}, {"_time": 1, "_value": 0.12}]},
            "_colorGradient": {"Keys": [{"Time": 0, "Color": CORE}, {"Time": 0.25, "Color": LIGHT}, {"Time": 0.8, "Color": DARK},
                                        {"Time": 1, "Color": CORE}]},
            "_shadowCasting": "Off"}]})
    cloud = {"$type": "ThunderCloud", "_element": ELEMENT, "_creatureDamage": 40, "_bossDamage": 30,
             "_protectionDamage": 60, "_obstacleDamage": 60, "_petHealPower": 50,
             "_creatureCondition": {"Element": ELEMENT, "Duration": 2, "DamagePerSecond": 100, "IsImmobilizing": True},
             "_bossCondition": {"Element": ELEMENT, "Duration": 2, "DamagePerSecond": 100, "IsImmobilizing": True},
             "_hitInterval": 1, "_collapseDelay": 1, "_collapseDuration": 2,
             "_loopSound": ref(".", "LoopSoundPlayer"), "_activationSound": THUNDER_EVENT,
             "_lightning": ref(".", "ThunderCloudLightning")}
    lightning = {"$type": "ThunderCloudLightning", "_bolts": [ref("./Bolts/Bolt %d" % i, "LineRenderer") for i in range(BOLTS)],
                 "_boltDuration": 0.3, "_jitter": 0.7, "_impactTemplate": IMPACT}
    source = {"$type": "AudioSource", "_clip": LOOP_CLIP, "_playOnAwake": False, "_loop": True, "_volume": 0,
              "_outputAudioMixerGroup": "sounds/effects.mixer.asset.json"}
    root = {"name": "ThunderCloud", "active": False,
            "components": [cloud, lightning, source, {"$type": "LoopSoundPlayer", "_source": ref(".", "AudioSource"),
                                                      "_pauseFadeoutDuration": 1.5}],
            "children": [{"name": "Model", "children": lumps + fluff}, {"name": "Bolts", "children": lines}]}
    write(CLOUD, {"version": 1, "root": root})


def level_controller():
    """The cloud's controller at the player's side (the rig's feet): the cloud stands 9 ahead and 3.4 up, so that at full
    size it fills the upper part of the view above the stop's enemies without covering the bar at the top."""
    return {"name": "Thunder Cloud Controller", "components": [
        {"$type": "ThunderCloudController", "_cloudTemplate": CLOUD, "_offsetZ": 9, "_offsetY": 3.4, "_cloudReduceSpeed": 0.3}]}


# ---------------------------------------------------------------- the hand

def palm_fx():
    """What crackles in the palm while the hand calls the storm: a glow, sparks and arcs that fly up."""
    # Alpha-blended: added light would wash out to white over the bright street and sky.
    spark = mat("hand_spark", "#FFFFFF", blend="Transparent")
    sphere = lambda r: {"Shape": "Sphere", "Radius": r}
    write(STORM_FX, {"version": 1, "root": {"name": "Storm FX", "children": [
        # Every colour is the element's from birth on: at a low frame rate most particles are drawn newly born.
        particles("Glow", spark, 51, (0.15, 0.25), (0, 0), (0.05, 0.07), 24, sphere(0.02),
                  ((0, LIGHT + "90"), (0.6, LIGHT + "70"), (1, DARK + "00")), space="Local", blend="Alpha"),
        particles("Sparks", spark, 52, (0.12, 0.22), (0.6, 1.3), (0.012, 0.02), 80, sphere(0.04),
                  ((0, LIGHT), (0.5, LIGHT), (1, DARK + "40")), trail=0.05, noise=(1.5, 4.0), blend="Alpha"),
        particles("Arcs", spark, 53, (0.25, 0.4), (1.5, 2.5), (0.012, 0.018), 18, {"Shape": "Cone", "Radius": 0.03, "Angle": 20},
                  ((0, LIGHT), (0.4, LIGHT), (1, DARK + "40")), trail=0.1, noise=(1.0, 3.0), rot=(-75, 0, 0), blend="Alpha"),
    ]}})
    return {"prefab": STORM_FX, "name": "Storm FX", "position": list(PALM), "active": False}


def controller_prefab(config_path):
    hand = {"$type": "ThunderCloudsHand", "_renderer": ref("./Animated/Hand Model/Arm/Bracer/Band", "MeshRenderer"),
            "_config": config_path, "_animator": ref("./Animated", "Animator"), "_fx": ref("./Animated/Storm FX")}
    model = {"prefab": HAND_MODEL["Right"], "name": "Hand Model", "rotation": MODEL_ROTATION["Right"]}
    animated = {"name": "Animated", "components": [{"$type": "Animator", "_controller": AIM_ANIMATOR}],
                "children": [model, palm_fx()]}
    controller = {"$type": "AimHandController", "_hand": ref("./Hand"), "_aim": ref("./Aim"),
                  "_aimSensitivity": [9, 6], "_overrideAimSensitivity": [9, 6]}
    root = {"name": HAND_ID + "Controller", "components": [controller], "children": [
        {"name": "Hand", "components": [hand], "children": [animated]},
        {"name": "Aim", "position": [0, 0, 8], "components": [{"$type": "Aim", "_target": ref("./Target"), "_radius": [4, 2.5, 0]}],
         "children": [{"name": "Target"}]}]}
    write(CONTROLLER, {"version": 1, "root": root})


def is_cloud_hand(hand_id):
    return hand_id == HAND_ID


def controller(side, config_path, config, element_colour):
    """The prefab and overrides of the hand on one side of the rig: the left side wears the left model."""
    out = []
    model = "Hand Model"
    if side != "Right":
        model = "Left Hand Model"
        out.append({"path": "Hand/Animated/Hand Model", "active": False})
        out.append({"path": "Hand/Animated", "children": [
            {"prefab": HAND_MODEL[side], "name": model, "rotation": MODEL_ROTATION[side]}]})
        out.append({"path": "Hand/Animated/Storm FX", "position": [PALM[0] * SIDE_X[side], PALM[1], PALM[2]]})
        out.append({"path": "Hand", "$type": "ThunderCloudsHand",
                    "fields": {"_renderer": ref("./Animated/%s/Arm/Bracer/Band" % model, "MeshRenderer")}})
    out.append({"path": "Hand", "$type": "ThunderCloudsHand", "fields": {"_config": config_path}})
    out += [{"path": "Hand/Animated/%s/Arm/%s" % (model, part), "$type": "MeshRenderer", "fields": {"_color": element_colour}}
            for part in ("PalmGlow", "BracerGem")]
    return CONTROLLER, out


def look_scene():
    """The cloud at full size as the player sees it, over a ground plane."""
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 1.6, 0], "rotation": [-8, 0, 0], "components": [
            {"$type": "Camera", "_fieldOfView": 62, "_clearMode": "SolidColor", "_background": "#7FA8D8"}]},
        {"name": "Sun", "rotation": [50, -30, 0], "components": [{"$type": "Light", "_type": "Directional", "_intensity": 1.2}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_ambientLight": "#6A6A8A", "_fog": False}]},
        {"name": "Ground", "components": [{"$type": "MeshRenderer", "_shape": "Plane", "_color": "#6B8F4E"}], "scale": [4, 1, 4]},
        {"prefab": CLOUD, "name": "Cloud", "active": True, "position": [0, 3, 5]},
    ]
    write("scenes/tests/thunder_cloud.scene.json", {"version": 1, "objects": objects})


def main():
    rumble_loop()
    thunder_clap()
    write(THUNDER_EVENT, sound_event(THUNDER_CLIP, 0.9))
    cloud_prefab()
    controller_prefab("configs/hands/%s.asset.json" % HAND_ID)
    look_scene()


if __name__ == "__main__":
    main()
