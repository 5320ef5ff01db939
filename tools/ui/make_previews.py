#!/usr/bin/env python3
"""The preview stages of the main scene: the hands and the pets that menus show, each drawn by its own camera into a
render texture with a transparent background.

tools/main/make_main.py appends objects(...) to the main scene. The stages stand far below the world, where no
other camera looks and nothing else is: the pet stage holds one preview of every pet, the hand stage a left and a
right chooser with one preview of every hand configuration in its element's look. The hand stage also carries
the canvas that shows its picture (over its background image); the pet stage's picture is shown by whoever turns
the stage on: the pet offer, a popup over the win screen (prefabs/ui/offers/PetOffer.prefab.json, with the
backdrop it puts behind the pet) that this module also writes, with the render textures, the hand preview's
clips and the look-at scene scenes/tests/previews.scene.json.
Run tools/main/make_main.py to rewrite the main scene.
"""
import json
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
sys.path.insert(0, os.path.join(ROOT, "tools", "pets"))
sys.path.insert(0, os.path.join(ROOT, "tools", "results"))
import make_pet_models as pets  # noqa: E402
import make_results as ui  # noqa: E402

# Far below the world: the level's cameras never see this deep and the stages' own cameras see nothing else.
STAGES_POSITION = [0, -600, 0]
PET_TEXTURE = "textures/previews/pet.rendertexture.json"
HANDS_TEXTURE = ui.HANDS_TEXTURE
HAND_MODEL = {"Left": "prefabs/player/HandModelLeft.prefab.json", "Right": "prefabs/player/HandModelRight.prefab.json"}
ANIMS = "animations/previews"
GLOW_MATERIAL = "materials/projectiles/white_glow.asset.json"
# The hand whose preview plays its effect on an animation event.
LIMBS_REMOVING = "LimbsRemovingHand"
# How big a pet shows on its stage: every pet is scaled to stand this tall, or less where it would reach out
# further than PET_SHOWN_REACH from its middle, so each fills the picture alike.
PET_SHOWN_HEIGHT = 0.85
PET_SHOWN_REACH = 0.85


def pet_scale(n):
    return round(min(PET_SHOWN_HEIGHT / pets.HEIGHT[n], PET_SHOWN_REACH / pets.REACH[n]), 4)


