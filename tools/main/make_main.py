#!/usr/bin/env python3
"""Writes the main scene: the managers, the level spawner, the camera, the player rig and the in-level input.

Run from the repository root: python3 tools/main/make_main.py
The rig carries one hand controller for every hand configuration on each side; the table below says which
controller prefab a hand kind uses. The shooting hands and the knife have real controllers, whose prefabs
(assets/prefabs/player/hands/{AimShoot,TapShoot,Knife}HandController.prefab.json) are written here too; every
other hand still gets a stand-in. Running it again writes the same files.
"""
import json
import math
import os
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "tools", "player"))
import make_beam_hands as beam_hands  # noqa: E402
import make_area_hands as area_hands  # noqa: E402
import make_whip_hands as whip_hands  # noqa: E402
import make_super_power as super_power  # noqa: E402
import make_cloud_hands as cloud_hands  # noqa: E402
import make_typhoon_hands as typhoon_hands  # noqa: E402
import make_quake_hands as quake_hands  # noqa: E402
import make_earth_hands as earth_hands  # noqa: E402
sys.path.insert(0, os.path.join(ROOT, "tools", "pets"))
import make_pets as pets  # noqa: E402
sys.path.insert(0, os.path.join(ROOT, "tools", "ui"))
import make_previews  # noqa: E402
sys.path.insert(0, os.path.join(ROOT, "tools", "screens"))
import make_labs  # noqa: E402
import make_shop  # noqa: E402
import make_vip  # noqa: E402
import make_level_tips  # noqa: E402
sys.path.insert(0, os.path.join(ROOT, "tools", "monetization"))
import make_analytics  # noqa: E402
import make_purchasing as purchasing  # noqa: E402
sys.path.insert(0, os.path.join(ROOT, "tools", "ads"))
import make_ads  # noqa: E402
ASSETS = os.path.join(ROOT, "assets")
HANDS = os.path.join(ASSETS, "configs", "hands")

# Stand-in hands played by tapping anywhere; every other stand-in is aimed by dragging its side's area.
TAP_HANDS = {"EarthquakeHand", "ForceHand"}

# Shooting hands fired by a tap, one heavy shot each: the blasts (they explode), the meteor (a big fireball that
# explodes, 3 a second) and the wrecking ball (3 a second, a heavy push). Every other shooting hand is a stream of
# shots aimed by dragging (5 a second). The knife is tapped too.
TAPPED_SHOTS = {"DarkBlastHand", "RedBlastHand", "MeteorHand", "WreckingHand"}
EXPLODING_SHOTS = {"DarkBlastHand", "RedBlastHand", "MeteorHand"}
KNIFE_HAND = "KnifeHand"

AIM_CONTROLLER = "prefabs/player/hands/AimHandController.prefab.json"
TAP_CONTROLLER = "prefabs/player/hands/TapHandController.prefab.json"
POINTER_CONTROLLER = "prefabs/player/hands/PointerHandController.prefab.json"
AIM_SHOOT_CONTROLLER = "prefabs/player/hands/AimShootHandController.prefab.json"
TAP_SHOOT_CONTROLLER = "prefabs/player/hands/TapShootHandController.prefab.json"
KNIFE_CONTROLLER = "prefabs/player/hands/KnifeHandController.prefab.json"
HAND_MODEL = {"Left": "prefabs/player/HandModelLeft.prefab.json", "Right": "prefabs/player/HandModelRight.prefab.json"}

EYE_HEIGHT = 1.6
CAMERA_PITCH = 8.0
AIM_DISTANCE = 10.0
SIDE_X = {"Left": -1, "Right": 1}
# Where each side's hands rest, from the eye: at the bottom corners of the view.
SIDE_POS = {"Left": (-0.15, -0.28, 0.4), "Right": (0.15, -0.28, 0.4)}
# How far a hand shifts from its rest toward where it aims (towards +x and up / towards -x and down): small, so
# each hand stays in its own corner of the view.
POSITIVE_MOVE_LIMIT = [0.05, 0.04, 0]
NEGATIVE_MOVE_LIMIT = [0.04, 0.04, 0]


