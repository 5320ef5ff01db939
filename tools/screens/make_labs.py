#!/usr/bin/env python3
"""Writes the hand lab, the craft lab and the skin shop (assets/prefabs/ui/screens/LabScreen, CraftLabScreen,
SkinShopScreen) and the look-at scene scenes/tests/labs.scene.json.

tools/main/make_main.py calls objects() for the main scene: the three screens wired to the hands' preview stage and
the lobby's buttons. Each screen is its own screen-space canvas on the 1080x1920 reference. The lab and the craft
lab draw under the preview stage's display (canvas order 35), whose picture of the hands fills the band between
y = +180 - 338 and +180 + 338 from the centre, so nothing of theirs but the backdrop lies there.
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "results"))
import make_results as ui  # noqa: E402
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "ui"))
import make_previews  # noqa: E402
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_screens  # noqa: E402
import make_lab_tutorials  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
OUT = "prefabs/ui/screens/"
LAB = OUT + "LabScreen.prefab.json"
CRAFT = OUT + "CraftLabScreen.prefab.json"
SKINS = OUT + "SkinShopScreen.prefab.json"
HAND_LIST = "configs/hands/_HandConfigList.asset.json"
CRAFT_CONFIG = "configs/craft/HandsCraftConfig.asset.json"
STAGE = "Previews/Hands Preview Stage"
TILE_BORDER = [56, 60, 56, 56]
PILL_BORDER = [44, 40, 44, 40]

# Under the preview stage's display for the labs; the skin shop has no 3D preview and draws over it.
ORDER = {"Lab": 34, "CraftLab": 34, "SkinShop": 36}

# Each screen's own look within the palette: the lab a cool laboratory blue, the craft lab a forge violet with
# embers, the skin shop a warm boutique rose.
LOOK = {"Lab": ("#1E3A78E0", "#4FB8F0"), "CraftLab": ("#3A1C6EE0", "#FF9AF0"), "SkinShop": ("#6E1C4AE0", "#FFC93A")}


def load(rel):
    with open(os.path.join(ASSETS, rel)) as f:
        return json.load(f)


def hands():
    """(id, asset path, fields) of the hand list, in its order."""
    out = []
    for path in load(HAND_LIST)["_allConfigs"]:
        data = load(path)
        out.append((data["_id"], path, data))
    return out


def element_of(config):
    return os.path.basename(config["_element"]).split(".")[0]


def element_icon(config):
    return "ui/element-%s.png" % element_of(config).lower()


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def tile_image(texture):
    return ui.image(texture, TILE_BORDER, 1.0)


def badge(name="Badge", pos=(-18, -18), size=(64, 64)):
    """The new-hand badge (an Indication), pulsing while it shows."""
    dot = ui.obj("Dot", ui.fill(), [ui.image("ui/badge.png", preserve=True)],
                 [ui.obj("Mark", ui.fill(), [ui.label("!", 40)])], active=False)
    return ui.obj(name, ui.rect((1, 1), None, pos, size),
                  [{"$type": "Indication", "_indicator": ref("./Dot"), "_animation": ref(".", "TweenAnimation")},
                   {"$type": "TweenAnimation", "_kind": "Scale", "_useFrom": True, "_from": [1, 1, 1, 0],
                    "_to": [1.2, 1.2, 1, 0], "_duration": 0.4, "_loops": -1, "_loopType": "Yoyo", "_autoPlay": False}],
                  [dot])


def backdrop(look, rays=True):
    tint, glow = LOOK[look]
    children = [ui.obj("Background", ui.fill(), [ui.image("ui/background.png", raycast=True)]),
                ui.obj("Tint", ui.fill(), [ui.image(color=tint)]),
                ui.obj("Glow", ui.rect((0.5, 0.5), None, (0, 180), (1300, 1100)), [ui.image("ui/glow.png", color=glow + "70")])]
    if rays:
        children.append(ui.obj("Rays", ui.rect((0.5, 0.5), None, (0, 180), (1000, 1000)),
                               [ui.image("ui/rays.png", color=glow + "30"),
                                {"$type": "TweenAnimation", "_kind": "LocalRotation", "_useFrom": True,
                                 "_from": [0, 0, 0, 0], "_to": [0, 0, -360, 0], "_duration": 30, "_ease": "Linear",
                                 "_loops": -1}]))
    return children


def close_button(pos=(-90, -110)):
    b = ui.obj("Close", ui.rect((1, 1), None, pos, (130, 130)),
               [ui.image("ui/button-round-danger.png", raycast=True, preserve=True),
                {"$type": "Button"}, {"$type": "ResponseBtn"}, {"$type": "BackKeyBtn"}],
               [ui.obj("Icon", ui.rect(size=(70, 70)), [ui.image("ui/icon-close.png", preserve=True)])])
    return b


def header(text, pos_y=-110, width=640):
    h = ui.ribbon("Header", text, (0, pos_y), width, anchor=(0.5, 1))
    return h


def canvas(name, order, components, children):
    return ui.obj(name, {"$type": "RectTransform"},
                  [{"$type": "Canvas", "_sortingOrder": order}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}]
                  + components, children)


def scroll_view(name, transform, content, vertical=True, color="#0B072055"):
    return ui.obj(name, transform,
                  [ui.image(color=color, raycast=True),
                   {"$type": "ScrollRect", "_content": ref("./Content"), "_horizontal": not vertical,
                    "_vertical": vertical, "_movementType": "Clamped"}],
                  [content])


# ---------------------------------------------------------------- hand lab

LAB_TILE = (220, 220)


def hand_icon(config, colours, size=150, side="Left"):
    light = colours.get(element_of(config), ("#FFFFFF", "#FFFFFF"))[0]
    return ui.obj("Hand", ui.rect(pos=(0, 8), size=(size, size)),
                  [ui.image("ui/icon-hand.png", preserve=True, color=light)])


def lab_tile(hand_id, path, config, colours, side):
    """A hand's tile: one object per state (only the current one shows), the hand in its element's light, the
    element in a corner and the new-hand badge. The priced states show what wearing the merged hand costs."""
    def state(name, texture, children=None, active=False):
        return ui.obj(name, ui.fill(), [tile_image(texture)], children or [], active=active)

    def price(icon):
        return [ui.obj("Price", ui.rect((0.5, 0), None, (0, 26), (130, 52)), [ui.image("ui/pill.png", PILL_BORDER, 1.5)],
                       [ui.obj("Icon", ui.rect(size=(42, 42)), [ui.image(icon, preserve=True)])])]

    locked = ui.obj("Locked", ui.fill(), [tile_image("ui/tile-locked.png")],
                    [ui.obj("Shade", ui.rect(pos=(0, 8), size=(150, 150)),
                            [ui.image("ui/icon-hand.png", preserve=True, color="#1A1036A0")]),
                     ui.obj("Lock", ui.rect(size=(84, 84)), [ui.image("ui/icon-lock.png", preserve=True)])], active=False)
    children = [
        state("Selected", "ui/tile-selected.png"),
        state("Available", "ui/tile.png", active=True),
        state("For Ad", "ui/tile.png", price("ui/icon-video.png")),
        state("For Skipit", "ui/tile.png", price("ui/icon-skipit.png")),
        hand_icon(config, colours),
        ui.obj("Element", ui.rect((1, 0), None, (-10, 10), (56, 56), pivot=(1, 0)), [ui.image(element_icon(config), preserve=True)]),
        locked,
        badge(),
    ]
    item = {"$type": "HandItem", "_handConfig": path, "_selectBtn": ref(".", "Button"),
            "_selectedState": ref("./Selected"), "_availableState": ref("./Available"),
            "_availableForAdState": ref("./For Ad"), "_availableForSkipitState": ref("./For Skipit"),
            "_lockedState": ref("./Locked"), "_indicator": ref("./Badge", "Indication"),
            "_handIcons": [ref("./Hand", "Image")]}
    return ui.obj(hand_id, ui.rect(size=LAB_TILE),
                  [ui.image(color="#FFFFFF00", raycast=True), {"$type": "Button"}, {"$type": "ResponseBtn"}, item],
                  children)


def tab_button(name, caption, x, width=230):
    on = ui.obj("On", ui.fill(), [ui.image("ui/button-gold.png", ui.BUTTON_BORDER, 1.6)],
                [ui.obj("Caption", ui.rect((0, 0), (1, 1), (0, 5), (-20, -10)), [ui.label(caption, 38)])])
    off = ui.obj("Off", ui.fill(), [ui.image("ui/button-secondary.png", ui.BUTTON_BORDER, 1.6)],
                 [ui.obj("Caption", ui.rect((0, 0), (1, 1), (0, 5), (-20, -10)), [ui.label(caption, 38, "#D8D0FF")])],
                 active=False)
    return ui.obj(name, ui.rect((0.5, 1), None, (x, -108), (width, 90)),
                  [ui.image(color="#FFFFFF00", raycast=True), {"$type": "Button"}, {"$type": "ResponseBtn"},
                   {"$type": "HandTabButton", "_enabledState": ref("./On"), "_disabledState": ref("./Off"),
                    "_indicator": ref("./Badge", "Indication"), "_button": ref(".", "Button")}],
                  [on, off, badge(pos=(-6, -6), size=(48, 48))])


def hand_tab(name, button_path, tiles):
    grid = ui.obj("Content", ui.rect((0, 1), (1, 1), (0, 0), (0, 0), pivot=(0.5, 1)),
                  [{"$type": "GridLayoutGroup", "_cellSize": list(LAB_TILE), "_spacing": [16, 16],
                    "_constraint": "FixedColumnCount", "_constraintCount": 2,
                    "_padding": {"left": 18, "right": 18, "top": 18, "bottom": 18}},
                   {"$type": "ContentSizeFitter", "_verticalFit": "PreferredSize"}], tiles)
    view = scroll_view("Scroll", ui.fill(), grid)
    # In the content's parent, where the scroll maths takes it: the middle of the view.
    view["children"].append(ui.obj("Scroll Center", ui.rect(size=(10, 10)), []))
    return ui.obj(name, ui.rect((0, 0), (1, 1), (0, -84), (-10, -178)),
                  [{"$type": "HandTab", "_button": ref(button_path, "HandTabButton"),
                    "_scrollCenter": ref("./Scroll/Scroll Center"), "_scrollContent": ref("./Scroll/Content"),
                    "_scrollRect": ref("./Scroll", "ScrollRect"), "_screenSpaceIsOverlay": True,
                    "_items": [ref("./Scroll/Content/" + t["name"], "HandItem") for t in tiles]}],
                  [view])


def hand_menu(side, configs, colours, x):
    common = [lab_tile(i, p, c, colours, side) for i, p, c in configs if not c.get("_isSuper")]
    super_ = [lab_tile(i, p, c, colours, side) for i, p, c in configs if c.get("_isSuper")]
    caption = "LEFT HAND" if side == "Left" else "RIGHT HAND"
    return ui.obj(side + " Menu", ui.rect((0.5, 0), None, (x, 60), (510, 730), pivot=(0.5, 0)),
                  [ui.image("ui/panel.png", ui.PANEL_BORDER, 1.4),
                   {"$type": "HandMenu", "_type": 0 if side == "Left" else 1,
                    "_tabs": [ref("./Common", "HandTab"), ref("./Super", "HandTab")]}],
                  [ui.obj("Title", ui.rect((0.5, 1), None, (0, -36), (480, 60)), [ui.label(caption, 38, "#FFD84A")]),
                   tab_button("Common Button", "COMMON", -118),
                   tab_button("Super Button", "SUPER", 118),
                   hand_tab("Common", "../Common Button", common),
                   hand_tab("Super", "../Super Button", super_)])


def side_button(side, x):
    label = "L" if side == "Left" else "R"
    return ui.obj(side + " Button", ui.rect(pos=(x, 180), size=(500, 640)),
                  [ui.image(color="#FFFFFF00", raycast=True), {"$type": "Button"}, {"$type": "ResponseBtn"}],
                  [ui.obj("Tag", ui.rect((0.5, 1), None, (0, 50), (90, 90)),
                          [ui.image("ui/button-round-primary.png", preserve=True)],
                          [ui.obj("Caption", ui.rect(pos=(0, 4), size=(80, 80)), [ui.label(label, 46)])])])


def stage_frame(color):
    return ui.obj("Stage", ui.rect(pos=(0, 180), size=(1040, 700)), [ui.image("ui/well.png", ui.WELL_BORDER, 0.6, color=color)],
                  [ui.hands_picture(ui.rect(size=(1080, 675)))])


def lab_screen(configs, colours):
    root = ui.obj("Root", ui.fill(), [], backdrop("Lab") + [
        ui.obj("Safe Area", ui.fill(), [{"$type": "ClampedSafeArea"}], [
            stage_frame("#B8E6FFC0"),
            side_button("Left", -260), side_button("Right", 260),
            header("HAND LAB"),
            ui.obj("Hint", ui.rect(pos=(0, 660), size=(900, 70)), [ui.label("TAP A HAND TO WEAR IT", 42, "#B8E6FF")]),
            close_button(),
            hand_menu("Left", configs, colours, -262),
            hand_menu("Right", configs, colours, 262),
        ])], active=False)
    root["children"].append(make_lab_tutorials.lab_tutorial())
    lab = {"$type": "LabUI", "_root": ref("./Root"), "_tutorial": ref("./Root/Tutorial", "LabTutorial"),
           "_leftBtn": ref("./Root/Safe Area/Left Button", "Button"),
           "_rightBtn": ref("./Root/Safe Area/Right Button", "Button"),
           "_closeBtn": ref("./Root/Safe Area/Close", "Button")}
    return canvas("Lab Screen", ORDER["Lab"], [lab], [root])


# ---------------------------------------------------------------- craft lab

CRAFT_TILE = (190, 190)


def craft_tile(name, path, config, colours, active=True):
    light = colours.get(element_of(config), ("#FFFFFF",))[0] if config else "#FFFFFF"
    visual = ui.obj("Visual", ui.fill(), [tile_image("ui/tile.png")], [
        ui.obj("Icon", ui.rect(pos=(0, 6), size=(130, 130)), [ui.image("ui/icon-hand.png", preserve=True, color=light)]),
        ui.obj("Element", ui.rect((1, 0), None, (-8, 8), (52, 52), pivot=(1, 0)),
               [ui.image(element_icon(config) if config else "ui/element-energy.png", preserve=True)]),
    ])
    item = {"$type": "CraftLabUIItem", "_button": ref(".", "Button"), "_visual": ref("./Visual"),
            "_icon": ref("./Visual/Icon", "Image")}
    if path:
        item["_handConfig"] = path
    return ui.obj(name, ui.rect(size=CRAFT_TILE),
                  [ui.image(color="#FFFFFF00", raycast=True), {"$type": "Button"}, {"$type": "ResponseBtn"}, item],
                  [visual], active=active)


def craft_slot(name, x):
    clone = craft_tile("Clone", None, None, {}, active=False)
    # A slot's copy takes the tile's icon; its element corner is not copied, so it has none.
    clone["children"][0]["children"] = clone["children"][0]["children"][:1]
    return ui.obj(name, ui.rect(pos=(x, 0), size=(210, 210)), [ui.image("ui/well.png", ui.WELL_BORDER, 0.8)],
                  [ui.obj("Plus", ui.rect(size=(90, 90)), [ui.image("ui/icon-plus.png", preserve=True, color="#FFFFFF50")]),
                   clone])


def craft_screen(configs, colours):
    common = [(i, p, c) for i, p, c in configs if not c.get("_isSuper")]
    tiles = [craft_tile(i, p, c, colours) for i, p, c in common]
    row = ui.obj("Content", ui.rect((0, 0), (0, 1), (0, 0), (0, 0), pivot=(0, 0.5)),
                 [{"$type": "HorizontalLayoutGroup", "_spacing": 18, "_childAlignment": "MiddleLeft",
                   "_padding": {"left": 24, "right": 24, "top": 0, "bottom": 0}},
                  {"$type": "ContentSizeFitter", "_horizontalFit": "PreferredSize"}], tiles)
    items = scroll_view("Items", ui.rect((0.5, 0), None, (0, 220), (1040, 230)), row, vertical=False)
    elements = ui.obj("Elements", ui.rect(pos=(0, -305), size=(1000, 230)), [], [
        craft_slot("First Slot", -300),
        ui.obj("Plus", ui.rect(pos=(-150, 0), size=(70, 70)), [ui.image("ui/icon-plus.png", preserve=True)]),
        craft_slot("Second Slot", 0),
        ui.obj("Equals", ui.rect(pos=(150, 0), size=(70, 90)), [ui.label("=", 80, "#FFD84A")]),
        ui.obj("Result", ui.rect(pos=(300, 0), size=(210, 210)), [tile_image("ui/tile-selected.png")],
               [ui.obj("Mark", ui.fill(), [ui.label("?", 110, "#FFD84A")])]),
    ])
    # The slots' copies fly from the tile's place to the middle of their slot; their rectangles keep the tile's size.
    buttons = [
        ui.button("Merge", "play", "MERGE", (0, 0), (460, 150), caption_size=60, active=False),
        ui.button("Apply", "gold", "PLAY", (0, 0), (460, 150), "ui/icon-play.png", 60, active=False),
        ui.placement("Placement", (0, 0), "MergeHand", "MERGE", "MERGE", size=(460, 150)),
    ]
    root = ui.obj("Root", ui.fill(), [{"$type": "CanvasGroup"}], backdrop("CraftLab") + [
        ui.obj("Embers", ui.rect(pos=(0, -200), size=(1000, 700)), [
            {"$type": "UiParticles", "_emissionRate": 6, "_maxParticles": 30, "_lifetime": [1.5, 2.5],
             "_speed": [40, 90], "_direction": 90, "_spread": 30, "_startSize": 28, "_endSize": 6,
             "_startColor": "#FF9AF0C0", "_endColor": "#C82BD600", "_sprite": {"texture": "ui/sparkle.png"},
             "_emitFromRect": True}]),
        ui.obj("Safe Area", ui.fill(), [{"$type": "ClampedSafeArea"}], [
            stage_frame("#FFC6F6B0"),
            header("CRAFT LAB"),
            close_button(),
            ui.obj("Hand Name", ui.rect(pos=(0, 640), size=(900, 100)), [ui.label("", 70, "#FFD84A", title=True)], active=False),
            ui.obj("Choose", ui.rect(pos=(0, 640), size=(900, 90)), [ui.label("CHOOSE TWO HANDS", 50)]),
            elements,
            ui.obj("Buttons", ui.rect((0.5, 0), None, (0, 435), (460, 150)), [], buttons),
            items,
        ])], active=False)
    root["children"].append(make_lab_tutorials.craft_tutorial())
    craft = {"$type": "CraftLabUI", "_root": ref("./Root"), "_canvasGroup": ref("./Root", "CanvasGroup"),
             "_tutorial": ref("./Root/Tutorial", "CraftLabTutorial"),
             "_craftConfig": CRAFT_CONFIG,
             "_elementsPanel": ref("./Root/Safe Area/Elements"),
             "_handNameText": ref("./Root/Safe Area/Hand Name", "Label"),
             "_chooseText": ref("./Root/Safe Area/Choose", "Label"),
             "_mergePlacement": ref("./Root/Safe Area/Buttons/Placement", "RewardPlacement"),
             "_freeMergeBtn": ref("./Root/Safe Area/Buttons/Merge", "Button"),
             "_applyBtn": ref("./Root/Safe Area/Buttons/Apply", "Button"),
             "_closeBtn": ref("./Root/Safe Area/Close", "Button"),
             "_itemsScroll": ref("./Root/Safe Area/Items", "ScrollRect"),
             "_scrollCenter": ref("./Root/Safe Area/Items/Center"),
             "_scrollContent": ref("./Root/Safe Area/Items/Content"),
             "_items": [ref("./Root/Safe Area/Items/Content/" + t["name"], "CraftLabUIItem") for t in tiles],
             "_cloneItems": [ref("./Root/Safe Area/Elements/First Slot/Clone", "CraftLabUIItem"),
                             ref("./Root/Safe Area/Elements/Second Slot/Clone", "CraftLabUIItem")],
             "_flyDuration": 0.1}
    items["children"].append(ui.obj("Center", ui.rect(size=(10, 10)), []))
    return canvas("Craft Lab Screen", ORDER["CraftLab"], [craft], [root])


# ---------------------------------------------------------------- skin shop

SKIN_TILE = (300, 300)


def skin_item(name, config=None, colours=None, active=False):
    """The template of a skin tile (HandSkinItem): the hand in the skin's colour, the element's icon, a lock."""
    children = [
        ui.obj("Shadow", ui.rect(pos=(6, 2), size=(200, 200)), [ui.image("ui/icon-hand.png", preserve=True, color="#1A103660")]),
        ui.obj("Color", ui.rect(pos=(0, 12), size=(200, 200)), [ui.image("ui/icon-hand.png", preserve=True)]),
        ui.obj("Mask", ui.rect(pos=(0, 12), size=(200, 200)),
               [ui.image("ui/icon-hand.png", preserve=True), {"$type": "Mask", "_showMaskGraphic": False}],
               [ui.obj("Texture", ui.rect(size=(260, 260)), [ui.image()])], active=False),
        ui.obj("Power", ui.rect((1, 0), None, (-14, 14), (76, 76), pivot=(1, 0)),
               [ui.image("ui/element-energy.png", preserve=True)]),
        ui.obj("Locked", ui.fill(), [], [ui.obj("Lock", ui.rect(pos=(0, 8), size=(100, 100)),
                                                [ui.image("ui/icon-lock.png", preserve=True)])], active=False),
    ]
    item = {"$type": "HandSkinItem", "_button": ref(".", "Button"), "_bgImage": ref(".", "Image"),
            "_selectedBgSprite": {"texture": "ui/tile-selected.png", "border": TILE_BORDER},
            "_availableBgSprite": {"texture": "ui/tile.png", "border": TILE_BORDER},
            "_lockedBgSprite": {"texture": "ui/tile-locked.png", "border": TILE_BORDER},
            "_lockedState": ref("./Locked"),
            "_shadowImage": ref("./Shadow", "Image"), "_powerImage": ref("./Power", "Image"),
            "_colorImage": ref("./Color", "Image"), "_textureMask": ref("./Mask", "Image"),
            "_textureImage": ref("./Mask/Texture", "Image"),
            "_fadeImages": [ref("./Color", "Image"), ref("./Power", "Image"), ref("./Mask/Texture", "Image")],
            "_lockedAlpha": 0.4}
    return ui.obj(name, ui.rect(size=SKIN_TILE),
                  [tile_image("ui/tile.png") | {"_raycastTarget": True}, {"$type": "Button"}, {"$type": "ResponseBtn"},
                   item], children, active=active)


def skin_tab_button(hand_id, config, colours):
    light = colours.get(element_of(config), ("#FFFFFF",))[0]
    face = lambda name, texture, active: ui.obj(name, ui.fill(), [tile_image(texture)], [
        ui.obj("Hand", ui.rect(pos=(0, 6), size=(100, 100)), [ui.image("ui/icon-hand.png", preserve=True, color=light)]),
        ui.obj("Element", ui.rect((1, 0), None, (-6, 6), (40, 40), pivot=(1, 0)), [ui.image(element_icon(config), preserve=True)]),
    ], active=active)
    return ui.obj(hand_id, ui.rect(size=(150, 150)),
                  [ui.image(color="#FFFFFF00", raycast=True), {"$type": "Button"}, {"$type": "ResponseBtn"},
                   {"$type": "SkinTabButton", "_enabledState": ref("./On"), "_disabledState": ref("./Off"),
                    "_lockGO": ref("./Lock"), "_button": ref(".", "Button")}],
                  [face("On", "ui/tile-selected.png", False), face("Off", "ui/tile.png", True),
                   ui.obj("Lock", ui.fill(), [ui.image(color="#1A103680")],
                          [ui.obj("Icon", ui.rect(size=(64, 64)), [ui.image("ui/icon-lock.png", preserve=True)])],
                          active=False)])


def skin_tabs(configs):
    """The hands with a skin list, the two first worn ones first."""
    with_skins = [(i, p, c) for i, p, c in configs
                  if os.path.exists(os.path.join(ASSETS, "configs/skins/%s/%sSkins.asset.json" % (i, i)))]
    first = ["RedHand", "DarkEnergyHand"]
    return sorted(with_skins, key=lambda h: (first.index(h[0]) if h[0] in first else len(first)))


def skin_shop_screen(configs, colours):
    tabs = skin_tabs(configs)
    tab_buttons = [skin_tab_button(i, c, colours) for i, p, c in tabs]
    tab_row = ui.obj("Content", ui.rect((0, 0), (0, 1), (0, 0), (0, 0), pivot=(0, 0.5)),
                     [{"$type": "HorizontalLayoutGroup", "_spacing": 14, "_childAlignment": "MiddleLeft",
                       "_padding": {"left": 20, "right": 20, "top": 0, "bottom": 0}},
                      {"$type": "ContentSizeFitter", "_horizontalFit": "PreferredSize"}], tab_buttons)
    tab_view = scroll_view("Tabs", ui.rect((0.5, 1), None, (0, -480), (1000, 180)), tab_row, vertical=False)
    grid = ui.obj("Content", ui.rect((0, 1), (1, 1), (0, 0), (0, 0), pivot=(0.5, 1)),
                  [{"$type": "GridLayoutGroup", "_cellSize": list(SKIN_TILE), "_spacing": [24, 24],
                    "_constraint": "FixedColumnCount", "_constraintCount": 3, "_childAlignment": "UpperCenter",
                    "_padding": {"left": 20, "right": 20, "top": 24, "bottom": 24}},
                   {"$type": "ContentSizeFitter", "_verticalFit": "PreferredSize"}],
                  [skin_item("Skin Template")])
    # The grid's scroll view: shorter while the buy buttons show under it. Its content starts at the view's top,
    # and every list fits (six skins in two rows), so the top and bottom anchors are both that top: no scrolling.
    top = -590
    normal, without = (1000, 700), (1000, 980)
    grid_view = scroll_view("Grid", ui.rect((0.5, 1), None, (0, top), normal, pivot=(0.5, 1)), grid)
    anchors = [ui.obj("Scroll Center", ui.rect((0.5, 1), None, (0, top - normal[1] / 2), (10, 10)), []),
               ui.obj("Top Anchor", ui.rect((0.5, 1), None, (0, top), (10, 10)), []),
               ui.obj("Top Anchor Without Buttons", ui.rect((0.5, 1), None, (0, top), (10, 10)), []),
               ui.obj("Bottom Anchor", ui.rect((0.5, 1), None, (0, top), (10, 10)), [])]
    buy = ui.button("Buy", "gold", "500", (-250, 0), (440, 150), "ui/icon-coin.png", 58)
    buy["components"][1]["_disabledColor"] = "#8A8A9A"
    buttons = ui.obj("Buttons", ui.rect((0.5, 1), None, (0, top - normal[1] - 150), (1000, 150)), [], [
        ui.obj("Caption", ui.rect(pos=(0, 130), size=(1000, 70)), [ui.label("UNLOCK A RANDOM SKIN", 42, "#FFD84A")]),
        buy, ui.placement("Placement", (250, 0), "Skin", "RANDOM", "RANDOM", size=(440, 150), caption_size=50)])
    shop = {"$type": "SkinShop", "_unlockBtn": ref("./Buttons/Buy", "Button"),
            "_unlcokPriceText": ref("./Buttons/Buy/Caption", "Label"),
            "_unlockPlacement": ref("./Buttons/Placement", "RewardPlacement"),
            "_scrollContent": ref("./Grid/Content"), "_scrollRect": ref("./Grid"),
            "_scrollCenter": ref("./Scroll Center"), "_topAnchor": ref("./Top Anchor"),
            "_topAnchorWithoutButtons": ref("./Top Anchor Without Buttons"), "_bottomAnchor": ref("./Bottom Anchor"),
            "_scrollDuration": 0.15, "_rectNormalSize": list(normal), "_rectSizeWithoutButtons": list(without),
            "_itemTemplate": ref("./Grid/Content/Skin Template", "HandSkinItem"), "_itemsParent": ref("./Grid/Content")}
    shop_obj = ui.obj("Shop", ui.fill(), [shop], [grid_view] + anchors + [buttons])
    tab_objs = [ui.obj(i + " Tab", ui.fill(), [{"$type": "HandSkinTab",
                                                "_button": ref("../../Tabs/Content/" + i, "SkinTabButton"),
                                                "_shop": ref("../../Shop", "SkinShop"),
                                                "_skinList": "configs/skins/%s/%sSkins.asset.json" % (i, i)}])
                for i, p, c in tabs]
    root = ui.obj("Root", ui.fill(), [], backdrop("SkinShop", rays=False) + [
        ui.obj("Sparkles", ui.rect(pos=(0, 300), size=(1000, 1200)), [
            {"$type": "UiParticles", "_emissionRate": 4, "_maxParticles": 20, "_lifetime": [1.5, 2.5],
             "_speed": [10, 30], "_direction": 90, "_spread": 180, "_startSize": 30, "_endSize": 4,
             "_startColor": "#FFE066C0", "_endColor": "#FFC93300", "_sprite": {"texture": "ui/sparkle.png"},
             "_emitFromRect": True}]),
        ui.obj("Safe Area", ui.fill(), [{"$type": "ClampedSafeArea"}], [
            ui.obj("Panel", ui.rect((0.5, 1), None, (0, -380), (1050, 1210), pivot=(0.5, 1)), [ui.image("ui/panel.png", ui.PANEL_BORDER, 1.2)]),
            make_screens.counters(keys=False), header("SKINS", pos_y=-280), close_button((-90, -80)),
            tab_view, shop_obj, ui.obj("Tabs Holder", ui.fill(), [], tab_objs)])], active=False)
    complex_shop = {"$type": "ComplexSkinShop", "_root": ref("./Root"),
                    "_closeBtn": ref("./Root/Safe Area/Close", "Button"),
                    "_tabButtonsScrollContent": ref("./Root/Safe Area/Tabs/Content"),
                    "_tabs": [ref("./Root/Safe Area/Tabs Holder/" + t["name"], "HandSkinTab") for t in tab_objs]}
    return canvas("Skin Shop Screen", ORDER["SkinShop"], [complex_shop], [root])


# ---------------------------------------------------------------- the main scene

def lobby_overrides():
    """What the lobby gets from these screens: the lab and craft-lab buttons' badges and lock, and a skins button."""
    nav = "Root/Safe Area/Bottom/Nav Bar/"
    lock = ui.obj("Locked", ui.fill(), [], [
        ui.obj("Shade", ui.rect(size=(138, 138)), [ui.image("ui/button-round-disabled.png", preserve=True)]),
        ui.obj("Lock", ui.rect(pos=(0, 14), size=(64, 64)), [ui.image("ui/icon-lock.png", preserve=True)]),
        ui.obj("Level", ui.rect(pos=(0, -34), size=(130, 44)), [ui.label("lvl 6", 30)])], active=False)
    skins = ui.obj("Skins", ui.rect((0, 0.5), None, (110, 40), (138, 138)),
                   [ui.image("ui/button-round-gold.png", raycast=True, preserve=True), {"$type": "Button"},
                    {"$type": "ResponseBtn"}, {"$type": "SkinShopButton", "_indication": ref("./Badge", "Indication")}],
                   [ui.obj("Icon", ui.rect(pos=(0, 6), size=(77, 77)), [ui.image("ui/icon-shop.png", preserve=True)]),
                    ui.obj("Caption", ui.rect((0.5, 0), None, (0, -14), (240, 50)), [ui.label("SKINS", 34)]),
                    badge(pos=(-10, -10), size=(52, 52))])
    return [
        {"path": nav + "Lab", "components": [{"$type": "LabButton", "_indication": ref("./Badge", "Indication")}],
         "children": [badge(pos=(-10, -10), size=(52, 52))]},
        {"path": nav + "Craft", "components": [{"$type": "CraftLabButton", "_craftConfig": CRAFT_CONFIG,
                                                "_button": ref(".", "Button"),
                                                "_levelToUnlcokText": ref("./Locked/Level", "Label"),
                                                "_onState": ref("./Icon"), "_offState": ref("./Locked"),
                                                "_indication": ref("./Badge", "Indication")}],
         "children": [lock, badge(pos=(-10, -10), size=(52, 52))]},
        {"path": "Root/Safe Area", "children": [skins]},
    ] + make_lab_tutorials.lobby_overrides()


