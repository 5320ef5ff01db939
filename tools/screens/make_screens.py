#!/usr/bin/env python3
"""Writes the screen prefabs under assets/prefabs/ui/screens and the look-at scene scenes/tests/screens.scene.json.

Run from the repository root: python3 tools/screens/make_screens.py
Each screen is its own screen-space canvas on the 1080x1920 reference. The counters, the keys, the level bar, the
location bar and the boss alert are taken from the widgets look-at scene, the lobby's title and bottom bar from the
lobby sample, so the screens keep their look. Running it again writes the same files.
"""
import copy
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_chests  # noqa: E402
import make_pet_screens  # noqa: E402
import make_rate_us  # noqa: E402
import make_settings  # noqa: E402
import make_vip  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
OUT = "prefabs/ui/screens/"
BOLD = "fonts/DejaVuSans-Bold.ttf"

# Canvas order: the HUD under the lobby, the result screens over both, the start cover over everything.
ORDER = {"GameScreen": 10, "LobbyScreen": 20, "Result": 30, "TransitionScreen": 90, "StartLoadingScreen": 100}
FADE_SPEED = 4  # alpha a second: a quarter-second fade


def load(rel):
    with open(os.path.join(ASSETS, rel)) as f:
        return json.load(f)


def write_json(rel, data):
    path = os.path.join(ASSETS, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        f.write(json.dumps(data, indent=1) + "\n")


def find(o, name):
    if o.get("name") == name:
        return o
    for c in o.get("children", []):
        r = find(c, name)
        if r:
            return r
    return None


WIDGETS = [o for o in load("scenes/tests/widgets.scene.json")["objects"] if o["name"] == "Canvas"][0]
LOBBY = load("scenes/Lobby.scene.json")["objects"][0]


def widget(name, source=WIDGETS):
    return copy.deepcopy(find(source, name))


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def rect(anchor_min=(0.5, 0.5), anchor_max=None, pos=(0, 0), size=(100, 100), pivot=None):
    t = {"$type": "RectTransform", "_anchorMin": list(anchor_min), "_anchorMax": list(anchor_max or anchor_min),
         "_anchoredPosition": list(pos), "_sizeDelta": list(size)}
    if pivot:
        t["_pivot"] = list(pivot)
    return t


def fill():
    return rect((0, 0), (1, 1), size=(0, 0))


def node(name, transform, comps=None, children=None, active=None):
    o = {"name": name}
    if active is not None:
        o["active"] = active
    o["transform"] = transform
    o["components"] = comps or []
    if children:
        o["children"] = children
    return o


def label(text, size, color="#FFFFFF", title=False):
    return {"$type": "Label", "_text": text, "_font": BOLD, "_fontSize": size, "_alignment": "MiddleCenter",
            "_color": color, "_raycastTarget": False, "_wrap": False, "_outlineColor": "#1A1036",
            "_outlineWidth": 0.035 if title else 0.03, "_shadowColor": "#0B072099",
            "_shadowOffset": [0, -8 if title else -5]}


def image(texture, border=None, color=None, ppu=None, raycast=False, aspect=False):
    c = {"$type": "Image", "_sprite": {"texture": texture}, "_raycastTarget": raycast}
    if border:
        c["_sprite"]["border"] = border
        c["_type"] = "Sliced"
    if ppu:
        c["_pixelsPerUnitMultiplier"] = ppu
    if color:
        c["_color"] = color
    if aspect:
        c["_preserveAspect"] = True
    return c


def plain(color, raycast=False):
    return {"$type": "Image", "_color": color, "_raycastTarget": raycast}


def fader(cg_object=None):
    """A canvas fader: A hidden (object off), B shown (object on)."""
    f = {"$type": "ABCanvasFader", "_enableGOOnB": True, "_disableGOOnA": True, "_durationSpeedToA": FADE_SPEED,
         "_durationSpeedToB": FADE_SPEED}
    if cg_object:
        f["_cgGO"] = ref(cg_object)
    return f


def canvas(order):
    return [{"$type": "Canvas", "_sortingOrder": order}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}]


def ribbon(name, text, pos, width=760):
    return node(name, rect(pos=pos, size=(width, 160)), [image("ui/ribbon.png", [120, 40, 120, 40])],
                [node("Title", rect((0, 0), (1, 1), pos=(0, 15), size=(-200, -30)), [label(text, 58)])])