def write_json(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def obj(name, pos=None, rot=None, comps=None, children=None, layer=None, tag=None, active=None, transform=None):
    o = {"name": name}
    if tag:
        o["tag"] = tag
    if layer:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if transform:
        o["transform"] = transform
    if pos is not None:
        o["position"] = [round(x, 4) for x in pos]
    if rot is not None:
        o["rotation"] = [round(x, 3) for x in rot]
    o["components"] = comps or []
    if children:
        o["children"] = children
    return o


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def hand_configs():
    """(id, asset path, the configuration's fields) of every hand configuration, by file name."""
    out = []
    for name in sorted(os.listdir(HANDS)):
        if name.startswith("_") or not name.endswith(".asset.json"):
            continue
        with open(os.path.join(HANDS, name)) as f:
            data = json.load(f)
        out.append((data["_id"], "configs/hands/" + name, data))
    return out


def element_id(config):
    """The element id of a configuration (its element asset's file name)."""
    return os.path.basename(config["_element"]).split(".")[0]


def shooting_kind(hand_id, config):
    """"knife", "tap" or "aim" for a hand with a real shooting controller; None for a stand-in."""
    if hand_id == KNIFE_HAND:
        return "knife"
    if config.get("$type") != "ShootHandConfig":
        return None
    return "tap" if hand_id in TAPPED_SHOTS else "aim"


def projectile_name(hand_id, config):
    return "%s%s" % (element_id(config), "Blast" if hand_id in EXPLODING_SHOTS else "")


def projectile_template(hand_id, config):
    """The hand's shot: the element's projectile, growing as it leaves the hand."""
    return "%s/%sShot.prefab.json" % (SHOTS, projectile_name(hand_id, config))


def skin_list(hand_id):
    rel = "configs/skins/%s/%sSkins.asset.json" % (hand_id, hand_id)
    return rel if os.path.exists(os.path.join(ASSETS, rel)) else None


# ---------------------------------------------------------------- the shooting hands' prefabs

# What the shots and knives hit: enemies (their own objects and their ragdoll bones), obstacles, the ground, and
# the enemies' shots, which the hands can shoot down.
SHOT_LAYERS = ["Enemy", "Ragdoll", "Projectile", "Obstacle", "Ground"]
SHOT_SOUND = "configs/audio/HandShot.asset.json"
THROW_SOUND = "configs/audio/KnifeThrow.asset.json"
# The hands' animations: the aimed hands lift while they shoot (IsAttacking); the tapped ones recoil on "Attack",
# and the recoil's release frame raises the shoot event that sends the shot or knife off.
AIM_ANIMATOR = "animations/hand.controller.asset.json"
TAP_ANIMATOR = "animations/tap_hand.controller.asset.json"
# How the side's hand model sits in its hand: fingers turned 12 degrees up and 6 toward the middle of the view.
MODEL_ROTATION = {side: [-12, -6 * x, 0] for side, x in SIDE_X.items()}
# Just ahead of the middle fingertip of the model so placed (a right hand; x mirrors for the left): where the
# muzzle flash shows and a tapped hand holds its charge.
TIP = (-0.024, 0.04, 0.23)
# Where shots and knives leave: 0.8 further along the fingers. A shot is as big as it should look far away, and a
# shot shows where it leaves in its first frame, so one leaving at the fingertips, a hand's length from the eye,
# would fill the view.
ORIGIN = (-0.106, 0.206, 1.008)
# Shots also leave at a twentieth of their size and grow to full size over their first 0.6 s (18 m at 30 m/s).
SHOT_GROWTH = {"_expand": True, "_startScale": 0.05, "_endScale": 1, "_scaleDuration": 0.6}
SHOTS = "prefabs/player/hands/shots"
# The light and dark badge colours of the elements (docs/game/art-style.md): the hands' glow and flashes.
ELEMENT_COLORS = {
    "Fire": ("#FFB347", "#F0441C"), "Ice": ("#C8F4FF", "#4FB8F0"), "Acid": ("#D4FF5C", "#5CC21C"),
    "Glass": ("#E8F8FF", "#8DB8D8"), "Electricity": ("#FFF27A", "#F5B800"), "Earth": ("#D9A46A", "#8A5A2B"),
    "Air": ("#E6FAFF", "#8ED2E8"), "Water": ("#6EC6FF", "#1F6FE0"), "Nature": ("#A6EB5A", "#2E9E3A"),
    "Gravity": ("#A58CFF", "#3A1C9E"), "Dark": ("#B06ADF", "#4A1A7A"), "Light": ("#FFF7C2", "#FFC93A"),
    "Energy": ("#FF9AF0", "#C82BD6"), "Metal": ("#E3E9F2", "#7E8CA3"), "Physical": ("#FF9C8A", "#D0393A"),
}
GLOW_MATERIAL = "materials/projectiles/white_glow.asset.json"


def on_side(side, point):
    x, y, z = point
    return [x * SIDE_X[side], y, z]


def tip(side):
    return on_side(side, TIP)


def flash_systems(light, dark):
    """The muzzle flash at the shoot origin: a quick glow and a burst of sparks forward, in the element's colours."""
    def system(lifetime, speed, size, count, shape, angle):
        return {"$type": "ParticleSystem", "_materials": [GLOW_MATERIAL],
                "_main": {"Duration": 0.2, "Looping": False, "PlayOnAwake": False, "StartLifetime": lifetime,
                          "StartSpeed": speed, "StartSize": size, "StartColor": "#FFFFFF", "SimulationSpace": "Local",
                          "MaxParticles": 32},
                "_emission": {"RateOverTime": {"Max": 0.0}, "Bursts": [{"Time": 0, "Count": count}]},
                "_shape": {"Shape": shape, "Radius": 0.02, "Angle": angle},
                "_useAutoRandomSeed": False, "_randomSeed": 7,
                "_sizeOverLifetime": {"Enabled": True},
                "_colorOverLifetime": {"Enabled": True, "Color": {"Keys": [
                    {"Time": 0, "Color": "#FFFFFF"}, {"Time": 0.3, "Color": light}, {"Time": 1, "Color": dark + "00"}]}}}
    # Small: the hands are a few tens of centimetres from the eye.
    sparks = system({"Mode": "TwoConstants", "Min": 0.06, "Max": 0.12}, {"Mode": "TwoConstants", "Min": 0.6, "Max": 1.2},
                    {"Mode": "TwoConstants", "Min": 0.006, "Max": 0.012}, 8, "Cone", 30)
    glow = system({"Max": 0.07}, {"Max": 0}, {"Max": 0.03}, 1, "Sphere", 0)
    return sparks, glow


def flash(light="#FFFFFF", dark="#98A3BC"):
    sparks, glow = flash_systems(light, dark)
    return obj("Flash", comps=[sparks], children=[obj("Glow", comps=[glow])])


def flash_overrides(path, element):
    """The flash of an instance in its element's colours."""
    sparks, glow = flash_systems(*ELEMENT_COLORS[element])
    return [{"path": path, "$type": "ParticleSystem", "fields": {"_colorOverLifetime": sparks["_colorOverLifetime"]}},
            {"path": path + "/Glow", "$type": "ParticleSystem", "fields": {"_colorOverLifetime": glow["_colorOverLifetime"]}}]


def charge(element):
    """The shot a tapped hand holds in its palm while loaded: a small glowing ball in the element's colour."""
    light, _ = ELEMENT_COLORS[element]
    return obj("Charge", active=False, children=[
        obj("Ball", comps=[{"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [GLOW_MATERIAL],
                            "_color": light, "_shadowCasting": "Off"}], transform=None)])


def fake_knife():
    """The knife held between the fingers while the hand is ready: the thrown knife's blade, guard and handle."""
    mats = "materials/projectiles/knife_%s.asset.json"

    def part(name, pos, scale, material, rot=None):
        o = obj(name, pos, rot=rot, comps=[{"$type": "MeshRenderer", "_shape": "Cube", "_materials": [mats % material],
                                             "_shadowCasting": "Off"}])
        o["scale"] = list(scale)
        return o
    return obj("Fake Knife", pos=[-0.02, 0.03, 0.16], rot=(-12, -6, 0), children=[
        part("Blade", (0, 0, 0.09), (0.035, 0.008, 0.17), "steel"),
        part("Tip", (0, 0, 0.18), (0.025, 0.008, 0.025), "steel", rot=(0, 45, 0)),
        part("Guard", (0, 0, -0.005), (0.08, 0.015, 0.015), "guard"),
        part("Handle", (0, 0, -0.06), (0.02, 0.02, 0.09), "handle"),
    ])


def animated(extra, animator, events):
    """The part of a hand that its animator moves: the model, the shoot origin and what the hand holds."""
    comps = [{"$type": "Animator", "_controller": animator}]
    if events:
        comps.append({"$type": "ShootAnimationEvents"})
    model = {"prefab": HAND_MODEL["Right"], "name": "Hand Model", "rotation": MODEL_ROTATION["Right"]}
    return obj("Animated", comps=comps, children=[model] + extra)


def hand_fields(hand_type, config_id):
    return {"$type": hand_type, "_renderer": ref("./Animated/Hand Model/Arm/Bracer/Band", "MeshRenderer"),
            "_config": "configs/hands/%s.asset.json" % config_id, "_layers": SHOT_LAYERS,
            "_animator": ref("./Animated", "Animator")}


def aim_shoot_prefab():
    hand = hand_fields("AimShootHand", "RedHand")
    hand.update({"_shootOrigin": ref("./Animated/Shoot Origin"),
                 "_projectileTemplate": SHOTS + "/FireShot.prefab.json",
                 "_flashFX": ref("./Animated/Tip/Flash", "ParticleSystem"), "shotSound": SHOT_SOUND})
    controller = {"$type": "AimHandController", "_skinList": skin_list("RedHand"), "_hand": ref("./Hand"),
                  "_aim": ref("./Aim"), "_aimSensitivity": [9, 6], "_overrideAimSensitivity": [9, 6],
                  "_positiveMoveLimit": POSITIVE_MOVE_LIMIT, "_negativeMoveLimit": NEGATIVE_MOVE_LIMIT}
    held = [obj("Tip", tip("Right"), children=[flash(*ELEMENT_COLORS["Fire"])]), obj("Shoot Origin", on_side("Right", ORIGIN))]
    return {"version": 1, "root": obj("AimShootHandController", comps=[controller], children=[
        obj("Hand", comps=[hand], children=[animated(held, AIM_ANIMATOR, events=False)]),
        aim("Aim", (0, 0, 8), (4, 2.5, 0)),
    ])}


def tap_shoot_prefab():
    hand = hand_fields("TapShootHand", "RedBlastHand")
    hand.update({"_shootOrigin": ref("./Animated/Shoot Origin"), "_maxDistance": 35,
                 "_fakeProjectile": ref("./Animated/Tip/Charge"), "_fakeAlwaysEnabled": True, "_fakeStartScale": 0.05,
                 "_fakeEndScale": 0.05, "_projectileTemplate": SHOTS + "/FireBlastShot.prefab.json",
                 "_shootEvents": ref("./Animated", "ShootAnimationEvents"),
                 "_flashFX": ref("./Animated/Tip/Flash", "ParticleSystem"), "_sound": SHOT_SOUND})
    controller = {"$type": "TapHandController", "_skinList": skin_list("RedBlastHand"), "_hand": ref("./Hand")}
    held = [obj("Tip", tip("Right"), children=[flash(*ELEMENT_COLORS["Fire"]), charge("Fire")]),
            obj("Shoot Origin", on_side("Right", ORIGIN))]
    return {"version": 1, "root": obj("TapShootHandController", comps=[controller], children=[
        obj("Hand", comps=[hand], children=[animated(held, TAP_ANIMATOR, events=True)]),
    ])}


def knife_prefab():
    hand = hand_fields("KnifeHand", KNIFE_HAND)
    hand.update({"_knifeOrigin": ref("./Animated/Knife Origin"), "_knifeTemplate": "prefabs/projectiles/Knife.prefab.json",
                 "_fakeKnife": ref("./Animated/Fake Knife"), "_shootEvents": ref("./Animated", "ShootAnimationEvents"),
                 "_maxDistance": 36, "_knifeThrowSound": THROW_SOUND})
    controller = {"$type": "TapHandController", "_skinList": skin_list(KNIFE_HAND), "_hand": ref("./Hand")}
    return {"version": 1, "root": obj("KnifeHandController", comps=[controller], children=[
        obj("Hand", comps=[hand], children=[animated([obj("Knife Origin", on_side("Right", ORIGIN)), fake_knife()],
                                                     TAP_ANIMATOR, events=True)]),
    ])}


def tap_animator():
    """Idle, and the recoil on every "Attack", a new one cutting the last short; its release frame shoots."""
    attack = [{"_parameter": "Attack", "_mode": "If"}]
    return {"version": 1, "$type": "AnimatorController",
            "_parameters": [{"_name": "Attack", "_type": "Trigger"}],
            "_layers": [{"_name": "Base", "_defaultState": "Idle", "_states": [
                {"_name": "Idle", "_clip": "animations/hand_idle.clip.asset.json",
                 "_transitions": [{"_destination": "Shoot", "_duration": 0, "_conditions": attack}]},
                {"_name": "Shoot", "_clip": "animations/hand_shoot.clip.asset.json", "_transitions": [
                    {"_destination": "Shoot", "_duration": 0, "_conditions": attack, "_canTransitionToSelf": True},
                    {"_destination": "Idle", "_duration": 0.1, "_hasExitTime": True, "_exitTime": 1.0}]},
            ]}]}


def sound(clip, volume):
    return {"version": 1, "$type": "SimpleAudioEvent", "_priority": 64, "_audioMixerGroup": "sounds/effects.mixer.asset.json",
            "Clips": [clip], "Volume": {"MinValue": volume * 0.9, "MaxValue": volume}, "Pitch": {"MinValue": 0.94, "MaxValue": 1.06}}


def shot_prefab(name):
    return {"version": 1, "root": {"prefab": "prefabs/projectiles/%sProjectile.prefab.json" % name, "name": name + "Shot",
                                   "overrides": [{"$type": "Projectile", "fields": SHOT_GROWTH}]}}


def write_hand_prefabs():
    for name in sorted({projectile_name(i, c) for i, _, c in hand_configs() if shooting_kind(i, c) in ("aim", "tap")}):
        write_json("%s/%sShot.prefab.json" % (SHOTS, name), shot_prefab(name))
    write_json(AIM_SHOOT_CONTROLLER, aim_shoot_prefab())
    write_json(TAP_SHOOT_CONTROLLER, tap_shoot_prefab())
    write_json(KNIFE_CONTROLLER, knife_prefab())
    write_json(TAP_ANIMATOR, tap_animator())
    write_json(SHOT_SOUND, sound("sounds/shot.wav", 0.6))
    write_json(THROW_SOUND, sound("sounds/throw.wav", 0.8))


# ---------------------------------------------------------------- the rig

def aim(name, pos, radius):
    return obj(name, pos, comps=[{"$type": "Aim", "_target": ref("./Target"), "_radius": list(radius)}],
               children=[obj("Target")])


def controllers(side):
    """One controller per hand kind on this side, all inactive; the hands controller turns the chosen one on."""
    own_area = ref("Game Canvas/%s Hand Area" % side, "HandInput")
    screen = ref("Game Canvas", "FullScreenInput")
    out = []
    for hand_id, config_path, config in hand_configs():
        kind = shooting_kind(hand_id, config)
        tap = kind in ("tap", "knife") if kind else hand_id in TAP_HANDS
        fields = {"_skinList": skin_list(hand_id)}
        if tap:
            fields["_input"] = screen
        else:
            # Each side's area steers its own hand only: with two fingers down, a shared aim would be pulled
            # two ways at once, so the override input stays off.
            fields.update({"_handInput": own_area, "_useOverrideControl": False,
                           "_positiveMoveLimit": POSITIVE_MOVE_LIMIT, "_negativeMoveLimit": NEGATIVE_MOVE_LIMIT})
        if hand_id == whip_hands.HAND_ID:
            prefab, overrides = whip_hands.controller(side, config_path, config)
        elif hand_id == typhoon_hands.HAND_ID:
            prefab, overrides = typhoon_hands.controller(side, config_path, config)
        elif earth_hands.is_earth_hand(config):
            prefab, overrides = earth_hands.controller(side, config_path, config)
        elif kind:
            prefab = {"aim": AIM_SHOOT_CONTROLLER, "tap": TAP_SHOOT_CONTROLLER, "knife": KNIFE_CONTROLLER}[kind]
            overrides = shooting_overrides(side, kind, hand_id, config_path, config)
        elif beam_hands.is_beam_hand(hand_id, config):
            prefab, overrides = beam_hands.controller(side, hand_id, config_path, config)
        elif quake_hands.is_power_hand(hand_id):
            prefab, overrides = quake_hands.controller(side, hand_id, config_path, ELEMENT_COLORS[element_id(config)][0])
        elif area_hands.is_area(config):
            prefab, overrides = area_hands.controller(side, hand_id, config_path, config, ELEMENT_COLORS[element_id(config)][0])
        elif cloud_hands.is_cloud_hand(hand_id):
            prefab, overrides = cloud_hands.controller(side, config_path, config, ELEMENT_COLORS[element_id(config)][0])
        else:
            prefab = TAP_CONTROLLER if tap else AIM_CONTROLLER
            overrides = model_overrides(side, "StandInTapHand" if tap else "StandInAimHand", config_path, config)
        overrides.append({"$type": "TapHandController" if tap else "AimHandController", "fields": fields})
        if not tap:
            overrides.append({"path": "Aim", "position": aim_position(side)})
            overrides.append({"path": "Aim", "$type": "Aim", "fields": {"_radius": [3.5, 4, 0]}})
        out.append({"prefab": prefab, "name": "%s %s" % (side, hand_id), "active": False, "overrides": overrides})
    overrides = model_overrides(side, "StandInPointerHand", None)
    overrides.append({"$type": "PointerHandController", "fields": {"_skinList": None, "_input": screen}})
    out.append({"prefab": POINTER_CONTROLLER, "name": "%s Pointer" % side, "active": False, "overrides": overrides})
    return out


def shooting_overrides(side, kind, hand_id, config_path, config):
    """A real shooting hand or knife: its configuration, shot, effects in its element's colours, and the side's model."""
    hand_type = {"aim": "AimShootHand", "tap": "TapShootHand", "knife": "KnifeHand"}[kind]
    fields = {"_config": config_path}
    out = []
    element = element_id(config)
    if kind != "knife":
        fields["_projectileTemplate"] = projectile_template(hand_id, config)
        out += flash_overrides("Hand/Animated/Tip/Flash", element)
    if kind == "tap":
        out.append({"path": "Hand/Animated/Tip/Charge/Ball", "$type": "MeshRenderer",
                    "fields": {"_color": ELEMENT_COLORS[element][0]}})
    model = "Hand Model"
    if side != "Right":
        # The prefab holds a right hand; the left side wears the left one, its tip mirrored.
        model = "Left Hand Model"
        out.append({"path": "Hand/Animated/Hand Model", "active": False})
        out.append({"path": "Hand/Animated", "children": [
            {"prefab": HAND_MODEL[side], "name": model, "rotation": MODEL_ROTATION[side]}]})
        fields["_renderer"] = ref("./Animated/%s/Arm/Bracer/Band" % model, "MeshRenderer")
        held = {"aim": ["Tip", "Shoot Origin"], "tap": ["Tip", "Shoot Origin"], "knife": ["Knife Origin"]}[kind]
        for name in held:
            out.append({"path": "Hand/Animated/" + name, "position": on_side(side, TIP if name == "Tip" else ORIGIN)})
        if kind == "knife":
            out.append({"path": "Hand/Animated/Fake Knife", "position": [0.02, 0.03, 0.16], "rotation": [-12, 6, 0]})
    out += glow_overrides("Hand/Animated/" + model, element)
    out.insert(0, {"path": "Hand", "$type": hand_type, "fields": fields})
    return out


def glow_overrides(model_path, element):
    """The palm glow and the bracer gem of a hand model shine in the element's colour."""
    return [{"path": "%s/Arm/%s" % (model_path, part), "$type": "MeshRenderer",
             "fields": {"_color": ELEMENT_COLORS[element][0]}} for part in ("PalmGlow", "BracerGem")]


def model_overrides(side, hand_type, config_path, config=None):
    """The stand-in's placeholder model gives way to the side's hand model; skins tint its bracer band."""
    model = {"prefab": HAND_MODEL[side], "name": "Hand Model", "rotation": MODEL_ROTATION[side]}
    out = [
        {"path": "StandInHand/Model", "active": False},
        {"path": "StandInHand", "children": [model]},
        {"path": "StandInHand", "$type": hand_type,
         "fields": {"_config": config_path, "_renderer": ref("./Hand Model/Arm/Bracer/Band", "MeshRenderer")}},
    ]
    return out + (glow_overrides("StandInHand/Hand Model", element_id(config)) if config else [])


def aim_position(side):
    """Each hand's own aim starts at the middle of the view, AIM_DISTANCE ahead of the eye."""
    x, y, z = SIDE_POS[side]
    pitch = math.radians(CAMERA_PITCH)
    return [round(-x, 4), round(-math.sin(pitch) * AIM_DISTANCE - y, 4), round(math.cos(pitch) * AIM_DISTANCE - z, 4)]


def rig():
    left, right = controllers("Left"), controllers("Right")
    hands_controller = {
        "$type": "PlayerHandsController",
        "_handsParent": ref("./Hands"),
        "_finalHandsMove": [0, -0.6, -0.2],
        "_centerAim": ref("./Aims/Center Aim"),
        "_centerAimSensitivity": [9, 6],
        "_syncAim": ref("./Aims/Sync Aim"),
        "_syncAimSensitivity": [9, 6],
        "_leftHands": [ref("./Hands/Left/" + c["name"]) for c in left],
        "_rightHands": [ref("./Hands/Right/" + c["name"]) for c in right],
    }
    sides = [obj(side, SIDE_POS[side], children=items) for side, items in (("Left", left), ("Right", right))]
    aims = obj("Aims", children=[
        aim("Center Aim", (0, 0, AIM_DISTANCE), (5, 3, 0)),
        aim("Sync Aim", (0, 0, AIM_DISTANCE), (5, 3, 0)),
    ])
    death = {"$type": "PlayerDeathAnimation", "_virtualCamera": ref("./Death Camera")}
    eye = obj("Eye", (0, EYE_HEIGHT, 0), comps=[hands_controller, death], children=[
        obj("Base Camera", rot=(CAMERA_PITCH, 0, 0), comps=[{"$type": "VirtualCamera", "_priority": 10, "_fieldOfView": 62,
                                                  "_blendTime": 0}]),
        obj("Death Camera", rot=(CAMERA_PITCH, 0, 0), active=False,
            comps=[{"$type": "VirtualCamera", "_priority": 20, "_fieldOfView": 62, "_blendTime": 0.25}]),
        obj("Hands", children=sides),
        aims,
    ])
    ride = {"$type": "AudioSource", "_clip": "sounds/ride_loop.wav", "_playOnAwake": False, "_loop": True, "_volume": 0.5}
    # What enemy shots hit (their guns aim 2 above the body's feet). A trigger: it pushes nothing it passes, and the
    # Player layer touches no walker. The ground check and the hands' rays leave the Player layer out, and a ray
    # from the eye starts inside it, which a ray does not hit.
    hit_box = {"$type": "CapsuleCollider", "_isTrigger": True, "_radius": 0.45, "_height": 2.3, "_center": [0, 1.25, 0]}
    body = obj("Body", layer="Player", comps=[ride, hit_box], children=[eye, obj("Powers", children=powers()), pets.SPAWN_POINT])
    root = obj("Player", layer="Player", comps=[
        {"$type": "PlayerController", "_maxHealth": 100, "_body": ref("./Body"),
         "_splineController": ref("./Spline Controller", "SplineFollower"), "_movementSpeed": 15,
         "_movementSound": ref("./Body", "AudioSource"), "_groundLayers": ["Ground"], "_groundCheckDistance": 2,
         "_deathDelay": 1.1, "_deathAnimation": ref("./Body/Eye", "PlayerDeathAnimation"),
         "_petSpawner": ref("Pet Spawner", "PetSpawner")},
    ], children=[
        obj("Spline Controller", comps=[{"$type": "SplineFollower", "_rotationDamping": 4}]),
        body,
    ])
    return root


def powers():
    """The powers' controllers that stand at the player's side and ride along (they face the route)."""
    out = []
    out.append(super_power.power())
    out.append(cloud_hands.level_controller())
    out += typhoon_hands.powers()
    out += quake_hands.powers()
    # The powers that heal the pet or seek it out reach it through its owner.
    for power in out:
        for comp in power.get("components", []):
            if comp["$type"] in ("ThunderCloudController", "TyphoonController"):
                comp["_petSpawner"] = ref("Pet Spawner", "PetSpawner")
    return out


def hand_area(side):
    lo, hi = (0, 0.5) if side == "Left" else (0.5, 1)
    return obj("%s Hand Area" % side, transform={"$type": "RectTransform", "_anchorMin": [lo, 0], "_anchorMax": [hi, 1],
                                              "_anchoredPosition": [0, 0], "_sizeDelta": [0, 0]},
               comps=[{"$type": "Image", "_color": [1, 1, 1, 0]}, {"$type": "HandInput"}])


def game_canvas():
    return obj("Game Canvas", transform={"$type": "RectTransform"}, comps=[
        {"$type": "Canvas"}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0},
        {"$type": "FullScreenInput", "_inputs": [ref("./Left Hand Area", "HandInput"), ref("./Right Hand Area", "HandInput")]},
    ], children=[hand_area("Left"), hand_area("Right")] + make_level_tips.game_canvas_tips())


