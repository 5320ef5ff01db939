#!/usr/bin/env python3
"""Boss fights of the worlds: each world's last level is a boss level, and the special level (the one with the
alternative route) ends its primary route in a staged boss stop.

Called by make_worlds.py: add_boss_level(world, name, sway) once the world's logic is built, and
write_boss_level_data() once the level configs are written. Everything is drawn from fixed seeds.
"""
import json
import math
import os
import random

import make_worlds as mw

BOSS = "prefabs/enemies/GunnerBoss.prefab.json"
BOMB = "prefabs/projectiles/EnemyProjectile.prefab.json"
BOSS_LEVEL = mw.LEVELS + 1  # one more level after the world's spline levels
BOSS_Z = mw.ROUTE_START + mw.LEVELS * mw.LEVEL_LENGTH  # where the player stands in the boss level

# Each world's fight: the boss's health, the enemies of its two waves (prefab, x, z ahead of the player),
# how many dynamic points each wave has, and the bombardment's bombers. The first wave is enabled when the world
# loads, so only the last wave draws enemies for the hands: a draw at loading would change every draw of the
# world's other levels after it.
FIGHTS = {
    "Town": dict(seed=61, health=7000, bombers=2,
                 waves=[[("Dummy", -2.5, 9), ("Dummy", 2.5, 10), ("Gunner", 1.5, 13), ("Dummy", -1, 12), ("Dummy", -2.5, 14)],
                        [("Dummy", -3, 9), ("ShieldedBrute", 2, 12), ("Gunner", -1.5, 13), ("Dummy", 3, 10)]],
                 dynamic=[0, 2]),
    "Canyon": dict(seed=62, health=8000, bombers=3,
                   waves=[[("Chaser", -2, 13), ("Gunner", 2.5, 12), ("Dummy", 0, 9), ("Dummy", -3, 10)],
                          [("ShieldedBrute", -2, 12), ("Gunner", 3, 13), ("Dummy", 1, 8), ("Gunner", -3, 14)]],
                   dynamic=[0, 2]),
    "Harbour": dict(seed=63, health=9000, bombers=4,
                    waves=[[("Gunner", -3, 12), ("Gunner", 3, 12), ("Dummy", 0, 9), ("Dummy", 2, 10)],
                           [("ShieldedBrute", -2, 12), ("Chaser", 2, 14), ("Gunner", -1, 15), ("Dummy", -3, 9)]],
                    dynamic=[0, 3]),
}

# The staged stop that ends the special level's primary route: its boss and its one wave.
STOP_FIGHTS = {
    "Town": dict(health=800, wave=[("Dummy", -0.5, 5.5), ("Gunner", 2, 6.5)], bombers=2),
    "Canyon": dict(health=900, wave=[("Gunner", -0.5, 6), ("Dummy", 2, 5.5)], bombers=2),
    "Harbour": dict(health=1000, wave=[("ShieldedBrute", 0, 5.5), ("Gunner", 2.5, 6.5)], bombers=3),
}

SPAWN_FX = "prefabs/world/EnemySpawnFX.prefab.json"
COIN = "prefabs/world/BossCoin.prefab.json"

MATERIALS = {
    "spawn_smoke": {"_shader": "Unlit", "_blendMode": "Transparent", "_color": "#FF7A7A"},
    "spawn_spark": {"_shader": "Unlit", "_blendMode": "Transparent", "_color": "#FFE066"},
    "coin": {"_color": "#FFC933", "_metallic": 0.6, "_emission": "#5A3A00"},
    "coin_face": {"_color": "#FFE066", "_metallic": 0.4},
    "drone_body": {"_color": "#3B3550"},
    "drone_belly": {"_color": "#A51E2B"},
    "drone_eye": {"_color": "#FF7A7A", "_emission": "#E8383F"},
    "rotor": {"_color": "#C4C4D2", "_metallic": 0.5},
    "barrier_red": {"_color": "#E8383F"},
    "barrier_white": {"_color": "#FFF8EC"},
}


def mat(name):
    return "materials/boss/%s.asset.json" % name


def write_materials():
    for name, fields in MATERIALS.items():
        data = {"version": 1, "$type": "Material"}
        data.update(fields)
        mw.write_json(mat(name), data)


def face_player(x, z, px, pz):
    return math.degrees(math.atan2(px - x, pz - z))


