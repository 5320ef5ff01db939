#!/usr/bin/env python3
"""The pet shop: its screen prefab (assets/prefabs/ui/screens/PetShop.prefab.json) with a tile per pet, the chosen
pet's preview and its two upgrade panels, and the lock of the lobby's pet-shop button; and the look-at scene
scenes/tests/pet-screens.scene.json, which shows the pet shop, the win screens' leaderboard, chest grid and roulette
(make_chests.py) and the pet offer on sample data.

make_screens.py calls main() and lobby_pets_button(); tools/main/make_main.py places the shop in the main scene and
points it at the pet preview stage. Laid out on the 1080x1920 reference canvas with the art kit.
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "results"))
sys.path.insert(0, os.path.join(HERE, "..", "ui"))
import make_previews  # noqa: E402
import make_results as ui  # noqa: E402

PET_SHOP = "prefabs/ui/screens/PetShop.prefab.json"
PET_TEXTURE = "textures/previews/pet.rendertexture.json"
ORDER = 25  # over the lobby, under the result screens
PETS = 10
# Each pet's element (its model is drawn in its colours): the tile's picture.
PET_ELEMENTS = ["fire", "ice", "water", "electricity", "acid", "nature", "light", "dark", "earth", "air"]
TILE_BORDER = [56, 60, 56, 56]
TILE = (160, 196)
STATES = ["Selected", "Available", "For Ad", "For Skipit", "Locked"]


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def pet_icon(n, locked=False):
    """The pet's element, big, with a paw badge: every pet reads by its element's own colours."""
    element = PET_ELEMENTS[n - 1]
    return [ui.obj("Pet", ui.rect(pos=(0, 16), size=(100, 100)),
                   [ui.image(f"ui/element-{element}.png", preserve=True, color=("#FFFFFF55" if locked else None))]),
            ui.obj("Paw", ui.rect((1, 1), None, (-30, -30), (46, 46)),
                   [ui.image("ui/icon-pet.png", preserve=True, color=("#FFFFFF66" if locked else None))])]


def tile_state(name, n, background, extra, active=False, locked=False):
    icon = pet_icon(n, locked) if n else [
        ui.obj("None", ui.rect(pos=(0, 14), size=(96, 96)), [ui.image("ui/icon-close.png", preserve=True)])]
    return ui.obj(name, ui.fill(), [ui.image(background, TILE_BORDER, 1.6)], icon + extra, active=active)


def caption(text, size=30, color="#FFFFFF"):
    return ui.obj("Caption", ui.rect((0.5, 0), None, (0, 30), (150, 44)), [ui.label(text, size, color)])


def small_icon(texture, text):
    return [ui.obj("Badge", ui.rect((0.5, 0), None, (-34, 30), (40, 40)), [ui.image(texture, preserve=True)]),
            ui.obj("Caption", ui.rect((0.5, 0), None, (20, 30), (90, 44)), [ui.label(text, 30)])]


def pet_tile(n, x, y):
    states = [
        tile_state("Selected", n, "ui/tile-selected.png", [caption("ON", 30, "#FFC933")]),
        tile_state("Available", n, "ui/tile.png", [caption("PICK")]),
        tile_state("For Ad", n, "ui/tile.png", small_icon("ui/icon-video.png", "FREE")),
        tile_state("For Skipit", n, "ui/tile.png", small_icon("ui/icon-skipit.png", "1")),
        tile_state("Locked", n, "ui/tile-locked.png",
                   [ui.obj("Lock", ui.rect(pos=(0, 14), size=(64, 64)), [ui.image("ui/icon-lock.png", preserve=True)]),
                    ui.obj("Level", ui.rect((0.5, 0), None, (0, 30), (150, 44)), [ui.label("LVL 5", 30)])],
                   active=True, locked=True),
    ]
    indicator = ui.obj("New", ui.rect((1, 1), None, (-14, -14), (54, 54)), [ui.image("ui/badge.png", preserve=True)],
                       [ui.obj("Mark", ui.fill(), [ui.label("!", 34)])], active=False)
    comps = [ui.image(color="#FFFFFF00", raycast=True), {"$type": "Button", "_disabledColor": "#FFFFFF"},
             {"$type": "ResponseBtn"},
             {"$type": "PetItem", "_petConfig": f"configs/pets/Pet_{n}.asset.json", "_selectBtn": ref(".", "Button"),
              "_lvlText": ref("./Locked/Level", "Label"), "_selectedState": ref("./Selected"),
              "_availableState": ref("./Available"), "_availableForAdState": ref("./For Ad"),
              "_availableForSkipitState": ref("./For Skipit"), "_lockedState": ref("./Locked"),
              "_indicator": ref("./New")}]
    return ui.obj(f"Pet_{n}", ui.rect(pos=(x, y), size=TILE), comps, states + [indicator])


def no_pet_tile(x, y):
    states = [tile_state("Selected", None, "ui/tile-selected.png", [caption("NONE", 30, "#FFC933")]),
              tile_state("Available", None, "ui/tile.png", [caption("NONE")], active=True)]
    comps = [ui.image(color="#FFFFFF00", raycast=True), {"$type": "Button", "_disabledColor": "#FFFFFF"},
             {"$type": "ResponseBtn"},
             {"$type": "NoPetsItem", "_selectBtn": ref(".", "Button"), "_selectedState": ref("./Selected"),
              "_availableState": ref("./Available")}]
    return ui.obj("No Pet", ui.rect(pos=(x, y), size=TILE), comps, states)


def tiles():
    """Two rows of six: no pet first, then the pets in their order."""
    cells = []
    for i in range(PETS + 1):
        col, row = i % 6, i // 6
        x = (col - 2.5) * (TILE[0] + 12)
        y = 104 - row * (TILE[1] + 14)
        cells.append(no_pet_tile(x, y) if i == 0 else pet_tile(i, x, y))
    return ui.obj("Tiles", ui.rect((0.5, 0), None, (0, 300), (1040, 440)), [ui.image("ui/well.png", ui.WELL_BORDER, 0.8)],
                  cells)


def upgrade_panel(name, kind, title, icon, x):
    """One stat: its levels, and the upgrade button, the get-coins offer with the price tag, or the max panel."""
    levels = ui.obj("Levels", ui.rect(pos=(0, 40), size=(440, 90)), [], [
        ui.obj("Current", ui.rect(pos=(-120, 0), size=(170, 80)), [ui.image("ui/well.png", ui.WELL_BORDER, 1.2)],
               [ui.obj("Text", ui.fill(), [ui.label("LVL 1", 38)])]),
        ui.obj("Arrow", ui.rect(size=(60, 80)), [ui.label("›", 64, "#FFC933")]),
        ui.obj("Next", ui.rect(pos=(120, 0), size=(170, 80)), [ui.image("ui/well.png", ui.WELL_BORDER, 1.2)],
               [ui.obj("Text", ui.fill(), [ui.label("LVL 2", 38, "#8CEB5A")])]),
    ])
    upgrade = ui.button("Upgrade", "gold", "250", (0, -100), (380, 120), "ui/icon-coin.png", 50)
    placement = ui.placement("Placement", (0, -100), "GetCurrency", "+125", "+125", (380, 120), 50)
    tag = ui.obj("Tag", ui.rect(pos=(0, -28), size=(250, 60)), [{"$type": "PetUpgradeTag", "_onState": ref("./On"),
                                                              "_offState": ref("./Off"),
                                                              "_costText": ref("./Cost", "Label")}], [
        ui.obj("On", ui.fill(), [ui.image("ui/pill.png", [44, 40, 44, 40], 1.4, color="#8CEB5A")], active=False),
        ui.obj("Off", ui.fill(), [ui.image("ui/pill.png", [44, 40, 44, 40], 1.4, color="#FF7A7A")]),
        ui.obj("Coin", ui.rect((0, 0.5), None, (34, 0), (56, 56)), [ui.image("ui/icon-coin.png", preserve=True)]),
        ui.obj("Cost", ui.rect(pos=(20, 2), size=(180, 56)), [ui.label("250", 36)]),
    ], active=False)
    max_panel = ui.obj("Max", ui.rect(pos=(0, -100), size=(380, 120)), [ui.image("ui/well.png", ui.WELL_BORDER, 1.0)],
                       [ui.obj("Text", ui.fill(), [ui.label("MAX LEVEL", 46, "#FFC933")])], active=False)
    header = ui.obj("Header", ui.rect((0.5, 1), None, (0, -56), (440, 70)), [], [
        ui.obj("Icon", ui.rect((0, 0.5), None, (40, 0), (72, 72)), [ui.image(icon, preserve=True)]),
        ui.obj("Title", ui.rect(pos=(30, 0), size=(340, 70)), [ui.label(title, 46)])])
    comps = [ui.image("ui/panel.png", ui.PANEL_BORDER), {
        "$type": kind, "_upgradeBtn": ref("./Upgrade", "Button"), "_getCurrencyPlacement": ref("./Placement", "RewardPlacement"),
        "_currentLevelText": ref("./Levels/Current/Text", "Label"), "_nextLevelText": ref("./Levels/Next/Text", "Label"),
        "_upgradeCostText": ref("./Upgrade/Caption", "Label"),
        "_currencyForAdText": ref("./Placement/Ad/Caption", "Label"),
        "_currencyForSkipitText": ref("./Placement/Skipit/Caption", "Label"),
        "_tag": ref("./Tag", "PetUpgradeTag"), "_maxPanel": ref("./Max")}]
    return ui.obj(name, ui.rect(pos=(x, 0), size=(510, 400)), comps, [header, levels, upgrade, placement, tag, max_panel])


def preview():
    picture = ui.obj("Pet Picture", ui.rect(size=(500, 500)),
                     [{"$type": "RawImage", "_texture": PET_TEXTURE, "_raycastTarget": False}])
    no_pet = ui.obj("No Pet Picture", ui.fill(), [], [
        ui.obj("Pet", ui.rect(pos=(0, 30), size=(260, 260)), [ui.image("ui/icon-pet.png", preserve=True, color="#FFFFFF40")]),
        ui.obj("Text", ui.rect(pos=(0, -160), size=(560, 70)), [ui.label("PLAYING WITHOUT A PET", 38, "#B69BFF")])],
        active=False)
    return ui.shine_slot("Preview", (0, 390), (700, 520), [picture, no_pet], rays_color="#FFB34766", glow_color="#FF9A3C")


def pet_shop(counters):
    close = ui.obj("Close", ui.rect((1, 1), None, (-90, -230), (116, 116)),
                   [ui.image("ui/button-round-danger.png", raycast=True, preserve=True), {"$type": "Button"},
                    {"$type": "ResponseBtn"}, {"$type": "BackKeyBtn"}],
                   [ui.obj("Icon", ui.rect(pos=(0, 4), size=(60, 60)), [ui.image("ui/icon-close.png", preserve=True)])])
    menu = ui.obj("Upgrades", ui.rect(pos=(0, -216), size=(1040, 400)), [{
        "$type": "PetUpgradeMenu", "_attackPanel": ref("./Attack", "PetAttackUpgradePanel"),
        "_healthPanel": ref("./Health", "PetHealthUpgradePanel")}], [
        upgrade_panel("Attack", "PetAttackUpgradePanel", "ATTACK", "ui/element-physical.png", -262),
        upgrade_panel("Health", "PetHealthUpgradePanel", "HEALTH", "ui/element-nature.png", 262)])
    safe = ui.obj("Safe Area", ui.fill(), [{"$type": "ClampedSafeArea"}], [
        counters, ui.ribbon("Header", "PETS", (0, -230), 560, anchor=(0.5, 1)), close, preview(), menu, tiles()])
    root = ui.obj("Root", ui.fill(), [], [
        ui.obj("Background", ui.fill(), [ui.image("ui/background.png", raycast=True)]),
        ui.obj("Glow", ui.rect((0.5, 1), None, (0, -500), (1200, 1000)), [ui.image("ui/glow.png", color="#FF9A3C55")]),
        safe], active=False)
    shop = {"$type": "PetShop", "_root": ref("./Root"), "_closeBtn": ref("./Root/Safe Area/Close", "Button"),
            "_noPetsImageGO": ref("./Root/Safe Area/Preview/No Pet Picture"),
            "_noPetsItem": ref("./Root/Safe Area/Tiles/No Pet", "NoPetsItem"),
            "_items": [ref(f"./Root/Safe Area/Tiles/Pet_{n}", "PetItem") for n in range(1, PETS + 1)],
            "_upgradeMenu": ref("./Root/Safe Area/Upgrades", "PetUpgradeMenu")}
    o = ui.obj("Pet Shop", {"$type": "RectTransform"},
               [{"$type": "Canvas", "_sortingOrder": ORDER}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}, shop],
               [root])
    return o


def lobby_pets_button(button):
    """The lobby's pet-shop button gets its lock (the level it opens at) and its new-pet badge."""
    button["children"] = [ui.obj("On", ui.fill(), [], button["children"])] + [
        ui.obj("Off", ui.fill(), [], [
            ui.obj("Lock", ui.rect(pos=(0, 6), size=(70, 70)), [ui.image("ui/icon-lock.png", preserve=True)]),
            ui.obj("Level", ui.rect((0.5, 0), None, (0, -14), (240, 50)), [ui.label("lvl 5", 34)])], active=False),
        ui.obj("Badge", ui.rect((1, 1), None, (-16, -16), (54, 54)), [{"$type": "Indication", "_indicator": ref("./Mark")}],
               [ui.obj("Mark", ui.fill(), [ui.image("ui/badge.png", preserve=True)],
                       [ui.obj("Text", ui.fill(), [ui.label("!", 34)])], active=False)])]
    button["components"].append({"$type": "PetShopButton", "_button": ref(".", "Button"),
                                 "_levelToUnlcokText": ref("./Off/Level", "Label"), "_onState": ref("./On"),
                                 "_offState": ref("./Off"), "_indication": ref("./Badge", "Indication")})
    return button


