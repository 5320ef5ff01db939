#!/usr/bin/env python3
"""Writes the crates of the worlds and the beams chain of each world scene.

The plain crate (warm planks in a dark frame) and the key crate (violet-painted planks, gold corners and a gold
padlock on every side) are glTF models made of posed primitives; each breaks into ten flat shards that topple,
shrink and vanish. A broken crate pops a spinning coin (LootCoin), throws splinters and dust (CrateBreak /
KeyCrateBreak) and cracks (sounds/crate_break.wav).

make_worlds.py calls world_objects() for each world scene; running this file alone writes only the prefabs,
models, materials and sounds. Everything is drawn from fixed seeds.
"""
import json
import math
import os
import random
import struct
import sys
import wave

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "player"))
import make_hands as hands  # noqa: E402  (the posed-primitive baker and glTF writer)
from make_interactables import ref  # noqa: E402

ASSETS = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets"))
PREFABS = "prefabs/world"
MATS = "materials/world"
MESHES = "meshes/world"

SIZE = 0.9  # a crate is a 0.9 m cube standing on its base; its root is its middle
CRATE_HEALTH = 10
KEY_CRATE_HEALTH = 20
CRATE_COINS = 10
KEY_CRATE_COINS = 15
SHARD_LAYER = "Ignore Raycast"  # shards fall and fade; shots, beams and the player's aim pass through them

MATERIALS = {
    "CratePlanks": {"_color": "#E0A256"},
    "CrateFrame": {"_color": "#7A4A22"},
    "KeyCratePlanks": {"_color": "#6A4BD6"},
    "KeyCrateGold": {"_color": "#FFC933", "_metallic": 0.6, "_emission": "#5A3A00"},
    "KeyCrateKeyhole": {"_color": "#1A1036"},
    "Coin": {"_color": "#FFD84A", "_metallic": 0.5, "_emission": "#7A4A00"},
    "CoinRim": {"_color": "#FFA41F", "_metallic": 0.5, "_emission": "#4A2A00"},
    "Splinter": {"_color": "#FFFFFF", "_shader": "Unlit", "_blendMode": "Transparent"},
}


def mat(name):
    return "%s/%s.asset.json" % (MATS, name)


def write(rel, text):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(text)


def write_json(rel, data):
    write(rel, json.dumps(data, indent=1) + "\n")



# ---------------------------------------------------------------------------------------------- models

def cuboid(pos, size, rot):
    """A flat-shaded box: four corners and one normal per face."""
    pose = hands.Pose().child(pos, rot)
    verts, norms, tris = [], [], []
    for axis in range(3):
        for sign in (-1, 1):
            n = [0, 0, 0]
            n[axis] = sign
            u, w = [a for a in range(3) if a != axis]
            base = len(verts)
            for cu, cw in ((-1, -1), (1, -1), (1, 1), (-1, 1)):
                c = [0.0, 0.0, 0.0]
                c[axis] = sign * size[axis] / 2
                c[u] = cu * size[u] / 2
                c[w] = cw * size[w] / 2
                verts.append(pose.point(c))
                norms.append(hands.apply3(pose.rot, n))
            tris += [(base, base + 1, base + 2), (base, base + 2, base + 3)]
    return verts, norms, tris


def part(prims):
    """One model part from (shape, position, size, euler) primitives."""
    verts, norms, tris = [], [], []
    for shape, pos, size, rot in prims:
        if shape == "Cube":
            v, n, t = cuboid(pos, size, rot)
        else:
            v, n, t = hands.bake([(hands.prim("p", shape, pos, size, None, rot), hands.Pose().child(pos, rot))])
        base = len(verts)
        verts += v
        norms += n
        tris += [(a + base, b + base, c + base) for a, b, c in t]
    return verts, norms, tris


def frame_bars(t, inset=0.0):
    """The twelve edge bars of the crate, t thick."""
    h = SIZE / 2 - t / 2 + inset
    bars = []
    for a in (-1, 1):
        for b in (-1, 1):
            bars.append(("Cube", (a * h, 0, b * h), (t, SIZE + 2 * inset, t), (0, 0, 0)))
            bars.append(("Cube", (0, a * h, b * h), (SIZE + 2 * inset, t, t), (0, 0, 0)))
            bars.append(("Cube", (a * h, b * h, 0), (t, t, SIZE + 2 * inset), (0, 0, 0)))
    return bars


def side_frames():
    """For each of the four sides, the pose that turns +z to face it."""
    return [(0, 0, 0), (0, 90, 0), (0, 180, 0), (0, 270, 0)]