# What the first level and the Town's busiest stop create at first use (counted in a level-1-to-4 run with the
# first hands, dark energy and fire): the most of each alive at once, with a little room.
WARM_AT_ONCE = [("prefabs/core/AudioObject.prefab.json", 40, "AutoPooler")]
WARM_OVER_FRAMES = [
    ("prefabs/player/hands/shots/DarkShot.prefab.json", 6), ("prefabs/player/hands/shots/FireShot.prefab.json", 6),
    ("prefabs/fx/impacts/DarkImpact.prefab.json", 8), ("prefabs/fx/impacts/FireImpact.prefab.json", 8),
    ("prefabs/enemies/fx/EnemyDarkMotes.prefab.json", 4), ("prefabs/enemies/fx/EnemyFlames.prefab.json", 4),
    ("prefabs/enemies/fx/EnemyDeathPuff.prefab.json", 4), ("prefabs/world/EnemySpawnFX.prefab.json", 2),
    (ref("Win Screen/Root/Safe Area/Stages/ScoresStage/Coin Flight/Flight Coin"), 15),
]


def pool_warm_up():
    """Pools filled ahead: the sound objects at once (the lobby's buttons click from the first frame), the level's
    shots, impacts, enemy effects and the result coins a few a frame while the start cover is up."""
    def entry(template, count, pooler="GenericPooler"):
        return {"Template": template, "NumberOfObjects": count, "PoolType": pooler}
    return obj("Pool Warm-Up", comps=[
        {"$type": "PoolingPreWarmer", "_cookObjects": [entry(*e) for e in WARM_AT_ONCE]},
        {"$type": "PoolingPreWarmPerFrame", "_objectsPerFrame": 4, "_skipFirstFrames": 2,
         "_cookObjects": [entry(*e) for e in WARM_OVER_FRAMES]},
    ])


