#!/usr/bin/env python3
"""Writes the result stages and offer popups as prefabs, and the look-at scene that shows them.

Run from the repository root: python3 tools/results/make_results.py

Prefabs go to assets/prefabs/ui/results (the stages of the win and fail screens) and assets/prefabs/ui/offers
(the reward placement and the offer popups); the scene is assets/scenes/tests/results.scene.json. Everything is
laid out on the 1080x1920 reference canvas with the art kit (docs/game/art-style.md).
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
ASSETS = os.path.join(ROOT, "assets")
BOLD = "fonts/DejaVuSans-Bold.ttf"

BUTTON_BORDER = [64, 76, 64, 64]
PANEL_BORDER = [88, 88, 88, 88]
WELL_BORDER = [44, 44, 44, 44]
RIBBON_BORDER = [120, 40, 120, 40]

PLACEMENT = "prefabs/ui/offers/RewardPlacement.prefab.json"


# ---- building blocks -------------------------------------------------------------------------------------------

def rect(anchor_min=(0.5, 0.5), anchor_max=None, pos=(0, 0), size=(100, 100), pivot=None):
    t = {"$type": "RectTransform", "_anchorMin": list(anchor_min), "_anchorMax": list(anchor_max or anchor_min),
         "_anchoredPosition": list(pos), "_sizeDelta": list(size)}
    if pivot is not None:
        t["_pivot"] = list(pivot)
    return t


def fill():
    return rect((0, 0), (1, 1), (0, 0), (0, 0))


def obj(name, transform, components=None, children=None, active=True):
    o = {"name": name, "transform": transform, "components": components or []}
    if children:
        o["children"] = children
    if not active:
        o["active"] = False
    return o


def image(texture=None, border=None, ppu=None, color=None, raycast=False, preserve=False, **extra):
    c = {"$type": "Image", "_raycastTarget": raycast}
    if texture:
        c["_sprite"] = {"texture": texture}
        if border:
            c["_sprite"]["border"] = border
            c["_type"] = "Sliced"
    if ppu:
        c["_pixelsPerUnitMultiplier"] = ppu
    if color:
        c["_color"] = color
    if preserve:
        c["_preserveAspect"] = True
    c.update(extra)
    return c


def label(text, size, color="#FFFFFF", outline=True, title=False, align="MiddleCenter"):
    c = {"$type": "Label", "_text": text, "_font": BOLD, "_fontSize": size, "_alignment": align, "_color": color,
         "_raycastTarget": False, "_wrap": False}
    if outline:
        c.update({"_outlineColor": "#1A1036", "_outlineWidth": 0.035 if title else 0.03,
                  "_shadowColor": "#0B072099", "_shadowOffset": [0, -8 if title else -5]})
    return c


def text_obj(name, text, size, pos=(0, 0), box=(800, 120), color="#FFFFFF", outline=True, title=False,
             anchor=(0.5, 0.5), extra=None):
    comps = [label(text, size, color, outline, title)]
    if extra:
        comps += extra
    return obj(name, rect(anchor, None, pos, box), comps)


def button(name, kind, caption, pos, size=(280, 120), icon=None, caption_size=54, ppu=1.2, active=True, back=False):
    """A kit button; a back button (close, no thanks, a continue that leaves) also answers the Esc key."""
    children = []
    if icon:
        icon_size = int(size[1] * 0.62)
        children.append(obj("Icon", rect((0, 0.5), None, (icon_size * 0.5 + 30, 6), (icon_size, icon_size)),
                            [image(icon, preserve=True)]))
        cap = rect((0, 0), (1, 1), (icon_size * 0.5 + 14, 7), (-(icon_size + 40), -14))
    else:
        cap = rect((0, 0), (1, 1), (0, 7), (-24, -14))
    children.append(obj("Caption", cap, [label(caption, caption_size)]))
    return obj(name, rect((0.5, 0.5), None, pos, size),
               [image(f"ui/button-{kind}.png", BUTTON_BORDER, ppu, raycast=True),
                {"$type": "Button", "_interactable": True, "_disabledColor": "#FFFFFF"},
                {"$type": "ResponseBtn"}] + ([{"$type": "BackKeyBtn"}] if back else []),
               children, active)


def level_title(pos_y=-250):
    return obj("Level", rect((0.5, 1), None, (0, pos_y), (900, 150)),
               [label("LEVEL 12", 104, "#FFD84A", title=True)])


def ribbon(name, text, pos, width=640, anchor=(0.5, 0.5)):
    return obj(name, rect(anchor, None, pos, (width, 156)),
               [image("ui/ribbon.png", RIBBON_BORDER, 1.15)],
               [obj("Title", rect((0, 0), (1, 1), (0, 17), (0, -34)), [label(text, 58)])])


def shine_slot(name, pos, size, content, rays_color="#FFC93399", glow_color="#FFB347"):
    """A well with rays and a glow behind its content, clipped to the slot."""
    w, h = size
    return obj(name, rect((0.5, 0.5), None, pos, size),
               [image("ui/well.png", WELL_BORDER, 0.8)],
               [obj("Clip", rect((0, 0), (1, 1), (0, 0), (-28, -28)), [{"$type": "RectMask2D"}],
                    [obj("Rays", rect(size=(max(w, h) * 1.3, max(w, h) * 1.3)),
                         [image("ui/rays.png", color=rays_color),
                          {"$type": "TweenAnimation", "_kind": "LocalRotation", "_useFrom": True, "_from": [0, 0, 0, 0],
                           "_to": [0, 0, -360, 0], "_duration": 12, "_ease": "Linear", "_loops": -1}])]),
                obj("Shine", rect(size=(min(w, h) * 1.4, min(w, h) * 1.4)), [image("ui/glow.png", color=glow_color)])]
               + content)


def dim():
    return obj("Dim", fill(), [image(color="#0B072099", raycast=True)])


def popup_canvas(name, components, children, order=20):
    return obj(name, fill(), [{"$type": "Canvas", "_overrideSorting": True, "_sortingOrder": order}] + components,
               children)


def placement(name, pos, reason, caption="FREE", skipit_caption="1", size=(440, 150), caption_size=58):
    return {"prefab": PLACEMENT, "name": name,
            "overrides": [
                {"path": "", "$type": "RectTransform", "fields": {"_anchoredPosition": list(pos), "_sizeDelta": list(size)}},
                {"path": "", "$type": "RewardPlacement", "fields": {"_adReason": reason}},
                {"path": "Ad", "$type": "RectTransform", "fields": {"_sizeDelta": list(size)}},
                {"path": "Skipit", "$type": "RectTransform", "fields": {"_sizeDelta": list(size)}},
                {"path": "Ad/Caption", "$type": "Label", "fields": {"_text": caption, "_fontSize": caption_size}},
                {"path": "Skipit/Caption", "$type": "Label", "fields": {"_text": skipit_caption, "_fontSize": caption_size}},
            ]}


def coin_flight(start, destination):
    return obj("Coin Flight", fill(),
               [{"$type": "FlightCoinFX", "_coinTemplate": {"ref": "./Flight Coin"}, "_coinStart": {"ref": start},
                 "_coinDestination": {"ref": destination}, "_attachToTrm": {"ref": "."}, "_startDelay": 0.1,
                 "_durationPerCoin": 0.7, "_coinsToSpawn": 15, "_coinSpawnBatch": 3,
                 "_randomizationOffset": [90, 60]}],
               [obj("Flight Coin", rect(size=(84, 84)),
                    [image("ui/icon-coin.png", preserve=True), *coin_tweens(84, 0.7),
                     {"$type": "FlightCoin", "_tweeners": [{"ref": ".", "component": "ABOffsetTweener"},
                                                           {"ref": ".", "component": "ABCurveRotatorZ"}]}], active=False)])


def coin_tweens(size, flight):
    """Each flying coin pops out of nothing at its start (its offsets grow from zero to its size) and turns a full
    circle on its way; the coin plays both from their start each time it flies."""
    half = size / 2
    return [{"$type": "ABOffsetTweener", "_rectTransform": {"ref": "."}, "_ALeftTop": [0, 0], "_ARightBottom": [0, 0],
             "_BLeftTop": [-half, -half], "_BRightBottom": [-half, -half], "_tweenDuration": 0.12},
            {"$type": "ABCurveRotatorZ", "_target": {"ref": "."}, "_maxAngle": 360, "_duration": flight}]


def write(path, data):
    full = os.path.join(ASSETS, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def prefab(path, root):
    write(path, {"version": 1, "root": root})


# ---- the reward placement --------------------------------------------------------------------------------------

def reward_placement():
    return obj("Reward Placement", rect(size=(440, 150)),
               [{"$type": "RewardPlacement", "_adButton": {"ref": "./Ad"}, "_skipitButton": {"ref": "./Skipit"}}],
               [button("Ad", "play", "FREE", (0, 0), (440, 150), "ui/icon-video.png", 58),
                button("Skipit", "secondary", "1", (0, 0), (440, 150), "ui/icon-skipit.png", 58, active=False)])


# ---- stages ----------------------------------------------------------------------------------------------------

def stage_root(name, components, children):
    return obj(name, fill(), components, children)


def scores_stage():
    coin = obj("Coin", rect(pos=(0, 60), size=(210, 210)), [image("ui/icon-coin.png", preserve=True)])
    reward = obj("Reward", rect(pos=(0, 170), size=(760, 470)), [image("ui/panel.png", PANEL_BORDER)],
                 [shine_slot("Slot", (0, 40), (560, 300), [coin]),
                  obj("Coins", rect(pos=(0, -150), size=(300, 110)),
                      [label("+70", 96), {"$type": "ResizableText", "_text": {"ref": "."}, "_symbolLength": 60}])])
    multiplier = obj("Multiplier", rect(pos=(0, -190), size=(400, 120)), [],
                     [obj("X", rect(pos=(-40, 0), size=(80, 110)), [label("x", 72, "#FFC933")]),
                      obj("Value", rect(pos=(60, 4), size=(160, 120)), [label("10", 104, "#FFC933", title=True)])])
    coins_target = obj("Coins Target", rect((0, 1), None, (140, -110), (84, 84)), [])
    return stage_root("Scores Stage",
                      [{"$type": "ScoresStage", "_levelText": {"ref": "./Level"},
                        "_coinsText": {"ref": "./Reward/Coins"}, "_continueBtn": {"ref": "./Continue"},
                        "_flightCoinFX": {"ref": "./Coin Flight"}, "_multiplierPlacement": {"ref": "./Placement"},
                        "_multiplierText": {"ref": "./Multiplier/Value"}}],
                      [level_title(), ribbon("Ribbon", "COMPLETE!", (0, -430), anchor=(0.5, 1)), reward, multiplier,
                       placement("Placement", (0, -350), "Multiplier", "CLAIM", "CLAIM"),
                       button("Continue", "primary", "CONTINUE", (0, -560), (400, 120), caption_size=46, back=True),
                       coins_target, coin_flight("../Reward/Slot/Coin", "../Coins Target")])


def hand_slot(name, x):
    return obj(name, rect(pos=(x, 40), size=(320, 320)), [image("ui/well.png", WELL_BORDER, 0.8)],
               [obj("Base", rect(size=(230, 230)), [image("ui/icon-hand.png", preserve=True, color="#FFFFFF40")]),
                obj("Fill", rect(size=(230, 230)),
                    [image("ui/icon-hand.png", preserve=True, _type="Filled", _fillMethod="Vertical",
                           _fillAmount=0.5)]),
                obj("Badge", rect((1, 0), None, (-40, 40), (96, 96)), [image("ui/badge.png", preserve=True)],
                    [obj("Plus", rect(size=(52, 52)), [image("ui/icon-plus.png", preserve=True)])])],
               )


def unlock_animation():
    return {"$type": "TweenAnimation", "_kind": "Scale", "_useFrom": True, "_from": [1, 1, 1, 0],
            "_to": [1.15, 1.15, 1, 0], "_duration": 0.35, "_loops": 4, "_loopType": "Yoyo", "_autoPlay": False}


def unlock_feature_stage():
    first = hand_slot("First", -190)
    second = hand_slot("Second", 190)
    first["components"].append(unlock_animation())
    second["components"].append(unlock_animation())
    view = obj("Progress", rect(pos=(0, 150), size=(860, 640)), [image("ui/panel-light.png", PANEL_BORDER)],
               [ribbon("Header", "NEW HANDS", (0, 50), 600, anchor=(0.5, 1)), first, second,
                obj("Well", rect(pos=(0, -220), size=(300, 100)), [image("ui/well.png", WELL_BORDER, 0.8)],
                    [obj("Percent", fill(), [label("50%", 64)])])])
    view["components"].append({"$type": "UnlockFeatureUI",
                               "_firstIcon": {"ref": "./First/Base"},
                               "_firstProgressImage": {"ref": "./First/Fill"},
                               "_firstUnlockAnimation": {"ref": "./First", "component": "TweenAnimation"},
                               "_secondIcon": {"ref": "./Second/Base"},
                               "_secondProgressImage": {"ref": "./Second/Fill"},
                               "_secondUnlockAnimation": {"ref": "./Second", "component": "TweenAnimation"},
                               "_progressText": {"ref": "./Well/Percent"}})
    return stage_root("Unlock Feature Stage",
                      [{"$type": "UnlockFeatureStage", "_levelText": {"ref": "./Level"},
                        "_unlockFeatureUI": {"ref": "./Progress"}, "_unlockPlacement": {"ref": "./Placement"},
                        "_noThanksBtn": {"ref": "./No Thanks"}, "_continueBtn": {"ref": "./Continue"},
                        "_tryHandBtn": {"ref": "./Try Hand"}, "_isFirstFeature": True}],
                      [level_title(), view,
                       placement("Placement", (0, -330), "UnlockHand", "GET NOW", "GET NOW", caption_size=50),
                       button("No Thanks", "primary", "NO THANKS", (0, -520), (400, 120), caption_size=46, back=True),
                       button("Continue", "primary", "CONTINUE", (0, -330), (400, 120), caption_size=46, active=False,
                              back=True),
                       button("Try Hand", "play", "TRY IT", (0, -330), (440, 150), "ui/icon-play.png", 58,
                              active=False)])


def unlock_power_stage():
    slot = shine_slot("Slot", (0, 70), (460, 360),
                      [hands_picture(rect(size=(460, 288))),
                       obj("Hand", rect(size=(260, 260)), [image("ui/icon-hand.png", preserve=True)])])
    window = obj("Window", rect(pos=(0, 150), size=(760, 680)), [image("ui/panel-light.png", PANEL_BORDER)],
                 [ribbon("Header", "KEEP THIS HAND?", (0, 50), 680, anchor=(0.5, 1)), slot,
                  obj("Info", rect(pos=(0, -190), size=(680, 60)),
                      [label("It is yours only for this level", 34, "#7A6AA8", outline=False)])])
    return stage_root("Unlock Power Stage",
                      [{"$type": "UnlockPowerStage", "_acceptPlacement": {"ref": "./Placement"},
                        "_rejectBtn": {"ref": "./No Thanks"}, "_bgSprite": {"ref": "./Window/Slot"},
                        "_handIcon": {"ref": "./Window/Slot/Hand"}}],
                      [window, placement("Placement", (0, -360), "UnlockHand", "KEEP", "KEEP"),
                       button("No Thanks", "primary", "NO THANKS", (0, -560), (400, 120), caption_size=46, back=True)])


def revive_stage():
    timer = obj("Timer", rect(pos=(0, 90), size=(320, 320)), [],
                [obj("Track", fill(), [{"$type": "Shape", "_kind": "Circle", "_color": "#1E1648"}]),
                 obj("Fill", rect(size=(300, 300)),
                     [image("ui/button-round-gold.png", _type="Filled", _fillMethod="Radial360", _fillOrigin=2,
                            _fillAmount=1.0)]),
                 obj("Face", rect(size=(220, 220)), [{"$type": "Shape", "_kind": "Circle", "_color": "#33277D"}]),
                 obj("Seconds", rect(size=(220, 200)), [label("5", 140, title=True)])])
    timer["components"].append({"$type": "TimerUI", "_timerImage": {"ref": "./Fill"},
                                "_timerText": {"ref": "./Seconds"}})
    proposal = obj("Proposal", rect(pos=(0, 120), size=(760, 760)), [image("ui/panel.png", PANEL_BORDER)],
                   [ribbon("Header", "REVIVE?", (0, 50), 560, anchor=(0.5, 1)), timer,
                    obj("Info", rect(pos=(0, -120), size=(680, 60)),
                        [label("Go on from where you fell", 36)]),
                    placement("Placement", (0, -250), "Revive", "REVIVE", "REVIVE"),
                    button("No Thanks", "primary", "NO THANKS", (0, -520), (400, 120), caption_size=46, back=True)])
    proposal["components"].append({"$type": "ProposalUI", "_timerUI": {"ref": "./Timer"},
                                   "_acceptPlacement": {"ref": "./Placement"}, "_rejectBtn": {"ref": "./No Thanks"},
                                   "_adShowReason": "Revive"})
    return stage_root("Revive Stage",
                      [{"$type": "ReviveStage", "_reviveUI": {"ref": "./Proposal"}, "_levelText": {"ref": "./Level"}}],
                      [level_title(), proposal])


def continue_stage():
    return stage_root("Continue Stage",
                      [{"$type": "ContinueStage", "_continueBtn": {"ref": "./Continue"},
                        "_levelText": {"ref": "./Level"}}],
                      [level_title(), ribbon("Ribbon", "LEVEL FAILED", (0, -430), 680, anchor=(0.5, 1)),
                       obj("Icon", rect(pos=(0, 120), size=(300, 300)), [image("ui/icon-close.png", preserve=True)]),
                       button("Continue", "primary", "CONTINUE", (0, -400), (440, 140), caption_size=50, back=True)])


def interstitial_stage(after_fail):
    return stage_root("Interstitial Ad Stage",
                      [{"$type": "InterstitialAdStage", "_showAdDelay": 0.5, "_isAfterFail": after_fail,
                        "_rateUsConfig": "configs/rateus/RateUsConfig.asset.json"}], [])


def pet_offer_stage():
    return stage_root("Pet Offer Stage", [{"$type": "PetOfferStage"}], [])


# ---- offers ----------------------------------------------------------------------------------------------------

def window(children, size=(700, 780), pos=(0, 0)):
    return obj("Window", rect(pos=pos, size=size), [],
               [obj("Glow", rect(pos=(0, 40), size=(1150, 1150)), [image("ui/glow.png", color="#FFD86A55")]),
                obj("Panel", rect(size=size), [image("ui/panel-light.png", PANEL_BORDER)], children)])


# The hand stage's render texture (the main scene's hand stage draws into it while a screen shows it).
HANDS_TEXTURE = "textures/previews/hands.rendertexture.json"


def hands_picture(transform):
    return obj("Hands Picture", transform, [{"$type": "RawImage", "_texture": HANDS_TEXTURE, "_raycastTarget": False}])


def merge_hand_offer():
    hand = obj("Hand", rect(size=(240, 240)), [image("ui/icon-hand.png", preserve=True)])
    slot = obj("Slot", rect(pos=(0, 90), size=(480, 320)), [image("ui/well.png", WELL_BORDER, 0.8)],
               [obj("Background", fill(), []), hands_picture(rect(size=(480, 300))), hand,
                obj("Element", rect(pos=(120, -90), size=(100, 100)),
                    [image("ui/element-gravity.png", preserve=True)])])
    root = obj("Root", fill(), [],
               [dim(), window([ribbon("Header", "SUPER HAND", (0, 50), 620, anchor=(0.5, 1)), slot,
                               obj("Info", rect(pos=(0, -115), size=(620, 60)),
                                   [label("Merge it now and play with it", 34, "#7A6AA8", outline=False)]),
                               placement("Placement", (0, -240), "MergeHand", "MERGE", "MERGE")]),
                obj("Reject Row", rect(pos=(0, -560), size=(400, 120)), [],
                    [button("No Thanks", "primary", "NO THANKS", (0, 0), (400, 120), caption_size=46, back=True)])])
    back = obj("Popup Back", fill(), [],
               [obj("Clip", rect((0, 0), (1, 1), (0, 0), (-28, -28)), [{"$type": "RectMask2D"}],
                    [obj("Rays", rect(size=(640, 640)), [image("ui/rays.png", color="#B69BFF99"),
                     {"$type": "TweenAnimation", "_kind": "LocalRotation", "_useFrom": True, "_from": [0, 0, 0, 0],
                      "_to": [0, 0, -360, 0], "_duration": 12, "_ease": "Linear", "_loops": -1}])]),
                obj("Shine", rect(size=(420, 420)), [image("ui/glow.png", color="#A58CFF")])], active=False)
    return popup_canvas("Merge Hand Offer",
                        [{"$type": "MergeHandOfferUI", "_root": {"ref": "./Root"},
                          "_acceptPlacement": {"ref": "./Root/Window/Panel/Placement"},
                          "_rejectBtn": {"ref": "./Root/Reject Row/No Thanks"},
                          "_popupBackTemplate": {"ref": "./Popup Back"},
                          "_handsCratConfig": "configs/craft/HandsCraftConfig.asset.json",
                          "_handIcon": {"ref": "./Root/Window/Panel/Slot/Hand"},
                          "_previewBackground": {"ref": "./Root/Window/Panel/Slot/Background"}}],
                        [root, back])


def special_level_offer():
    slot = shine_slot("Slot", (0, 90), (480, 320),
                      [obj("Star", rect(size=(220, 220)), [image("ui/star.png", preserve=True)])],
                      rays_color="#FF7A7A99", glow_color="#FF7A7A")
    popup = obj("Popup", rect(size=(700, 780)), [],
                [obj("Glow", rect(pos=(0, 40), size=(1150, 1150)), [image("ui/glow.png", color="#FF7A7A44")]),
                 obj("Panel", rect(size=(700, 780)), [image("ui/panel-light.png", PANEL_BORDER)],
                     [ribbon("Header", "BONUS LEVEL", (0, 50), 620, anchor=(0.5, 1)), slot,
                      obj("Info", rect(pos=(0, -115), size=(620, 60)),
                          [label("Play it for a big reward", 34, "#7A6AA8", outline=False)]),
                      placement("Placement", (0, -240), "SpecialLevel", "PLAY", "PLAY")]),
                 obj("Reject Row", rect(pos=(0, -560), size=(400, 120)), [],
                     [button("No Thanks", "primary", "NO THANKS", (0, 0), (400, 120), caption_size=46, back=True)])])
    # The dimming fades in to full alpha, so its depth comes from the group above it.
    fade = obj("Dim", fill(), [{"$type": "CanvasGroup", "_alpha": 0.6}],
               [obj("Fade", fill(), [image(color="#0B0720", raycast=True)])])
    root = obj("Root", fill(), [], [fade, popup])
    return popup_canvas("Special Level Offer",
                        [{"$type": "SpecialLevelOfferUI", "_root": {"ref": "./Root"},
                          "_acceptPlacement": {"ref": "./Root/Popup/Panel/Placement"},
                          "_rejectBtn": {"ref": "./Root/Popup/Reject Row/No Thanks"},
                          "_bgImage": {"ref": "./Root/Dim/Fade"}, "_popup": {"ref": "./Root/Popup"}}],
                        [root])


def purchase_offer():
    gems = [obj("Gem " + str(i), rect(pos=(x, y), size=(s, s)), [image("ui/icon-skipit.png", preserve=True)])
            for i, (x, y, s) in enumerate([(-90, -20, 150), (90, -20, 150), (0, 40, 190)])]
    slot = shine_slot("Slot", (0, 90), (480, 320), gems, rays_color="#FF8AD099", glow_color="#FF8AD0")
    root = obj("Root", fill(), [],
               [dim(), window([ribbon("Header", "SPECIAL OFFER", (0, 50), 640, anchor=(0.5, 1)), slot,
                               obj("Info", rect(pos=(0, -115), size=(620, 60)),
                                   [label("10 Skipits", 54, "#3B2A86", outline=False)]),
                               button("Buy", "gold", "$1.99", (0, -240), (440, 150), caption_size=58)]),
                obj("Close", rect(pos=(320, 300), size=(104, 104)),
                    [image("ui/icon-close.png", raycast=True, preserve=True), {"$type": "Button"},
                     {"$type": "BackKeyBtn"}])])
    return popup_canvas("Purchase Offer",
                        [{"$type": "PurchaseOfferUI",
                          "_offer": "configs/purchasing/offers/SkipitsSmallOffer.asset.json",
                          "_root": {"ref": "./Root"}, "_priceText": {"ref": "./Root/Window/Panel/Buy/Caption"},
                          "_acceptBtn": {"ref": "./Root/Window/Panel/Buy"}, "_rejectBtn": {"ref": "./Root/Close"}}],
                        [root])


# ---- the look-at scene -----------------------------------------------------------------------------------------

STAGES = [
    ("results/ScoresStage", scores_stage),
    ("results/UnlockFeatureStage", unlock_feature_stage),
    ("results/UnlockPowerStage", unlock_power_stage),
    ("results/ReviveStage", revive_stage),
    ("results/ContinueStage", continue_stage),
    ("results/InterstitialAdStage", lambda: interstitial_stage(False)),
    ("results/InterstitialAdAfterFailStage", lambda: interstitial_stage(True)),
    ("results/PetOfferStage", pet_offer_stage),
]

OFFERS = [
    ("offers/RewardPlacement", reward_placement),
    ("offers/MergeHandOffer", merge_hand_offer),
    ("offers/SpecialLevelOffer", special_level_offer),
    ("offers/PurchaseOffer", purchase_offer),
]


def look_at_scene():
    shown = ["ScoresStage", "UnlockFeatureStage", "UnlockPowerStage", "ReviveStage", "ContinueStage"]
    children = [obj("Background", fill(), [image("ui/background.png")])]
    items = []
    for name in shown:
        children.append({"prefab": f"prefabs/ui/results/{name}.prefab.json", "name": name})
        items.append({"ref": f"Canvas/{name}"})
    for name in ["MergeHandOffer", "SpecialLevelOffer", "PurchaseOffer"]:
        children.append({"prefab": f"prefabs/ui/offers/{name}.prefab.json", "name": name})
        items.append({"ref": f"Canvas/{name}/Root"})
    canvas = obj("Canvas", rect(), [{"$type": "Canvas"}, {"$type": "CanvasScaler"}], children)
    del canvas["transform"]["_anchorMin"], canvas["transform"]["_anchorMax"]
    del canvas["transform"]["_anchoredPosition"], canvas["transform"]["_sizeDelta"]
    driver = {"name": "Showcase", "components": [{"$type": "ResultsShowcase", "_items": items, "_framesPerItem": 60}]}
    camera = {"name": "Main Camera", "tag": "MainCamera", "components": [{"$type": "Camera"}]}
    pooler = {"name": "Pooler", "components": [{"$type": "GenericPooler"}]}
    # The publisher layer's service object answers the rules' advertisements, so the buttons here open them.
    layer = {"prefab": "prefabs/publisher/OrrinSDK.prefab.json", "name": "OrrinSDK", "active": True}
    ads = {"name": "Ads", "components": [{"$type": "AdsManager"}]}
    return {"version": 1, "objects": [camera, pooler, layer, ads, canvas, driver]}


def main():
    for path, make in STAGES + OFFERS:
        prefab(f"prefabs/ui/{path}.prefab.json", make())
    write("scenes/tests/results.scene.json", look_at_scene())


if __name__ == "__main__":
    main()