# The height the enemies stand at: the top of the world's ground, set by the world before its levels are made.
GROUND = [0.0]


def boss(x, z, health, yaw):
    """The gunner boss, shielded and out of reach while a stage holds it back."""
    return {"prefab": BOSS, "name": "Boss", "position": [round(x, 3), GROUND[0], round(z, 3)], "rotation": [0, round(yaw, 2), 0],
            "overrides": [{"$type": "Enemy", "fields": {"_maxHealth": health}},
                          {"$type": "EnemyBody", "fields": {"_invulnerableWithShield": True}}]}


def enemy(kind, k, x, z, yaw, active):
    e = {"prefab": "prefabs/enemies/%s.prefab.json" % kind, "name": "%s %d" % (kind, k + 1),
         "position": [round(x, 3), GROUND[0], round(z, 3)], "rotation": [0, round(yaw, 2), 0]}
    if not active:
        e["active"] = False
    return e


def wave(name, enemies, dynamic, rnd, reward, boss_damage=0.25, first=True):
    """A wave stage: its enemies under its content root, dynamic points beside them for enemies that suit the hands.
    A later wave's enemies wait switched off (they would stand in the first wave's enemies) and appear when it begins."""
    kids = [enemy(kind, k, x, z, 180, first) for k, (kind, x, z) in enumerate(enemies)]
    points = []
    for k in range(dynamic):
        side = -1 if k % 2 == 0 else 1
        points.append(mw.obj("Dynamic Point %d" % (k + 1), (side * rnd.uniform(3, 4), 0, rnd.uniform(14, 16))))
    content = mw.obj("Content", children=kids)
    stage = {"$type": "WaveStage", "_boss": {"ref": "../Boss", "component": "Enemy"}, "_bossDamage": boss_damage,
             "_contentRoot": {"ref": "./Content"}, "_rewardForEnemy": reward, "_dynamicEnemyConfig": mw.ENEMY_CONFIG,
             "_dynamicEnemyPoints": [{"ref": "./Dynamic Point %d" % (k + 1)} for k in range(dynamic)],
             "_activationDelay": 0.6, "_followingDelay": 1.2}
    return mw.obj(name, comps=[stage], children=[content] + points)


def drone(k, x, y, z, bombs, rnd):
    """A hovering bomber: a dark squat body with a red belly, glowing eyes and four rotor discs."""
    parts = [
        mw.obj("Body", scale=(1.1, 0.45, 1.1), comps=[mw.mesh("Cube", mat("drone_body"))]),
        mw.obj("Belly", (0, -0.3, 0), scale=(0.7, 0.25, 0.7), comps=[mw.mesh("Cube", mat("drone_belly"))]),
        mw.obj("Eye L", (-0.25, 0.02, -0.56), scale=0.16, comps=[mw.mesh("Sphere", mat("drone_eye"), False)]),
        mw.obj("Eye R", (0.25, 0.02, -0.56), scale=0.16, comps=[mw.mesh("Sphere", mat("drone_eye"), False)]),
    ]
    for r, (dx, dz) in enumerate(((-0.75, -0.75), (0.75, -0.75), (-0.75, 0.75), (0.75, 0.75))):
        parts.append(mw.obj("Rotor %d" % (r + 1), (dx, 0.3, dz), scale=(0.8, 0.04, 0.8), comps=[mw.mesh("Cylinder", mat("rotor"), False)]))
    bomber = {"$type": "Bomber", "_projectileTemplate": BOMB, "_delay": round(0.4 + k * 0.7 + rnd.uniform(0, 0.3), 2),
              "_interval": 1.0, "_count": bombs, "_spawnRadius": 0.6, "_layers": ["Player", "Obstacle", "Ground"],
              "_damage": 2, "_speed": 9, "_lifetime": 5}
    return mw.obj("Bomber %d" % (k + 1), (x, y, z), (0, 180, 0), comps=[bomber], children=parts)


def bombardment(name, count, rnd, spread=3.5, ahead=19.0, bombs=6):
    bombers = []
    for k in range(count):
        x = (k - (count - 1) / 2) * (2 * spread / max(count - 1, 1)) if count > 1 else 0
        bombers.append(drone(k, x, rnd.uniform(5.5, 6.5), ahead + rnd.uniform(-1, 1), bombs, rnd))
    stage = {"$type": "BombardmentStage", "_bombers": [{"ref": "./Bomber %d" % (k + 1), "component": "Bomber"} for k in range(count)],
             "_activationDelay": 0.4, "_followingDelay": 1.0}
    return mw.obj(name, comps=[stage], children=bombers)