def managers():
    order = "configs/levels/LocationOrderConfig.asset.json"
    skins = sorted("configs/skins/%s/%sSkins.asset.json" % (d, d) for d in os.listdir(os.path.join(ASSETS, "configs", "skins"))
                   if os.path.exists(os.path.join(ASSETS, "configs", "skins", d, d + "Skins.asset.json")))
    return obj("Managers", comps=[
        {"$type": "HandsManager", "_handsList": "configs/hands/_HandConfigList.asset.json",
         "_defaultLeftHand": "configs/hands/DarkEnergyHand.asset.json", "_defaultRightHand": "configs/hands/RedHand.asset.json"},
        {"$type": "SkinsManager", "_skinConfigLists": skins},
        {"$type": "FeaturesManager", "_featureConfig": "configs/features/UnlockFeatureConfig.asset.json"},
        {"$type": "PetsManager", "_petsList": "configs/pets/_PetConfigList.asset.json"},
        {"$type": "StatsTracker"},
        {"$type": "SettingsManager", "_gameSettings": "configs/settings/GameSettingsConfig.asset.json"},
        {"$type": "GenericPooler"},
        {"$type": "DynamicObjectsHandler"},
        make_ads.manager(),
        {"$type": "LevelSpawner", "_locationOrderConfig": order,
         "_loadingScreen": ref("Transition Screen/Cover", "ABCanvasFader")},
        {"$type": "LevelProgressHandler", "_locationOrderConfig": order,
         "_mergeOfferUI": ref("Merge Hand Offer", "MergeHandOfferUI")},
        {"$type": "ProjectilesHandler"},
        super_power.controller(),
        # The services start in steps; the launchers join the steps as the services that need them arrive.
        {"$type": "LaunchingManager", "_stepsSequence": purchasing.steps("Managers/" + purchasing.NAME)},
    ], children=[
        purchasing.managers(),
        # Sounds play on pooled sound objects that go back by themselves.
        obj("Sound Pool", comps=[{"$type": "AutoPooler", "AudioObjectTemplate": "prefabs/core/AudioObject.prefab.json"}]),
        pool_warm_up(),
        # The scene's shared templates: the effect enemies appear with, the coin a killed wave enemy drops.
        obj("Templates", comps=[{"$type": "TemplateReferences", "_enemySpawnFX": "prefabs/world/EnemySpawnFX.prefab.json",
                                 "_coin": "prefabs/world/BossCoin.prefab.json"}]),
    ])


