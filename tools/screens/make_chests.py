#!/usr/bin/env python3
"""The win screens' chest and leaderboard stages: the chest grid (ChestOfferStage), the roulette with its summary
(RouletteChestOfferStage) and the leaderboard (LeaderboardStage), written to assets/prefabs/ui/results/.

make_screens.py calls main(); tools/main/make_main.py puts the stages in the win screens' lists. Laid out on the
1080x1920 reference canvas with the art kit; a chest is drawn from the kit's shapes.
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "results"))
import make_results as ui  # noqa: E402

OUT = "prefabs/ui/results/"
CHESTS = "configs/chests/ChestSystemConfig.asset.json"
GRID_CHESTS = 6
RING = 8


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def shape(color, radius=0, kind="RoundedRectangle", outline=0):
    s = {"$type": "Shape", "_kind": kind, "_color": color, "_cornerRadius": radius, "_raycastTarget": False}
    if outline:
        s["_outlineWidth"] = outline
    return s


def chest_picture(w=200):
    """A closed chest: a wooden box with a lid, gold bands and a lock."""
    h = w * 0.8
    return ui.obj("Chest", ui.rect(pos=(0, -6), size=(w, h)), [], [
        ui.obj("Shadow", ui.rect(pos=(0, -h * 0.5 + 6), size=(w * 0.9, 24)), [shape("#0B072066", 12)]),
        ui.obj("Body", ui.rect(pos=(0, -h * 0.12), size=(w, h * 0.62)), [shape("#9A5530", 18)]),
        ui.obj("Body Outline", ui.rect(pos=(0, -h * 0.12), size=(w, h * 0.62)), [shape("#1A1036", 18, outline=5)]),
        ui.obj("Lid", ui.rect(pos=(0, h * 0.26), size=(w * 1.04, h * 0.36)), [shape("#C0733F", 26)]),
        ui.obj("Lid Outline", ui.rect(pos=(0, h * 0.26), size=(w * 1.04, h * 0.36)), [shape("#1A1036", 26, outline=5)]),
        ui.obj("Band Left", ui.rect(pos=(-w * 0.3, 0), size=(w * 0.12, h * 0.96)), [shape("#FFC933", 6)]),
        ui.obj("Band Right", ui.rect(pos=(w * 0.3, 0), size=(w * 0.12, h * 0.96)), [shape("#FFC933", 6)]),
        ui.obj("Lock", ui.rect(pos=(0, h * 0.06), size=(w * 0.3, w * 0.3)), [ui.image("ui/icon-lock.png", preserve=True)]),
    ])


def currency_view(name="Currency", icon_size=120, title_size=48):
    return ui.obj(name, ui.fill(), [{"$type": "CommonLootView", "_title": ref("./Title", "Label"),
                                     "_icon": ref("./Icon", "Image")}], [
        ui.obj("Icon", ui.rect(pos=(0, 22), size=(icon_size, icon_size)), [ui.image("ui/icon-coin.png", preserve=True)]),
        ui.obj("Title", ui.rect((0.5, 0), None, (0, 36), (220, 60)), [ui.label("50", title_size, "#FFE066")])],
        active=False)


def hand_view(icon_size=120, title_size=30):
    return ui.obj("Hand", ui.fill(), [{"$type": "CommonLootView", "_title": ref("./Title", "Label"),
                                       "_icon": ref("./Icon", "Image")}], [
        ui.obj("Icon", ui.rect(pos=(0, 22), size=(icon_size, icon_size)), [ui.image("ui/icon-hand.png", preserve=True)]),
        ui.obj("Title", ui.rect((0.5, 0), None, (0, 36), (220, 50)), [ui.label("NEW HAND", title_size)])],
        active=False)


def skin_view(size=130):
    return ui.obj("Skin", ui.fill(), [{"$type": "SkinLootView", "_powerImage": ref("./Power", "Image"),
                                       "_colorImage": ref("./Color", "Image"),
                                       "_textureMask": ref("./Mask", "Image"),
                                       "_textureImage": ref("./Mask/Texture", "Image")}], [
        ui.obj("Color", ui.rect(pos=(0, 22), size=(size, size)), [ui.image("ui/icon-hand.png", preserve=True)]),
        ui.obj("Mask", ui.rect(pos=(0, 22), size=(size, size)),
               [ui.image("ui/icon-hand.png", preserve=True), {"$type": "Mask", "_showMaskGraphic": False}],
               [ui.obj("Texture", ui.fill(), [ui.image("ui/rays.png")])], active=False),
        ui.obj("Power", ui.rect((1, 0), None, (-46, 56), (64, 64)), [ui.image("ui/element-energy.png", preserve=True)]),
        ui.obj("Title", ui.rect((0.5, 0), None, (0, 36), (220, 50)), [ui.label("NEW SKIN", 30)])],
        active=False)


# ---- the chest grid ----------------------------------------------------------------------------------------------

def chest_item(i, x, y):
    closed = ui.obj("Closed", ui.fill(), [ui.image("ui/tile.png", [56, 60, 56, 56], 1.4)], [
        ui.obj("Glow", ui.rect(size=(260, 260)), [ui.image("ui/glow.png", color="#FFC93355")]), chest_picture(200)])
    opened = ui.obj("Opened", ui.fill(), [ui.image("ui/tile-selected.png", [56, 60, 56, 56], 1.4)], [
        ui.obj("Shine", ui.rect(size=(300, 300)), [ui.image("ui/glow.png", color="#FFD86A99")]),
        currency_view(), skin_view(), hand_view()], active=False)
    comps = [ui.image(color="#FFFFFF00", raycast=True), {"$type": "Button", "_disabledColor": "#FFFFFF"},
             {"$type": "ResponseBtn"},
             {"$type": "ChestItem", "_button": ref(".", "Button"), "_closedState": ref("./Closed"),
              "_openedState": ref("./Opened"), "_currencyView": ref("./Opened/Currency", "CommonLootView"),
              "_skinView": ref("./Opened/Skin", "SkinLootView"), "_handView": ref("./Opened/Hand", "CommonLootView")}]
    return ui.obj(f"Chest {i + 1}", ui.rect(pos=(x, y), size=(280, 300)), comps, [closed, opened])


def keys_panel():
    slots = []
    for i in range(3):
        slots.append(ui.obj(f"Key {i + 1}", ui.rect(pos=((i - 1) * 110, 0), size=(96, 96)),
                            [ui.image("ui/icon-key.png", preserve=True)]))
    return ui.obj("Keys", ui.rect(pos=(0, -560), size=(420, 130)), [ui.image("ui/well.png", ui.WELL_BORDER, 0.8),
                  {"$type": "KeysPanel", "_disableEmptyItems": False,
                   "_keyOnSprite": {"texture": "ui/icon-key.png"}, "_keyOffSprite": {"texture": "ui/icon-lock.png"},
                   "_keyImages": [ref(f"./Key {i + 1}", "Image") for i in range(3)]}], slots)


def chest_offer_stage():
    grid = []
    for i in range(GRID_CHESTS):
        col, row = i % 3, i // 3
        grid.append(chest_item(i, (col - 1) * 310, 170 - row * 330))
    view = ui.obj("Chests", ui.rect(pos=(0, 170), size=(980, 720)),
                  [{"$type": "ChestOpeningUI", "_chestSystemConfig": CHESTS,
                    "_items": [ref(f"./Chest {i + 1}", "ChestItem") for i in range(GRID_CHESTS)]}], grid)
    def get_keys():
        """Over the keys offer's buttons: what it gives."""
        return ui.obj("Get Keys", ui.rect(pos=(0, 130), size=(500, 110)), [], [
            ui.obj("Key", ui.rect(pos=(-50, 0), size=(96, 96)), [ui.image("ui/icon-key.png", preserve=True)]),
            ui.obj("Amount", ui.rect(pos=(50, 0), size=(120, 96)), [ui.label("x3", 58, "#FFE066")])])
    keys_offer = ui.placement("Placement", (0, -600), "Keys", "GET", "GET")
    keys_offer["overrides"] += [{"path": "Ad", "children": [get_keys()]}, {"path": "Skipit", "children": [get_keys()]}]
    coins_target = ui.obj("Coins Target", ui.rect((0, 1), None, (140, -110), (84, 84)), [])
    return ui.obj("Chest Offer Stage", ui.fill(), [
        {"$type": "ChestOfferStage", "_chestOpeningUI": ref("./Chests", "ChestOpeningUI"),
         "_flightCoinFX": ref("./Coin Flight", "FlightCoinFX"), "_keysReward": 3,
         "_keysRewardText": ref("./Placement/Ad/Get Keys/Amount", "Label"),
         "_getKeysPlacement": ref("./Placement", "RewardPlacement"), "_keysPanel": ref("./Keys", "KeysPanel"),
         "_noThaksBtn": ref("./No Thanks", "Button"), "_continueBtn": ref("./Continue", "Button")}], [
        ui.obj("Glow", ui.rect((0.5, 1), None, (0, -600), (1200, 1100)), [ui.image("ui/glow.png", color="#FFC93344")]),
        ui.ribbon("Header", "OPEN A CHEST", (0, -300), 720, anchor=(0.5, 1)),
        ui.obj("Info", ui.rect((0.5, 1), None, (0, -420), (900, 60)), [ui.label("Every key opens one chest", 38)]),
        view, keys_panel(), keys_offer,
        ui.button("No Thanks", "primary", "NO THANKS", (0, -790), (400, 120), caption_size=46, back=True),
        ui.button("Continue", "primary", "CONTINUE", (0, -600), (440, 140), caption_size=50, active=False, back=True),
        coins_target, ui.coin_flight("../Chests", "../Coins Target")])