def counters(keys=True, settings=False):
    """The top bar's coin and Skipit counters (and keys, and the settings button), following the profile; no shop buttons."""
    bar = widget("Top Bar")
    for name in ("Coins", "Skipits", "Keys", "Settings"):
        item = find(bar, name)
        for c in item["components"]:
            c.pop("_updateByDefault", None)
        item["children"] = [ch for ch in item.get("children", []) if ch["name"] != "Add"]
    # An empty key slot shows the key faintly, so the panel reads as three places to fill.
    for slot in find(bar, "Keys")["children"]:
        key = find(slot, "Key")
        outline = copy.deepcopy(key)
        outline["name"] = "Key Outline"
        outline["components"][0]["_color"] = "#FFFFFF30"
        slot["children"] = [outline] + slot["children"]
    bar["children"] = [ch for ch in bar["children"]
                       if (settings or ch["name"] != "Settings") and (keys or ch["name"] != "Keys")]
    return bar


# ---------------------------------------------------------------- start loading cover

def cover_fader():
    """State A is the cover shown, B the cover gone."""
    return {"$type": "ABCanvasFader", "_aState": 1, "_bState": 0, "_enableGOOnA": True, "_disableGOOnB": True,
            "_blockStateA": True, "_blockStateB": False, "_durationSpeedToA": FADE_SPEED, "_durationSpeedToB": 2}


def start_loading_screen():
    sparkles = {"$type": "UiParticles", "_emissionRate": 10, "_maxParticles": 40, "_lifetime": [1.2, 2.2],
                "_speed": [40, 110], "_direction": 90, "_spread": 50, "_startSize": 36, "_endSize": 8,
                "_startColor": "#FFE066FF", "_endColor": "#FFC93300", "_sprite": {"texture": "ui/sparkle.png"},
                "_emitFromRect": True}
    cover = node("Cover", fill(), [{"$type": "CanvasGroup"}, cover_fader(), plain("#000000", raycast=True)], [
        node("Background", fill(), [image("ui/background.png")]),
        node("Glow", rect(pos=(0, 260), size=(900, 900)), [image("ui/glow.png", color="#7B5CFFB0")]),
        node("Rays", rect(pos=(0, 260), size=(820, 820)), [image("ui/rays.png", color="#FFC93340")]),
        node("Hand", rect(pos=(-40, 300), size=(340, 340)), [image("ui/icon-hand.png", aspect=True)]),
        node("Fire", rect(pos=(150, 170), size=(170, 170)), [image("ui/element-fire.png", aspect=True)]),
        node("Ice", rect(pos=(-230, 170), size=(150, 150)), [image("ui/element-ice.png", aspect=True)]),
        node("Title", rect(pos=(0, -60), size=(1000, 130)), [label("ELEMENTAL", 104, "#FFD84A", title=True)]),
        node("Subtitle", rect(pos=(0, -180), size=(1000, 110)), [label("HANDS", 96, title=True)]),
        node("Sparkles", rect(pos=(0, 200), size=(700, 500)), [sparkles]),
        node("Loading", rect((0.5, 0), pos=(0, 300), size=(800, 70)), [label("LOADING…", 46)]),
        node("Error", rect((0.5, 0), pos=(0, 420), size=(960, 160)), [
            dict(label("", 32, "#FF9C8A"), _wrap=True)], active=False),
    ])
    screen = {"$type": "StartLoadingScreen", "_screenTweener": ref("./Cover", "ABCanvasFader"),
              "_errorText": ref("./Cover/Error", "Label")}
    return node("Start Loading Screen", {"$type": "RectTransform"}, canvas(ORDER["StartLoadingScreen"]) + [screen],
                [cover])


def transition_screen():
    """The level spawner's cover while it swaps world scenes: its `_loadingScreen` is this cover's fader."""
    cover = node("Cover", fill(), [{"$type": "CanvasGroup"}, cover_fader(), plain("#000000", raycast=True)], [
        node("Background", fill(), [image("ui/background.png")]),
        node("Glow", rect(pos=(0, 60), size=(700, 700)), [image("ui/glow.png", color="#7B5CFF90")]),
        node("Hand", rect(pos=(0, 80), size=(260, 260)), [image("ui/icon-hand.png", aspect=True)]),
        node("Loading", rect(pos=(0, -140), size=(800, 70)), [label("LOADING…", 46)]),
    ], active=False)
    return node("Transition Screen", {"$type": "RectTransform"}, canvas(ORDER["TransitionScreen"]), [cover])


# ---------------------------------------------------------------- lobby

# How far the lobby's bottom block stands above the screen's bottom edge: the 96 high banner strip and a margin.
BANNER_ROOM = 110