SCREENS = "prefabs/ui/screens/"
STAGES = "prefabs/ui/results/"

# The stages each result screen plays, in order: (prefab, stage component).
WIN_STAGES = [("ScoresStage", "ScoresStage"), ("LeaderboardStage", "LeaderboardStage"),
              ("UnlockFeatureStage", "UnlockFeatureStage"), ("UnlockPowerStage", "UnlockPowerStage"),
              ("ChestOfferStage", "ChestOfferStage"), ("PetOfferStage", "PetOfferStage"),
              ("InterstitialAdStage", "InterstitialAdStage")]
SPECIAL_WIN_STAGES = [("ScoresStage", "ScoresStage"), ("RouletteChestOfferStage", "RouletteChestOfferStage"),
                      ("PetOfferStage", "PetOfferStage"), ("InterstitialAdStage", "InterstitialAdStage")]
FAIL_STAGES = [("ReviveStage", "ReviveStage"), ("InterstitialAdAfterFailStage", "InterstitialAdStage"),
               ("ContinueStage", "ContinueStage")]


HANDS_STAGE = "Previews/Hands Preview Stage"


def stage_child(p):
    child = {"prefab": STAGES + p + ".prefab.json", "name": p}
    if p == "UnlockPowerStage":
        # The offered hand is shown on the scene's hand stage.
        child["overrides"] = [{"$type": "UnlockPowerStage", "fields": {"_twoHandsPreview": ref(HANDS_STAGE, "TwoHandsPreview")}}]
    return child