# ---- the roulette ------------------------------------------------------------------------------------------------

def loot_item(name, pos, size=230, active=True):
    comps = [ui.image("ui/tile.png", [56, 60, 56, 56], 1.4),
             {"$type": "LootItem", "_bgImage": ref(".", "Image"),
              "_defaultBgSprite": {"texture": "ui/tile.png", "border": [56, 60, 56, 56]},
              "_highlightedBgSprite": {"texture": "ui/tile-selected.png", "border": [56, 60, 56, 56]},
              "_selectedBgSprite": {"texture": "ui/tile-selected.png", "border": [56, 60, 56, 56]},
              "_shine": ref("./Shine"), "_currencyView": ref("./Currency", "CommonLootView"),
              "_handView": ref("./Hand", "CommonLootView"), "_skinView": ref("./Skin", "SkinLootView")}]
    return ui.obj(name, ui.rect(pos=pos, size=(size, size)), comps, [
        ui.obj("Shine", ui.rect(size=(size * 1.3, size * 1.3)), [ui.image("ui/glow.png", color="#FFD86AAA")], active=False),
        currency_view(icon_size=100, title_size=42), skin_view(110), hand_view(100, 26)], active)


# The ring, clockwise from the top left, round the roll button in the middle.
RING_CELLS = [(-1, 1), (0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0)]