def write_json(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def node(name, pos=None, rot=None, comps=None, children=None, scale=None, active=None):
    o = {"name": name}
    if active is not None:
        o["active"] = active
    if pos is not None:
        o["position"] = [round(x, 4) for x in pos]
    if rot is not None:
        o["rotation"] = [round(x, 3) for x in rot]
    if scale is not None:
        o["scale"] = [round(x, 4) for x in scale]
    o["components"] = comps or []
    if children:
        o["children"] = children
    return o


def camera(texture, pos, rot, fov, far=8):
    """A stage camera: draws into its texture over a transparent background."""
    return node("Camera", pos, rot, comps=[{"$type": "Camera", "_fieldOfView": fov, "_nearClip": 0.05, "_farClip": far,
                                             "_clearMode": "SolidColor", "_background": "#00000000",
                                             "_targetTexture": texture}])


# ---------------------------------------------------------------- pets


def pet_stage():
    previews = []
    for n in range(1, pets.COUNT + 1):
        previews.append({"prefab": pets.preview_path(n), "name": f"Pet_{n}", "active": False,
                         "position": [0, 0, 0], "rotation": [0, 150, 0], "scale": [pet_scale(n)] * 3})
    chooser = node("Pets", comps=[{"$type": "PetPreviewChooser",
                                   "_allPreviews": [ref(f"./Pet_{n}", "PetPreview") for n in range(1, pets.COUNT + 1)]}],
                   children=previews)
    root = node("Root", children=[
        camera(PET_TEXTURE, *PET_CAMERA),
        chooser,
        node("Background", (0, 0, 1.2)),
    ])
    return node("Pet Preview Stage", comps=[{
        "$type": "PetPreviewCamera", "_root": ref("./Root"), "_previewChooser": ref("./Root/Pets", "PetPreviewChooser"),
        "_addBackgroundGOParent": ref("./Root/Background")}], children=[root])


# ---------------------------------------------------------------- hands

# The hands stand upright, fingers up and palms to the camera, turned a little toward each other.
HAND_ROTATION = {"Left": [-80, 180 - 14, 0], "Right": [-80, 180 + 14, 0]}
HAND_X = {"Left": -0.13, "Right": 0.13}
# Where the stages' cameras stand, how they turn and their field of view: each frame its models whole, from the
# fingertips to the bracers (the sleeves run out of the picture) and from the ears to the feet.
HANDS_CAMERA = ((0, 0.04, -0.7), (0, 0, 0), 34)
PET_CAMERA = ((0, 0.75, -2.6), (9, 0, 0), 30)


def element_of(config):
    return os.path.basename(config["_element"]).split(".")[0]


def hand_model(side, colour):
    """The side's hand model, its palm glow and bracer gem in the element's colour."""
    return {"prefab": HAND_MODEL[side], "name": "Hand Model", "overrides": [
        {"path": f"Arm/{part}", "$type": "MeshRenderer", "fields": {"_color": colour}} for part in ("PalmGlow", "BracerGem")]}


def palm_orb(colour):
    """A ball of the element glowing in front of the palm."""
    return node("Orb", (0, -0.05, 0.1), scale=(0.05, 0.05, 0.05), comps=[
        {"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [GLOW_MATERIAL], "_color": colour,
         "_shadowCasting": "Off"}])


def burst(light, dark):
    """The effect the limbs-removing preview plays on each shoot event: a spray of sparks from the fingertips."""
    return {"$type": "ParticleSystem", "_materials": [GLOW_MATERIAL],
            "_main": {"Duration": 0.3, "Looping": False, "PlayOnAwake": False,
                      "StartLifetime": {"Mode": "TwoConstants", "Min": 0.2, "Max": 0.35},
                      "StartSpeed": {"Mode": "TwoConstants", "Min": 0.15, "Max": 0.35},
                      "StartSize": {"Mode": "TwoConstants", "Min": 0.012, "Max": 0.025}, "StartColor": "#FFFFFF",
                      "SimulationSpace": "Local", "MaxParticles": 40},
            "_emission": {"RateOverTime": {"Max": 0.0}, "Bursts": [{"Time": 0, "Count": 24}]},
            "_shape": {"Shape": "Cone", "Radius": 0.02, "Angle": 35},
            "_useAutoRandomSeed": False, "_randomSeed": 11,
            "_sizeOverLifetime": {"Enabled": True},
            "_colorOverLifetime": {"Enabled": True, "Color": {"Keys": [
                {"Time": 0, "Color": "#FFFFFF"}, {"Time": 0.3, "Color": light}, {"Time": 1, "Color": dark + "00"}]}}}


def preview_hand(side, hand_id, config_path, config, colours):
    light, dark = colours[element_of(config)]
    model = hand_model(side, light)
    children = [palm_orb(light)]
    comps = [{"$type": "PreviewHand", "_config": config_path}]
    if hand_id == LIMBS_REMOVING:
        children.append(node("Cut", (0, 0, 0.22), comps=[burst(light, dark)]))
        comps = [{"$type": "Animator", "_controller": f"{ANIMS}/limbs_removing.controller.asset.json"},
                 {"$type": "ShootAnimationEvents"},
                 {"$type": "LimbsRemovingPreview", "_config": config_path,
                  "_shootEvents": ref(".", "ShootAnimationEvents"), "_particles": [ref("./Cut", "ParticleSystem")]}]
    return node(hand_id, rot=HAND_ROTATION[side], comps=comps, active=False, children=[model] + children)


def empty_hand(side):
    """Shown when no hand is chosen: the bare hand, its glow dimmed."""
    return node("Empty Hand", rot=HAND_ROTATION[side], active=False, children=[hand_model(side, "#5E5E72")])


def hand_chooser(side, configs, colours):
    hands = [preview_hand(side, i, p, c, colours) for i, p, c in configs]
    x = HAND_X[side]
    return node(side, (x, 0, 0), comps=[{
        "$type": "PreviewHandChooser", "_emptyHand": ref("./Empty Hand"),
        "_hands": [ref("./" + h["name"]) for h in hands],
        "_normalLocalPos": [x, 0, 0], "_selectedLocalPos": [x, 0.03, -0.08], "_animDuration": 0.25,
    }], children=[empty_hand(side)] + hands)


def rect(anchor_min, anchor_max, pos=(0, 0), size=(0, 0)):
    return {"$type": "RectTransform", "_anchorMin": list(anchor_min), "_anchorMax": list(anchor_max),
            "_anchoredPosition": list(pos), "_sizeDelta": list(size)}


def hands_display():
    """The canvas of the hand stage's background picture (off unless a user turns it on). Each user of the stage
    shows the hands' picture itself, where its layout has room for it (make_results.hands_picture)."""
    display = node("Display", comps=[{"$type": "Canvas", "_sortingOrder": 35},
                                     {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}],
                   children=[
                       node("Background Image", comps=[{"$type": "Image", "_sprite": {"texture": "ui/background.png"},
                                                        "_raycastTarget": False}], active=False),
                   ])
    display["transform"] = {"$type": "RectTransform"}
    display["children"][0]["transform"] = rect((0, 0), (1, 1))
    return display


def hands_stage(configs, colours):
    root = node("Root", children=[
        camera(HANDS_TEXTURE, *HANDS_CAMERA, far=4),
        hand_chooser("Left", configs, colours),
        hand_chooser("Right", configs, colours),
        node("Background", (0, 0, 0.5)),
        hands_display(),
    ])
    return node("Hands Preview Stage", (3, 0, 0), comps=[{
        "$type": "TwoHandsPreview", "_root": ref("./Root"), "_bgImage": ref("./Root/Display/Background Image", "Image"),
        "_leftHandChooser": ref("./Root/Left", "PreviewHandChooser"),
        "_rightHandChooser": ref("./Root/Right", "PreviewHandChooser"),
        "_addBackgroundGOParent": ref("./Root/Background")}], children=[root])


# ---------------------------------------------------------------- assets


def curve(path, prop, keys):
    return {"_path": path, "_property": prop, "_curve": {"_keys": [
        {"_time": t, "_value": v, "_inTangent": 0.0, "_outTangent": 0.0} for t, v in keys]}}


def write_assets():
    write_json(PET_TEXTURE, {"version": 1, "width": 512, "height": 512})
    write_json(HANDS_TEXTURE, {"version": 1, "width": 768, "height": 480})
    # The limbs-removing hand winds up and slashes down every 1.6 s; the slash raises the shoot event.
    clip = {"version": 1, "$type": "AnimationClip", "_length": 1.6, "_loop": True, "_curves": [
        curve("Hand Model", "rotation.x", [(0, 0), (0.5, -18), (0.65, 22), (1.0, 0), (1.6, 0)]),
        curve("Hand Model", "position.z", [(0, 0), (0.5, -0.02), (0.65, 0.03), (1.0, 0), (1.6, 0)]),
    ], "_events": [{"_time": 0.62, "_function": "Shoot"}]}
    write_json(f"{ANIMS}/limbs_removing_slash.clip.asset.json", clip)
    write_json(f"{ANIMS}/limbs_removing.controller.asset.json", {
        "version": 1, "$type": "AnimatorController", "_parameters": [],
        "_layers": [{"_name": "Base", "_defaultState": "Slash", "_states": [
            {"_name": "Slash", "_clip": f"{ANIMS}/limbs_removing_slash.clip.asset.json"}]}]})


# The hands the look-at scene shows, in pairs: (left, right).
LOOK_AT_HANDS = [("RedHand", "IceHand"), ("AcidHand", LIMBS_REMOVING)]
# A colour no preview draws: the look-at scene's backdrop, which shows through the pictures' transparent parts.
LOOK_AT_BACKDROP = "#FF00FF"


def look_at_scene(hand_configs, element_colours):
    """Every pet and a few hand pairs, each on a small stage of its own drawing into its own texture, shown in a
    grid of pictures over a plain backdrop: 3 across, 4 down (the pets first, then the hands)."""
    by_id = {i: (i, p, c) for i, p, c in hand_configs}
    cells = []
    for n in range(1, pets.COUNT + 1):
        cells.append([camera(None, *PET_CAMERA),
                      {"prefab": pets.preview_path(n), "name": f"Pet_{n}", "rotation": [0, 150, 0],
                       "scale": [pet_scale(n)] * 3}])
    for left, right in LOOK_AT_HANDS:
        hands = []
        for side, hand_id in (("Left", left), ("Right", right)):
            h = preview_hand(side, *by_id[hand_id], element_colours)
            h["active"] = True
            hands.append(node(side, (HAND_X[side], 0, 0), children=[h]))
        cells.append([camera(None, *HANDS_CAMERA, far=4)] + hands)
    stages, pictures = [], []
    for i, children in enumerate(cells):
        texture = f"textures/tests/preview_{i}.rendertexture.json"
        write_json(texture, {"version": 1, "width": 256, "height": 256})
        children[0]["components"][0]["_targetTexture"] = texture
        stages.append(node(f"Stage {i}", (i * 10, -600, 0), children=children))
        col, row = i % 3, i // 3
        picture = node(f"Picture {i}", comps=[{"$type": "RawImage", "_texture": texture, "_raycastTarget": False}])
        picture["transform"] = rect((0, 1), (0, 1), (30 + 360 * col + 150, -(120 + 440 * row + 150)), (300, 300))
        pictures.append(picture)
    backdrop = node("Backdrop", comps=[{"$type": "Image", "_color": LOOK_AT_BACKDROP, "_raycastTarget": False}])
    backdrop["transform"] = rect((0, 0), (1, 1))
    canvas = node("Canvas", comps=[{"$type": "Canvas"}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}],
                  children=[backdrop] + pictures)
    canvas["transform"] = {"$type": "RectTransform"}
    env = node("Environment", comps=[{"$type": "RenderEnvironment", "_skyMode": "Color", "_skyColor": "#3A2A86",
                                      "_ambientLight": "#5A5478", "_fog": False}])
    sun = node("Sun", rot=(50, -30, 0), comps=[{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD",
                                                "_intensity": 1.0}])
    screen = node("Main Camera", comps=[{"$type": "Camera", "_clearMode": "SolidColor", "_background": "#000000"}])
    screen["tag"] = "MainCamera"
    return {"version": 1, "objects": [screen, env, sun] + stages + [canvas]}