def nav_button(name, caption, icon, skin, x):
    b = node(name, rect(pos=(x, 20), size=(138, 138)),
             [image("ui/button-round-%s.png" % skin, raycast=True, aspect=True), {"$type": "Button"},
              {"$type": "ResponseBtn"}], [
                 node("Icon", rect(pos=(0, 6), size=(77, 77)), [image(icon, aspect=True)]),
                 node("Caption", rect((0.5, 0), pos=(0, -14), size=(240, 50)), [label(caption, 34)]),
             ])
    return b


def lobby_screen():
    level = widget("Level", LOBBY)
    find(level, "Caption")["components"][0]["_text"] = "LEVEL 1"
    level["transform"]["_anchoredPosition"] = [0, -250]
    location = widget("Location Bar")
    location["transform"].update({"_anchorMin": [0.5, 1], "_anchorMax": [0.5, 1], "_anchoredPosition": [0, -400]})
    bottom = widget("Bottom", LOBBY)
    # The play button and the nav bar stand above the ad banner's strip across the bottom (BANNER_HEIGHT in
    # tools/ads/make_ads.py), with room for the nav captions.
    bottom["transform"]["_anchoredPosition"] = [0, BANNER_ROOM]
    nav = find(bottom, "Nav Bar")
    nav["children"] = [
        nav_button("Lab", "LAB", "ui/icon-hand.png", "primary", -300),
        nav_button("Craft", "CRAFT", "ui/element-energy.png", "secondary", 0),
        make_pet_screens.lobby_pets_button(nav_button("Pets", "PETS", "ui/icon-pet.png", "gold", 300)),
    ]
    play = find(bottom, "Play")
    play["components"].append({"$type": "ResponseBtn"})
    find(play, "Caption")["components"][0]["_text"] = "PLAY"
    safe = node("Safe Area", fill(), [{"$type": "ClampedSafeArea"}], [make_vip.lobby_button(), make_settings.panel(counters(settings=True)), level, location, bottom])
    root = node("Root", fill(), [], [safe])
    screen = {"$type": "LobbyScreen", "_root": ref("./Root"), "_levelText": ref("./Root/Safe Area/Level/Caption", "Label"),
              "_playBtn": ref("./Root/Safe Area/Bottom/Play", "Button"),
              "_labBtn": ref("./Root/Safe Area/Bottom/Nav Bar/Lab", "Button"),
              "_craftLabBtn": ref("./Root/Safe Area/Bottom/Nav Bar/Craft", "Button"),
              "_petShopBtn": ref("./Root/Safe Area/Bottom/Nav Bar/Pets", "Button")}
    return node("Lobby Screen", {"$type": "RectTransform"}, canvas(ORDER["LobbyScreen"]) + [screen], [root])


# ---------------------------------------------------------------- in-level HUD

def game_screen():
    bar = counters()
    bar["children"] = [ch for ch in bar["children"] if ch["name"] != "Skipits"]
    find(bar, "Coins")["transform"]["_anchoredPosition"] = [-300, 0]
    find(bar, "Keys")["transform"]["_anchoredPosition"] = [330, 0]
    progress = widget("Level Progress")
    progress["transform"].update({"_anchorMin": [0.5, 1], "_anchorMax": [0.5, 1], "_anchoredPosition": [0, -230]})
    boss = widget("Boss Alert")
    boss["transform"].update({"_anchorMin": [0.5, 1], "_anchorMax": [0.5, 1], "_anchoredPosition": [0, -420]})
    find(boss, "Ribbon")["active"] = False
    safe = node("Safe Area", fill(), [{"$type": "ClampedSafeArea"}], [bar, progress, boss])
    root = node("Root", fill(), [{"$type": "CanvasGroup"}, fader()], [safe], active=False)
    screen = {"$type": "GameScreen", "_root": ref("./Root"), "_fadeTweener": ref("./Root", "ABCanvasFader"),
              "_softCurrencyPanel": ref("./Root/Safe Area/Top Bar/Coins", "SoftCurrencyPanel"),
              "_bossAlert": ref("./Root/Safe Area/Boss Alert", "BossAlert"),
              "_progressBar": ref("./Root/Safe Area/Level Progress", "LevelProgressBarSingle"),
              "_keysPanel": ref("./Root/Safe Area/Top Bar/Keys", "KeysPanel"), "_hideDelay": 1.5}
    return node("Game Screen", {"$type": "RectTransform"}, canvas(ORDER["GameScreen"]) + [screen], [root])


# ---------------------------------------------------------------- result screens

RESULTS = {
    # name: (component, delay field; the look-at scene's title, win, special)
    "WinScreen": ("WinScreen", "_levelCompleteDelay", "LEVEL COMPLETE!", True, False),
    "FailScreen": ("FailScreen", "_showDelay", "LEVEL FAILED", False, False),
    "SpecialWinScreen": ("SpecialWinScreen", "_showDelay", "BONUS COMPLETE!", True, True),
    "SpecialFailScreen": ("SpecialFailScreen", "_showDelay", "BONUS FAILED", False, True),
}