def arena(z_from, z_to, width):
    """Red and white barriers down both sides of the fight and across its back."""
    parts = []
    k = 0
    z = z_from
    while z <= z_to:
        for side in (-1, 1):
            parts.append(mw.obj("Barrier %d" % k, (side * width, 0.45, z), scale=(0.35, 0.9, 1.8),
                                comps=[mw.mesh("Cube", mat("barrier_red" if k % 2 == 0 else "barrier_white"))]))
            k += 1
        z += 2.0
    x = -width
    while x <= width:
        parts.append(mw.obj("Barrier %d" % k, (x, 0.45, z_to + 2), scale=(1.8, 0.9, 0.35),
                            comps=[mw.mesh("Cube", mat("barrier_red" if k % 2 == 0 else "barrier_white"))]))
        k += 1
        x += 2.0
    return mw.obj("Arena", children=parts)


def boss_level(name, sway):
    """The world's last level: the player stands on the road, the boss ahead; wave, bombardment, wave."""
    fight = FIGHTS[name]
    rnd = random.Random(fight["seed"])
    z = BOSS_Z
    x = mw.road_x(z, sway)
    yaw = math.degrees(math.atan(sway / 38.0 * math.cos(z / 38.0)))
    stages = [
        wave("Stage 1 Wave", fight["waves"][0], fight["dynamic"][0], rnd, 10, boss_damage=0.3),
        bombardment("Stage 2 Bombardment", fight["bombers"], rnd),
        wave("Stage 3 Wave", fight["waves"][1], fight["dynamic"][1], rnd, 10, boss_damage=0.3, first=False),
    ]
    kids = [mw.obj("Player Point"), boss(0, 17, fight["health"], 180)] + stages + [arena(5, 18, 5.5)]
    logic = {"$type": "SpecialLevelLogic", "_playerPoint": {"ref": "./Player Point"}, "_boss": {"ref": "./Boss", "component": "Enemy"},
             "_startLevelDelay": 0.1, "_stages": [{"ref": "./%s" % s["name"], "component": s["components"][0]["$type"]} for s in stages]}
    return mw.obj("Level %d" % BOSS_LEVEL, (x, 0, z), (0, yaw, 0), comps=[logic], children=kids)


def special_stop(point, name, sway):
    """Turns the last stop of a primary route into a staged boss stop: a boss, one wave, then a bombardment."""
    fight = STOP_FIGHTS[name]
    rnd = random.Random(70 + len(name))
    stages = [
        wave("Stage 1 Wave", fight["wave"], 0, rnd, 10, boss_damage=0.5),
        bombardment("Stage 2 Bombardment", fight["bombers"], rnd, spread=4.0, ahead=13.0, bombs=4),
    ]
    point["components"] = [c for c in point["components"] if c["$type"] == "SplinePoint"] + [
        {"$type": "SpecialControlPoint", "_boss": {"ref": "./Boss", "component": "Enemy"}, "_isLooping": False,
         "_stages": [{"ref": "./%s" % s["name"], "component": s["components"][0]["$type"]} for s in stages]}]
    # The boss keeps to the far side of the side lane, short of the next level's first stop.
    point["children"] = [boss(-3.5, 8.5, fight["health"], 200)] + stages


def add_boss_level(world, name, sway):
    """Adds the boss level to a world's logic and the staged stop to its special level."""
    GROUND[0] = mw.NAV_STRIPS[name][2]
    special = next(c for c in world["children"] if c["name"] == "Level %d" % mw.SPECIAL_LEVEL)
    primary = next(c for c in special["children"] if c["name"] == "Primary Route")
    special_stop(primary["children"][-1], name, sway)
    world["children"].append(boss_level(name, sway))
    world["components"][0]["_levels"].append({"ref": "./Level %d" % BOSS_LEVEL, "component": "SpecialLevelLogic"})