# ---------------------------------------------------------------- the pet offer

PET_OFFER = "prefabs/ui/offers/PetOffer.prefab.json"
PET_OFFER_BACKDROP = "prefabs/ui/offers/PetOfferBackdrop.prefab.json"


def pet_offer_backdrop():
    """Behind the pet on the preview stage: a round sticker in the pets' colours with a ring of dots turning on it."""
    disc = node("Disc", (0, 0.45, 0), (90, 0, 0), scale=(1.25, 0.01, 1.25), comps=[
        {"$type": "MeshRenderer", "_shape": "Cylinder", "_materials": [pets.mat("backdrop_disc")], "_shadowCasting": "Off"}])
    dots = [node(f"Dot{i}", (0.56 * math.cos(2 * math.pi * i / 12), 0.56 * math.sin(2 * math.pi * i / 12), -0.02),
                 scale=(0.07, 0.07, 0.02), comps=[{"$type": "MeshRenderer", "_shape": "Sphere",
                                                   "_materials": [pets.mat("backdrop_rim")], "_shadowCasting": "Off"}])
            for i in range(12)]
    ring = node("Ring", (0, 0.45, -0.01), comps=[
        {"$type": "TweenAnimation", "_kind": "LocalRotation", "_useFrom": True, "_from": [0, 0, 0, 0],
         "_to": [0, 0, -360, 0], "_duration": 16, "_ease": "Linear", "_loops": -1}], children=dots)
    return {"version": 1, "root": node("Pet Offer Backdrop", children=[disc, ring])}