def crate_model():
    s = SIZE / 2
    planks = [("Cube", (0, 0, 0), (SIZE - 0.02, SIZE - 0.02, SIZE - 0.02), (0, 0, 0))]
    frame = frame_bars(0.12, 0.01)
    # A diagonal brace across every side and the lid, and two nail heads at each brace end.
    for yaw in side_frames():
        pose = hands.Pose().child((0, 0, 0), yaw)
        centre = pose.point((0, 0, -s - 0.005))
        frame.append(("Cube", tuple(centre), (0.1, SIZE * 1.22, 0.03), (0, yaw[1], 45)))
    frame.append(("Cube", (0, s + 0.005, 0), (0.1, 0.03, SIZE * 1.22), (0, 45, 0)))
    return hands.gltf([part(planks), part(frame)])


def key_crate_model():
    s = SIZE / 2
    panels = [("Cube", (0, 0, 0), (SIZE - 0.02, SIZE - 0.02, SIZE - 0.02), (0, 0, 0))]
    # Raised planks on each side, so the violet paint still reads as wood.
    for yaw in side_frames():
        pose = hands.Pose().child((0, 0, 0), yaw)
        for k in (-1, 1):
            panels.append(("Cube", tuple(pose.point((0, k * 0.2, -s - 0.004))), (SIZE - 0.2, 0.16, 0.02), yaw))
    gold = frame_bars(0.1, 0.012)
    # Gold corner caps.
    for a in (-1, 1):
        for b in (-1, 1):
            for c in (-1, 1):
                gold.append(("Cube", (a * (s - 0.03), b * (s - 0.03), c * (s - 0.03)), (0.2, 0.2, 0.2), (0, 0, 0)))
    keyhole = []
    # A padlock hangs on every side: a gold body, its shackle, a dark keyhole.
    for yaw in side_frames():
        pose = hands.Pose().child((0, 0, 0), yaw)
        gold.append(("Cube", tuple(pose.point((0, -0.04, -s - 0.05))), (0.26, 0.22, 0.08), yaw))
        gold.append(("Cube", tuple(pose.point((-0.09, 0.13, -s - 0.05))), (0.045, 0.16, 0.045), yaw))
        gold.append(("Cube", tuple(pose.point((0.09, 0.13, -s - 0.05))), (0.045, 0.16, 0.045), yaw))
        gold.append(("Cube", tuple(pose.point((0, 0.2, -s - 0.05))), (0.225, 0.045, 0.045), yaw))
        keyhole.append(("Cylinder", tuple(pose.point((0, -0.01, -s - 0.095))), (0.06, 0.01, 0.06), (yaw[0] + 90, yaw[1], 0)))
        keyhole.append(("Cube", tuple(pose.point((0, -0.08, -s - 0.095))), (0.03, 0.08, 0.01), yaw))
    return hands.gltf([part(panels), part(gold), part(keyhole)])


# ---------------------------------------------------------------------------------------------- prefabs

def shards(materials):
    """Ten flat pieces where the crate's walls were: two planks per side and two for the lid, each leaning a
    little outward so the crate falls open."""
    s = SIZE / 2
    out = []
    for i, yaw in enumerate(side_frames()):
        pose = hands.Pose().child((0, 0, 0), yaw)
        for k in (-1, 1):
            pos = pose.point((0, k * SIZE / 4, -s + 0.04))
            out.append((pos, [-10 if k > 0 else -4, yaw[1], 0], [SIZE - 0.04, SIZE / 2 - 0.02, 0.08]))
    for k in (-1, 1):
        out.append(([k * SIZE / 4, s - 0.04, 0], [0, 0, k * 12], [SIZE / 2 - 0.02, 0.08, SIZE - 0.04]))
    objects = []
    for i, (pos, rot, size) in enumerate(out):
        objects.append({"name": "Shard %d" % i, "active": False, "layer": SHARD_LAYER,
                        "position": [round(c, 3) for c in pos], "rotation": [round(c, 2) for c in rot],
                        "components": [{"$type": "Rigidbody", "_mass": 0.3}, {"$type": "BoxCollider", "_size": size}],
                        "children": [{"name": "Piece", "scale": size, "components": [
                            {"$type": "MeshRenderer", "_shape": "Cube", "_materials": [materials[i % len(materials)]]}]}]})
    return objects