LOOK_AT = "scenes/tests/pet-screens.scene.json"
RESULTS = "prefabs/ui/results/"


def look_at_scene():
    stage = make_previews.pet_stage()
    camera_ref = ref("Previews/Pet Preview Stage", "PetPreviewCamera")
    managers = {"name": "Managers", "components": [
        {"$type": "HandsManager", "_handsList": "configs/hands/_HandConfigList.asset.json",
         "_defaultLeftHand": "configs/hands/DarkEnergyHand.asset.json", "_defaultRightHand": "configs/hands/RedHand.asset.json"},
        {"$type": "PetsManager", "_petsList": "configs/pets/_PetConfigList.asset.json"},
        {"$type": "SettingsManager", "_gameSettings": "configs/settings/GameSettingsConfig.asset.json"},
        {"$type": "GenericPooler"}]}
    stages = ["LeaderboardStage", "ChestOfferStage", "RouletteChestOfferStage"]
    canvas = ui.obj("Results", {"$type": "RectTransform"},
                    [{"$type": "Canvas", "_sortingOrder": 20}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}],
                    [ui.obj("Background", ui.fill(), [ui.image("ui/background.png")]),
                     ui.obj("Safe Area", ui.fill(), [{"$type": "ClampedSafeArea"}],
                            [{"prefab": RESULTS + n + ".prefab.json", "name": n} for n in stages])])
    showcase = {"name": "Showcase", "components": [{
        "$type": "PetScreensShowcase", "_framesPerScreen": 90,
        "_leaderboardStage": ref("Results/Safe Area/LeaderboardStage", "LeaderboardStage"),
        "_chestStage": ref("Results/Safe Area/ChestOfferStage", "ChestOfferStage"),
        "_chestOpening": ref("Results/Safe Area/ChestOfferStage/Chests", "ChestOpeningUI"),
        "_rouletteStage": ref("Results/Safe Area/RouletteChestOfferStage", "RouletteChestOfferStage"),
        "_roulette": ref("Results/Safe Area/RouletteChestOfferStage/Roulette", "RouletteOpeningUI"),
        "_lootSummary": ref("Results/Safe Area/RouletteChestOfferStage/Loot", "ShowLootUI"),
        "_offeredPet": "configs/pets/Pet_3.asset.json"}]}
    camera = {"name": "Main Camera", "tag": "MainCamera", "components": [{"$type": "Camera"}]}
    # The light the world gives the preview stage in the game.
    env = make_previews.node("Environment", comps=[{"$type": "RenderEnvironment", "_skyMode": "Color", "_skyColor": "#3A2A86",
                                                    "_ambientLight": "#5A5478", "_fog": False}])
    sun = make_previews.node("Sun", rot=(50, -30, 0), comps=[{"$type": "Light", "_type": "Directional", "_color": "#FFF2DD",
                                                              "_intensity": 1.0}])
    return {"version": 1, "objects": [
        camera, env, sun, managers, make_previews.node("Previews", make_previews.STAGES_POSITION, children=[stage]),
        {"prefab": PET_SHOP, "name": "Pet Shop", "overrides": [{"$type": "PetShop", "fields": {
            "_previewChooser": ref("Previews/Pet Preview Stage/Root/Pets", "PetPreviewChooser"), "_previewCamera": camera_ref}}]},
        canvas,
        {"prefab": make_previews.PET_OFFER, "name": "Pet Offer", "overrides": [{"$type": "PetOfferUI", "fields": {
            "_petPreviewCamera": camera_ref}}]},
        showcase]}


def main(counters):
    """counters: the top bar of coin and Skipit counters, as the screens have it."""
    ui.prefab(PET_SHOP, pet_shop(counters))
    ui.write(LOOK_AT, look_at_scene())