def result_screen(prefab, name, stages):
    children = [stage_child(p) for p, _ in stages]
    return {"prefab": SCREENS + prefab + ".prefab.json", "name": name, "overrides": [
        {"path": "Root/Safe Area/Stages", "children": children},
        {"path": "Root/Safe Area/Stages", "$type": "ScreenStagesPlayer",
         "fields": {"_stages": [ref("./" + p, c) for p, c in stages]}},
    ]}


def screens():
    """The screens over the game: the start cover, the lobby, the in-level HUD, the results and the offers."""
    return [
        {"prefab": SCREENS + "StartLoadingScreen.prefab.json", "name": "Start Loading Screen", "overrides": [
            {"$type": "StartLoadingScreen", "fields": {"_levelSpawner": ref("Managers", "LevelSpawner")}}]},
        {"prefab": SCREENS + "TransitionScreen.prefab.json", "name": "Transition Screen"},
        {"prefab": SCREENS + "LobbyScreen.prefab.json", "name": "Lobby Screen", "overrides": make_labs.lobby_overrides() + make_shop.lobby_overrides() + make_vip.lobby_overrides()},
        {"prefab": SCREENS + "GameScreen.prefab.json", "name": "Game Screen", "overrides": super_power.button_overrides()},
        result_screen("WinScreen", "Win Screen", WIN_STAGES),
        result_screen("FailScreen", "Fail Screen", FAIL_STAGES),
        result_screen("SpecialWinScreen", "Special Win Screen", SPECIAL_WIN_STAGES),
        result_screen("SpecialFailScreen", "Special Fail Screen", FAIL_STAGES),
        {"prefab": SCREENS + "PetShop.prefab.json", "name": "Pet Shop", "overrides": [{"$type": "PetShop", "fields": {
            "_previewChooser": ref("Previews/Pet Preview Stage/Root/Pets", "PetPreviewChooser"),
            "_previewCamera": ref("Previews/Pet Preview Stage", "PetPreviewCamera")}}]},
        {"prefab": "prefabs/ui/offers/MergeHandOffer.prefab.json", "name": "Merge Hand Offer", "overrides": [
            {"$type": "MergeHandOfferUI", "fields": {"_twoHandsPreview": ref(HANDS_STAGE, "TwoHandsPreview")}}]},
        {"prefab": "prefabs/ui/offers/SpecialLevelOffer.prefab.json", "name": "Special Level Offer"},
        make_vip.popup_object(),
    ]