def write_prefabs(colours):
    configs = hands()
    ui.prefab(LAB, lab_screen(configs, colours))
    ui.prefab(CRAFT, craft_screen(configs, colours))
    ui.prefab(SKINS, skin_shop_screen(configs, colours))


def screens(lobby="Lobby Screen/Root/Safe Area/Skins"):
    return [
        {"prefab": LAB, "name": "Lab Screen", "overrides": [{"$type": "LabUI", "fields": {
            "_preview": ref(STAGE, "TwoHandsPreview"),
            "_leftHandPreview": ref(STAGE + "/Root/Left", "PreviewHandChooser"),
            "_rightHandPreview": ref(STAGE + "/Root/Right", "PreviewHandChooser")}}]},
        {"prefab": CRAFT, "name": "Craft Lab Screen", "overrides": [{"$type": "CraftLabUI", "fields": {
            "_preview": ref(STAGE, "TwoHandsPreview"),
            "_handChooser": ref(STAGE + "/Root/Right", "PreviewHandChooser")}}]},
        {"prefab": SKINS, "name": "Skin Shop Screen", "overrides": [{"$type": "ComplexSkinShop", "fields": {
            "_openBtn": ref(lobby, "Button")}}]} if lobby else {"prefab": SKINS, "name": "Skin Shop Screen"},
    ]