def crate_prefab(name, model, materials, shard_materials, health, coins, key, fx):
    shard_objects = shards(shard_materials)
    root = {"name": name, "layer": "Obstacle", "components": [
        {"$type": "Rigidbody", "_mass": 6},
        {"$type": "BoxCollider", "_size": [SIZE, SIZE, SIZE]},
        {"$type": "MeshRenderer", "_mesh": model, "_materials": materials},
        {"$type": "Box", "_maxHealth": health, "_currency": coins, "_dropKey": key,
         "_loot": "%s/LootCoin.prefab.json" % PREFABS, "_breakFX": fx, "_breakSound": "configs/audio/CrateBreak.asset.json",
         "_mainCollider": ref(".", "BoxCollider"), "_mainRigidbody": ref(".", "Rigidbody"),
         "_mainRenderer": ref(".", "MeshRenderer"), "_shards": [ref(o["name"]) for o in shard_objects]}],
        "children": shard_objects}
    return {"version": 1, "root": root}


def coin_prefab():
    """A gold coin that faces the camera, rises, spins once and shrinks away."""
    coin = {"name": "Coin", "rotation": [90, 0, 0], "scale": [0.5, 0.035, 0.5],
            "components": [{"$type": "MeshRenderer", "_shape": "Cylinder", "_materials": [mat("Coin")], "_shadowCasting": "Off"}],
            "children": [{"name": "Rim", "scale": [1.12, 0.8, 1.12],
                          "components": [{"$type": "MeshRenderer", "_shape": "Cylinder", "_materials": [mat("CoinRim")], "_shadowCasting": "Off"}]},
                         {"name": "Mark", "position": [0, 1.2, 0], "scale": [0.16, 0.5, 0.5],
                          "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": [mat("CoinRim")], "_shadowCasting": "Off"}]}]}
    root = {"name": "LootCoin", "layer": "TransparentFX", "active": False, "components": [
        {"$type": "LootObject", "_lifetime": 1.4, "_startPos": [0, 0.3, 0], "_upPos": [0, 1.5, 0], "_upScale": 1.0,
         "_model": ref("Model"), "_sound": "configs/audio/Coin.asset.json"}],
        "children": [{"name": "Model", "children": [coin]}]}
    return {"version": 1, "root": root}


def burst(name, seed, count, colour_keys, speed, size, lifetime, gravity, material="materials/projectiles/impact_burst.asset.json", blend=None):
    system = {"$type": "ParticleSystem", "_materials": [material],
              "_main": {"Duration": 1.0, "Looping": False, "PlayOnAwake": True,
                        "StartLifetime": {"Mode": "TwoConstants", "Min": lifetime[0], "Max": lifetime[1]},
                        "StartSpeed": {"Mode": "TwoConstants", "Min": speed[0], "Max": speed[1]},
                        "StartSize": {"Mode": "TwoConstants", "Min": size[0], "Max": size[1]},
                        "StartColor": colour_keys[0][1], "GravityModifier": gravity, "SimulationSpace": "World",
                        "MaxParticles": 200},
              "_emission": {"RateOverTime": {"Max": 0.0}, "Bursts": [{"Time": 0, "Count": count}]},
              "_shape": {"Shape": "Sphere", "Radius": SIZE / 2, "RandomDirectionAmount": 0.2},
              "_useAutoRandomSeed": False, "_randomSeed": seed,
              "_sizeOverLifetime": {"Enabled": True},
              "_colorOverLifetime": {"Enabled": True, "Color": {"Keys": [{"Time": t, "Color": c} for t, c in colour_keys]}}}
    if blend:
        system["_blendMode"] = blend
    return {"name": name, "components": [system]}


def break_fx_prefab(name, gold):
    systems = [
        burst("Splinters", 410, 30, [(0, "#F0B060"), (0.6, "#C07A3A"), (1, "#7A4A2200")], (2.5, 5), (0.14, 0.3), (0.6, 1.0), 1.2,
              mat("Splinter"), "Alpha"),
        burst("Dust", 411, 16, [(0, "#F0E0C8E0"), (1, "#A08A6A00")], (0.5, 1.4), (0.8, 1.4), (0.7, 1.1), -0.05,
              "materials/projectiles/dust_cloud.asset.json", "Alpha"),
    ]
    if gold:
        systems.append(burst("Sparkles", 412, 30, [(0, "#FFF2A0"), (0.5, "#FFC933"), (1, "#FFA41F00")], (2, 5), (0.12, 0.24),
                             (0.5, 1.0), 0.4))
    root = {"name": name, "layer": "TransparentFX", "active": False, "components": [
        {"$type": "ParticleFX", "_disappear": True, "_lifeTime": 1.2, "_particleSystems": [ref(s["name"]) for s in systems]}],
        "children": systems}
    return {"version": 1, "root": root}