def main():
    write_hand_prefabs()
    objects = [
        # First, so that it hears a debug jump (ForceGoToLevel) before the level handler moves the level index.
        {"prefab": SCREENS + "RateUsScreen.prefab.json", "name": "Rate Us Screen"},
        managers(),
        # The music when the scene is opened by itself; after the start-up scene, its player already plays and
        # this one stands down.
        obj("Music Player", comps=[{"$type": "MusicPlayer"}]),
        # The ears of the scene: the listener rides on the camera (its target), so placed sounds fall off and pan.
        obj("Audio Listener", comps=[{"$type": "AudioSync", "_syncToTransform": ref("Main Camera")}]),
        obj("Main Camera", (0, EYE_HEIGHT, 0), tag="MainCamera", comps=[{"$type": "Camera", "_fieldOfView": 62, "_nearClip": 0.05, "_farClip": 400},
                                                                       {"$type": "AudioSyncTarget"}]),
        rig(),
        game_canvas(),
        pets.pet_spawner(),
        make_analytics.analytics_object(),
    ] + screens()
    objects += make_previews.objects(hand_configs(), ELEMENT_COLORS)
    objects += make_labs.objects(ELEMENT_COLORS, hand_configs())
    objects += make_shop.objects()
    objects += make_ads.objects()
    write_json("scenes/Main.scene.json", {"version": 1, "objects": objects})
    make_level_tips.write_look_at_scene()


if __name__ == "__main__":
    main()