def look_at_scene(hand_configs, colours):
    """The three screens over the new player's hands, brought up in turn by UI.LabsShowcase."""
    widgets = load("scenes/tests/widgets.scene.json")["objects"]
    backdrop_objects = [o for o in widgets if o["name"] in ("Main Camera", "Environment", "Sun", "Ground")]
    skins = sorted("configs/skins/%s/%sSkins.asset.json" % (d, d) for d in os.listdir(os.path.join(ASSETS, "configs", "skins"))
                   if os.path.exists(os.path.join(ASSETS, "configs", "skins", d, d + "Skins.asset.json")))
    managers = {"name": "Managers", "components": [
        {"$type": "HandsManager", "_handsList": HAND_LIST,
         "_defaultLeftHand": "configs/hands/DarkEnergyHand.asset.json", "_defaultRightHand": "configs/hands/RedHand.asset.json"},
        {"$type": "SkinsManager", "_skinConfigLists": skins},
        {"$type": "SettingsManager", "_gameSettings": "configs/settings/GameSettingsConfig.asset.json"},
        {"$type": "GenericPooler"}]}
    previews = make_previews.node("Previews", make_previews.STAGES_POSITION,
                                  children=[make_previews.hands_stage(hand_configs, colours)])
    showcase = {"name": "Showcase", "components": [{"$type": "LabsShowcase", "_framesPerScreen": 90}]}
    return {"version": 1, "objects": backdrop_objects + [managers, previews] + screens(lobby=None) + [showcase]}


def objects(element_colours, hand_configs):
    """The three screens for the main scene, wired to the preview stage and the lobby (see lobby_overrides); also
    writes their prefabs and the look-at scene. hand_configs is (id, asset path, fields) of every hand."""
    write_prefabs(element_colours)
    labs = look_at_scene(hand_configs, element_colours)
    ui.write("scenes/tests/labs.scene.json", labs)
    ui.write("scenes/tests/lab-tutorials.scene.json", make_lab_tutorials.look_at_scene(labs))
    return screens()