# ---------------------------------------------------------------------------------------------- sounds

def crate_break_wav(path):
    """A dry wooden crack over a short low thud: 0.45 s, mono 16-bit at 22050 Hz."""
    rate, n = 22050, int(0.45 * 22050)
    rnd = random.Random(4101)
    samples, low = [], 0.0
    for i in range(n):
        t = i / rate
        crack = rnd.uniform(-1, 1) * math.exp(-t * 28) * (1.0 if (i // 90) % 3 else 0.35)
        low += (rnd.uniform(-1, 1) - low) * 0.08
        thud = math.sin(2 * math.pi * (95 - 40 * t) * t) * math.exp(-t * 11)
        v = 0.55 * crack + 0.35 * low * math.exp(-t * 9) * 3 + 0.45 * thud
        samples.append(max(-1.0, min(1.0, v * min(1.0, t / 0.002))))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(s * 32000)) for s in samples))


def audio_event(clip, volume, pitch, priority=96):
    return {"version": 1, "$type": "SimpleAudioEvent", "_priority": priority, "_audioMixerGroup": "sounds/effects.mixer.asset.json",
            "Clips": [clip], "Volume": {"MinValue": volume[0], "MaxValue": volume[1]},
            "Pitch": {"MinValue": pitch[0], "MaxValue": pitch[1]}}


def write_assets():
    for name, data in MATERIALS.items():
        write_json(mat(name), dict({"version": 1, "$type": "Material"}, **data))
    write_json("%s/crate.gltf" % MESHES, dict(crate_model(), asset={"version": "2.0", "generator": "tools/worlds/make_crates.py"}))
    write_json("%s/key_crate.gltf" % MESHES, dict(key_crate_model(), asset={"version": "2.0", "generator": "tools/worlds/make_crates.py"}))
    write_json("%s/Crate.prefab.json" % PREFABS, crate_prefab(
        "Crate", "%s/crate.gltf" % MESHES, [mat("CratePlanks"), mat("CrateFrame")], [mat("CratePlanks"), mat("CrateFrame")],
        CRATE_HEALTH, CRATE_COINS, False, "%s/CrateBreak.prefab.json" % PREFABS))
    write_json("%s/KeyCrate.prefab.json" % PREFABS, crate_prefab(
        "KeyCrate", "%s/key_crate.gltf" % MESHES, [mat("KeyCratePlanks"), mat("KeyCrateGold"), mat("KeyCrateKeyhole")],
        [mat("KeyCratePlanks"), mat("KeyCrateGold")], KEY_CRATE_HEALTH, KEY_CRATE_COINS, True, "%s/KeyCrateBreak.prefab.json" % PREFABS))
    write_json("%s/LootCoin.prefab.json" % PREFABS, coin_prefab())
    write_json("%s/CrateBreak.prefab.json" % PREFABS, break_fx_prefab("CrateBreak", False))
    write_json("%s/KeyCrateBreak.prefab.json" % PREFABS, break_fx_prefab("KeyCrateBreak", True))
    crate_break_wav(os.path.join(ASSETS, "sounds", "crate_break.wav"))
    write_json("configs/audio/CrateBreak.asset.json", audio_event("sounds/crate_break.wav", (0.8, 0.9), (0.9, 1.1)))
    write_json("configs/audio/Coin.asset.json", audio_event("sounds/coin.wav", (0.5, 0.6), (0.97, 1.05), 112))
    write_json("scenes/tests/crates.scene.json", showcase_scene())