def particles(material, seed, count, lifetime, speed, size, colours, shape="Sphere", radius=0.3, gravity=0.0):
    return {"$type": "ParticleSystem", "_materials": [material],
            "_main": {"Duration": 1.0, "Looping": False, "PlayOnAwake": True,
                      "StartLifetime": {"Mode": "TwoConstants", "Min": lifetime[0], "Max": lifetime[1]},
                      "StartSpeed": {"Mode": "TwoConstants", "Min": speed[0], "Max": speed[1]},
                      "StartSize": {"Mode": "TwoConstants", "Min": size[0], "Max": size[1]},
                      "StartColor": colours[0][1], "GravityModifier": gravity, "SimulationSpace": "World", "MaxParticles": 200},
            "_emission": {"RateOverTime": {"Max": 0.0}, "Bursts": [{"Time": 0, "Count": count}]},
            "_shape": {"Shape": shape, "Radius": radius, "Angle": 25, "RandomDirectionAmount": 0.0},
            "_useAutoRandomSeed": False, "_randomSeed": seed, "_sizeOverLifetime": {"Enabled": True},
            "_colorOverLifetime": {"Enabled": True, "Color": {"Keys": [{"Time": t, "Color": c} for t, c in colours]}},
            "_blendMode": "Alpha"}


def write_templates():
    """The enemy spawn effect (a red puff rising round the feet, gold sparks) and the coin a wave enemy drops."""
    spawn = {"version": 1, "root": {"name": "EnemySpawnFX", "layer": "TransparentFX", "active": False, "components": [
        {"$type": "ParticleFX", "_disappear": True, "_lifeTime": 1.4, "_particleSystems": [{"ref": "Smoke"}, {"ref": "Sparks"}]}],
        "children": [
            {"name": "Smoke", "position": [0, 0.3, 0], "rotation": [-90, 0, 0], "components": [
                particles(mat("spawn_smoke"), 81, 22, (0.7, 1.1), (1.0, 2.2), (0.6, 1.1),
                          [(0, "#FF9A9AC0"), (0.5, "#E8383F80"), (1, "#A51E2B00")], shape="Cone", radius=0.6)]},
            {"name": "Sparks", "position": [0, 0.9, 0], "components": [
                particles(mat("spawn_spark"), 82, 18, (0.3, 0.6), (2.5, 4.0), (0.08, 0.14),
                          [(0, "#FFFFFF"), (0.4, "#FFE066"), (1, "#FFA41F00")])]}]}}
    mw.write_json(SPAWN_FX, spawn)
    coin = {"version": 1, "root": {"name": "BossCoin", "active": False, "components": [
        {"$type": "LootObject", "_lifetime": 1.6, "_startPos": [0, 0.2, 0], "_upPos": [0, 1.4, 0], "_upScale": 0.55,
         "_model": {"ref": "./Model"}}],
        "children": [{"name": "Model", "children": [
            mw.obj("Rim", rot=(90, 0, 0), scale=(1, 0.16, 1), comps=[mw.mesh("Cylinder", mat("coin"))]),
            mw.obj("Face", (0, 0, -0.085), (90, 0, 0), (0.7, 0.02, 0.7), comps=[mw.mesh("Cylinder", mat("coin_face"), False)]),
            mw.obj("Back", (0, 0, 0.085), (90, 0, 0), (0.7, 0.02, 0.7), comps=[mw.mesh("Cylinder", mat("coin_face"), False)]),
        ]}]}}
    mw.write_json(COIN, coin)


def write_boss_level_data():
    """Each world's boss level data (special, offered before play), added last to the world's location."""
    write_materials()
    write_templates()
    for scene, key, fog, mode, colour, density, start, end, reward in mw.WORLDS:
        folder = "configs/levels/%s" % scene
        path = "%s/levelDat_%s_%d.asset.json" % (folder, scene, BOSS_LEVEL)
        mw.write_json(path, {"version": 1, "$type": "LevelData", "_completionReward": reward + mw.LEVELS * 10 + 100,
                             "_sceneName": scene, "_worldLevelNumber": BOSS_LEVEL, "_lightingConfig": folder + "/LightingConfig.asset.json",
                             "_isSpecial": True})
        location = os.path.join(mw.ASSETS, folder, "LocationConfig.asset.json")
        with open(location) as f:
            data = json.load(f)
        if path not in data["_levels"]:
            data["_levels"].append(path)
        mw.write_json(folder + "/LocationConfig.asset.json", data)