def roulette_stage():
    step = 250
    tiles = [loot_item(f"Loot {i + 1}", (x * step, y * step)) for i, (x, y) in enumerate(RING_CELLS)]
    roll = ui.button("Roll", "play", "ROLL", (0, 0), (230, 150), "ui/icon-key.png", 40)
    roulette = ui.obj("Roulette", ui.rect(pos=(0, 120), size=(780, 780)), [
        ui.image("ui/panel.png", ui.PANEL_BORDER),
        {"$type": "RouletteOpeningUI", "_rollButton": ref("./Roll", "Button"), "_chestSystemConfig": CHESTS,
         "_items": [ref(f"./Loot {i + 1}", "LootItem") for i in range(RING)]}],
        [ui.ribbon("Header", "LUCKY ROLL", (0, 540), 640)] + tiles + [roll])
    summary_tiles = [loot_item(f"Won {i + 1}", (0, 0), 200, active=False) for i in range(RING)]
    summary = ui.obj("Loot", ui.rect(pos=(0, 0), size=(980, 1100)), [
        {"$type": "ShowLootUI", "_getKeysPlacement": ref("./Placement", "RewardPlacement"),
         "_noThanksBtn": ref("./No Thanks", "Button"), "_continueBtn": ref("./Continue", "Button"),
         "_keysReward": 3, "_showLootInterval": 0.35,
         "_items": [ref(f"./Prizes/Won {i + 1}", "LootItem") for i in range(RING)]}], [
        ui.ribbon("Header", "YOU GOT", (0, 420), 560),
        ui.obj("Prizes", ui.rect(pos=(0, 60), size=(900, 460)),
               [{"$type": "GridLayoutGroup", "_cellSize": [200, 200], "_spacing": [20, 20], "_constraint": "FixedColumnCount",
                 "_constraintCount": 4, "_childAlignment": "MiddleCenter"}], summary_tiles),
        ui.placement("Placement", (0, -300), "Keys", "+3 KEYS", "+3 KEYS"),
        ui.button("No Thanks", "primary", "NO THANKS", (0, -470), (400, 120), caption_size=46, back=True),
        ui.button("Continue", "primary", "CONTINUE", (0, -300), (440, 140), caption_size=50, active=False, back=True)],
        active=False)
    return ui.obj("Roulette Chest Offer Stage", ui.fill(), [
        {"$type": "RouletteChestOfferStage", "_rouletteOpeningUI": ref("./Roulette", "RouletteOpeningUI"),
         "_showLootUI": ref("./Loot", "ShowLootUI")}], [
        ui.obj("Glow", ui.rect(pos=(0, 120), size=(1300, 1300)), [ui.image("ui/glow.png", color="#8CEB5A44")]),
        roulette, summary])