def showcase_scene():
    """scenes/tests/crates.scene.json: a crate, a key crate and a small stack standing, and two crates dropped from
    high up that break where they land (after the crates' settling time), to look at them whole and breaking."""
    standing = [("Crate", (-1.3, 2.4), 20), ("KeyCrate", (0, 2.8), -15), ("Crate", (1.4, 2.4), 5)]
    crates = [{"prefab": "%s/%s.prefab.json" % (PREFABS, p), "name": "%s %d" % (p, i), "position": [x, SIZE / 2, z], "rotation": [0, yaw, 0]}
              for i, (p, (x, z), yaw) in enumerate(standing)]
    crates.append({"prefab": "%s/Crate.prefab.json" % PREFABS, "name": "Stacked", "position": [1.45, SIZE * 1.5 + 0.01, 2.4], "rotation": [0, 30, 0]})
    crates.append({"prefab": "%s/Crate.prefab.json" % PREFABS, "name": "Dropped", "position": [-0.9, 52, 0], "rotation": [10, 30, 5]})
    crates.append({"prefab": "%s/KeyCrate.prefab.json" % PREFABS, "name": "Dropped Key", "position": [0.9, 54, 0], "rotation": [5, -20, 0]})
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 3.4, -6.8], "rotation": [20, 0, 0], "components": [{"$type": "Camera", "_fieldOfView": 60}]},
        {"name": "Environment", "components": [{"$type": "RenderEnvironment", "_skyMode": "Gradient", "_skyColor": "#3E8EF0", "_skyHorizonColor": "#CDEBFF",
                                                 "_groundColor": "#6C9E50", "_ambientLight": "#8A90A8", "_fog": False}]},
        {"name": "Sun", "rotation": [48, -35, 0], "components": [{"$type": "Light", "_type": "Directional", "_color": "#FFF1D6", "_intensity": 1.05}]},
        {"name": "Ground", "layer": "Ground", "position": [0, -0.5, 2], "scale": [14, 1, 14],
         "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": ["materials/ground.asset.json"]}, {"$type": "BoxCollider"}]},
        {"name": "Pools", "components": [{"$type": "GenericPooler"}, {"$type": "DynamicObjectsHandler"},
                                          {"$type": "AutoPooler", "AudioObjectTemplate": "prefabs/core/AudioObject.prefab.json"}]},
        {"name": "Crates", "components": [{"$type": "BoxesHandler"}], "children": crates},
    ]
    return {"version": 1, "objects": objects}


# ---------------------------------------------------------------------------------------------- placing them

# Where crates stand, per level (0-based) of every world: (stop, side, key crate, a second crate on top). Stops 1, 3
# and 4 hold enemies; a crate stands beside them, about as far ahead as they do, so shots, thrown bodies and
# boulders meant for the enemies break it too. None stands at the third stop, nor at a stop with a fixed
# interactive object (its crates stand at the first stop instead): the room between an interactive object and its
# enemies stays free for the object's obstacles, jets and saw. A crate of a level with an alternative route stands
# on the side its lane does not move to.
PLACES = [
    [(0, 1, False, False), (0, -1, True, False), (3, -1, False, True)],
    [(0, -1, False, False), (3, 1, False, False)],
    [(0, 1, False, True), (0, -1, False, False), (3, -1, False, False)],
    [(3, -1, True, False), (3, 1, False, False)],
    [(0, -1, False, False), (3, -1, False, True)],
    [(0, -1, False, False), (3, 1, True, False)],
    [(0, 1, True, False), (0, -1, False, True), (3, 1, False, False)],
]
AHEAD = 9.5
BESIDE = 2.3


def crates(sway, road_x, level_start, point_gap, seed, object_stops):
    rnd = random.Random(seed)
    out = []
    for level, places in enumerate(PLACES):
        for stop, side, key, stacked in places:
            if stop in object_stops.get(level, ()):
                stop = 0
            z = level_start(level) + stop * point_gap + AHEAD + rnd.uniform(-0.8, 0.8)
            x = road_x(z, sway) + side * (BESIDE + rnd.uniform(0, 0.3))
            yaw = rnd.uniform(-25, 25)
            prefab = "%s/%s.prefab.json" % (PREFABS, "KeyCrate" if key else "Crate")
            name = "L%d P%d %s" % (level + 1, stop + 1, "Key Crate" if key else "Crate")
            out.append({"prefab": prefab, "name": name, "position": [round(x, 3), SIZE / 2, round(z, 3)], "rotation": [0, round(yaw, 2), 0]})
            if stacked:
                out.append({"prefab": "%s/Crate.prefab.json" % PREFABS, "name": name + " Top",
                            "position": [round(x + rnd.uniform(-0.1, 0.1), 3), SIZE * 1.5 + 0.01, round(z, 3)],
                            "rotation": [0, round(yaw + rnd.uniform(10, 35), 2), 0]})
    return out


def world_objects(sway, road_x, level_start, point_gap, seed, object_stops=None):
    """The crates of a world under their handler, and the chain by which a shocked wet enemy shocks the others.
    object_stops: level (0-based) -> the stops that hold a fixed interactive object."""
    return [
        {"name": "Crates", "components": [{"$type": "BoxesHandler"}],
         "children": crates(sway, road_x, level_start, point_gap, seed, object_stops or {})},
        {"name": "Beams Chain", "components": [{"$type": "BeamsChainController",
                                                "_conditionElement": "configs/elements/Water.asset.json",
                                                "_causeElement": "configs/elements/Electricity.asset.json",
                                                "_beamTemplate": "prefabs/fx/beams/ElectricityBeam.prefab.json"}]},
    ]


if __name__ == "__main__":
    write_assets()