def result_screen(kind):
    component, delay_field = RESULTS[kind][:2]
    children = [node("Background", fill(), [plain("#0B0720B8", raycast=True)])]
    stages = node("Stages", fill(), [{"$type": "ScreenStagesPlayer"}])
    safe = node("Safe Area", fill(), [{"$type": "ClampedSafeArea"}], [stages])
    root = node("Root", fill(), [{"$type": "CanvasGroup"}, fader()], children + [safe], active=False)
    screen = {"$type": component, "_root": ref("./Root"), "_fadeTweener": ref("./Root", "ABCanvasFader"),
              "_background": ref("./Root/Background", "Image"), delay_field: 2,
              "_stagesPlayer": ref("./Root/Safe Area/Stages", "ScreenStagesPlayer")}
    if kind == "FailScreen":
        screen["_failSound"] = "configs/audio/FailSound.asset.json"
    else:
        screen["_rateUsConfig"] = "configs/rateus/RateUsConfig.asset.json"
    name = {"WinScreen": "Win Screen", "FailScreen": "Fail Screen", "SpecialWinScreen": "Special Win Screen",
            "SpecialFailScreen": "Special Fail Screen"}[kind]
    return node(name, {"$type": "RectTransform"}, canvas(ORDER["Result"]) + [screen], [root])


# ---------------------------------------------------------------- look-at scene

def showcase_title(kind):
    """What the look-at scene's holding stage shows, so each result screen can be told apart: its name."""
    title, win, special = RESULTS[kind][2:]
    header = []
    if win:
        header += [node("Glow", rect((0.5, 1), pos=(0, -300), size=(900, 700)), [image("ui/glow.png", color="#FFC93399")]),
                   node("Rays", rect((0.5, 1), pos=(0, -300), size=(760, 760)), [image("ui/rays.png", color="#FFC93355")])]
    else:
        header += [node("Glow", rect((0.5, 1), pos=(0, -300), size=(900, 700)), [image("ui/glow.png", color="#E8383F66")])]
    if special:
        header.append(node("Badge", rect((0.5, 1), pos=(0, -170), size=(150, 150)),
                           [image("ui/element-dark.png", aspect=True)]))
    header.append(ribbon("Title", title, (0, 0)))
    header[-1]["transform"] = rect((0.5, 1), pos=(0, -320), size=(820, 160))
    return header


def look_at_scene():
    widgets = load("scenes/tests/widgets.scene.json")["objects"]
    backdrop = [copy.deepcopy(o) for o in widgets if o["name"] in ("Main Camera", "Environment", "Sun", "Ground")]
    screens = [{"prefab": OUT + n + ".prefab.json", "name": n} for n in
               ("StartLoadingScreen", "LobbyScreen", "GameScreen")]
    # The result screens' stages come from their own prefabs; here one stage that never ends holds each screen
    # and names it.
    for kind in RESULTS:
        screens.append({"prefab": OUT + kind + ".prefab.json", "name": kind, "overrides": [
            {"path": "Root/Safe Area/Stages", "children": [node("Hold", fill(), [{"$type": "ShowcaseHoldStage"}], showcase_title(kind))]},
            {"path": "Root/Safe Area/Stages", "$type": "ScreenStagesPlayer",
             "fields": {"_stages": [ref("./Hold", "ShowcaseHoldStage")]}}]})
    showcase = {"name": "Showcase", "components": [{"$type": "ScreensShowcase", "_framesPerScreen": 90}]}
    return {"version": 1, "objects": backdrop + [{"name": "Pooler", "components": [{"$type": "GenericPooler"}]}]
            + screens + [showcase]}


def main():
    write_json(OUT + "StartLoadingScreen.prefab.json", {"version": 1, "root": start_loading_screen()})
    write_json(OUT + "TransitionScreen.prefab.json", {"version": 1, "root": transition_screen()})
    write_json(OUT + "LobbyScreen.prefab.json", {"version": 1, "root": lobby_screen()})
    write_json(OUT + "GameScreen.prefab.json", {"version": 1, "root": game_screen()})
    for kind in RESULTS:
        write_json(OUT + kind + ".prefab.json", {"version": 1, "root": result_screen(kind)})
    write_json("scenes/tests/screens.scene.json", look_at_scene())
    make_pet_screens.main(counters())
    make_chests.main()
    make_rate_us.main()
    make_settings.main()
    make_vip.main()


if __name__ == "__main__":
    main()