# ---- the leaderboard ---------------------------------------------------------------------------------------------

ROW = (860, 96)


def leaderboard_row():
    def look(name, texture, border, ppu, active):
        return ui.obj(name, ui.fill(), [ui.image(texture, border, ppu)], active=active)
    return ui.obj("Row Template", ui.rect(size=ROW), [
        {"$type": "LeaderboardItem", "_placeText": ref("./Place", "Label"), "_nameText": ref("./Name", "Label"),
         "_scoreText": ref("./Score", "Label"), "_normalState": ref("./Normal"), "_highlightState": ref("./Highlight"),
         "_rectTransform": ref(".", "RectTransform")}], [
        look("Normal", "ui/tile.png", [56, 60, 56, 56], 1.6, True),
        look("Highlight", "ui/button-gold.png", [64, 76, 64, 64], 1.7, False),
        ui.obj("Place", ui.rect((0, 0.5), None, (90, 2), (150, 80)), [ui.label("1500", 40)]),
        ui.obj("Name", ui.rect((0, 0.5), None, (380, 2), (400, 80)), [dict(ui.label("Player", 40), _alignment="MiddleLeft")]),
        ui.obj("Icon", ui.rect((1, 0.5), None, (-200, 2), (56, 56)), [ui.image("ui/star.png", preserve=True)]),
        ui.obj("Score", ui.rect((1, 0.5), None, (-95, 2), (150, 80)), [dict(ui.label("999", 40), _alignment="MiddleRight")]),
    ], active=False)


def leaderboard_stage():
    rows = ui.obj("Rows", ui.fill(), [], [leaderboard_row(),
                                          ui.obj("Bottom Point", ui.rect(pos=(0, -460 + ROW[1] / 2 + 20), size=(10, 10)), [])])
    viewport = ui.obj("Viewport", ui.rect(pos=(0, 0), size=(900, 920)), [{"$type": "RectMask2D"}], [rows])
    board = ui.obj("Board", ui.rect(pos=(0, 10), size=(960, 1000)), [
        ui.image("ui/panel.png", ui.PANEL_BORDER),
        {"$type": "LeaderboardUI", "_config": "configs/leaderboard/LeaderboardConfig.asset.json",
         "_playersNames": "configs/leaderboard/PlayersNames.asset.json",
         "_itemsParent": ref("./Viewport/Rows", "RectTransform"), "_itemsAmount": 25, "_itemsBellowPlayer": 2,
         "_itemTemplate": ref("./Viewport/Rows/Row Template", "LeaderboardItem"),
         "_bottomPoint": ref("./Viewport/Rows/Bottom Point", "RectTransform")}], [viewport])
    return ui.obj("Leaderboard Stage", ui.fill(), [
        {"$type": "LeaderboardStage", "_leaderboard": ref("./Board", "LeaderboardUI"),
         "_continueBtn": ref("./Continue", "Button")}], [
        ui.obj("Glow", ui.rect((0.5, 1), None, (0, -400), (1200, 900)), [ui.image("ui/glow.png", color="#5FB8FF44")]),
        ui.ribbon("Header", "LEADERBOARD", (0, -260), 720, anchor=(0.5, 1)),
        ui.obj("Info", ui.rect((0.5, 1), None, (0, -380), (900, 60)), [ui.label("Your kills move you up", 38)]),
        board,
        ui.button("Continue", "primary", "CONTINUE", (0, -600), (440, 140), caption_size=50, back=True)])


STAGES = [("ChestOfferStage", chest_offer_stage), ("RouletteChestOfferStage", roulette_stage),
          ("LeaderboardStage", leaderboard_stage)]


def main():
    for name, make in STAGES:
        ui.prefab(OUT + name + ".prefab.json", make())