def pet_offer():
    """The popup over the win screen offering the pet found in the level: its preview in a slot, a GET placement
    (a rewarded video, or a Skipit) and NO THANKS."""
    picture = ui.obj("Pet", ui.rect(size=(580, 580)), [{"$type": "RawImage", "_texture": PET_TEXTURE, "_raycastTarget": False}])
    slot = ui.obj("Slot", ui.rect(pos=(0, 130), size=(620, 620)), [ui.image("ui/well.png", ui.WELL_BORDER, 0.8)], [picture])
    panel = [ui.ribbon("Header", "NEW PET", (0, 50), 680, anchor=(0.5, 1)), slot,
             ui.obj("Info", ui.rect(pos=(0, -240), size=(760, 60)),
                    [ui.label("You found it in this level!", 40, "#7A6AA8", outline=False)]),
             ui.placement("Placement", (0, -390), "GetPet", "GET", "GET", (480, 160), 62)]
    root = ui.obj("Root", ui.fill(), [], [
        ui.dim(), ui.window(panel, size=(860, 1140)),
        ui.obj("Reject Row", ui.rect(pos=(0, -720), size=(400, 120)), [],
               [ui.button("No Thanks", "primary", "NO THANKS", (0, 0), (400, 120), caption_size=46, back=True)])])
    return {"version": 1, "root": ui.popup_canvas("Pet Offer", [{
        "$type": "PetOfferUI", "_root": ref("./Root"),
        "_popupBackTemplate": PET_OFFER_BACKDROP,
        "_acceptPlacement": ref("./Root/Window/Panel/Placement", "RewardPlacement"),
        "_rejectBtn": ref("./Root/Reject Row/No Thanks", "Button"),
        "_showDelay": 0.5, "_animDuration": 0.25},
        # a canvas of its own in the scene: laid out on the reference canvas like the screens
        {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}], [root], order=40)}


def objects(hand_configs, element_colours):
    """The preview stages for the main scene; hand_configs is (id, asset path, fields) of every hand configuration,
    element_colours the light and dark colour of every element."""
    write_assets()
    write_json("scenes/tests/previews.scene.json", look_at_scene(hand_configs, element_colours))
    write_json(PET_OFFER_BACKDROP, pet_offer_backdrop())
    write_json(PET_OFFER, pet_offer())
    return [node("Previews", STAGES_POSITION, children=[pet_stage(), hands_stage(hand_configs, element_colours)]),
            {"prefab": PET_OFFER, "name": "Pet Offer", "overrides": [{"$type": "PetOfferUI", "fields": {
                "_petPreviewCamera": ref("Previews/Pet Preview Stage", "PetPreviewCamera")}}]}]
