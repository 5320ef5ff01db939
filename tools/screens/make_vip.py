#!/usr/bin/env python3
"""The VIP popup (assets/prefabs/ui/screens/VipPopup.prefab.json): the weekly and monthly plans with their prices,
what VIP gives (the offer's daily payouts and no ads) and the days left while a plan runs; the automatic VIP offer
between levels rides on the same popup. Also the lobby's crowned VIP button and the look-at scene
scenes/tests/vip.scene.json.

make_screens.py calls main() and adds lobby_button() to the lobby; tools/main/make_main.py places the popup
(popup_object()) and points the lobby's button at it (lobby_overrides()). Laid out on the 1080x1920 reference canvas
with the art kit.
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "results"))
import make_results as ui  # noqa: E402

POPUP = "prefabs/ui/screens/VipPopup.prefab.json"
LOOK_AT = "scenes/tests/vip.scene.json"
OFFER = "configs/purchasing/offers/VipSubscriptionOffer.asset.json"
WEEK = "configs/purchasing/products/VipWeek.asset.json"
MONTH = "configs/purchasing/products/VipMonth.asset.json"
ORDER = 40  # over the lobby and the result screens, under the transition cover
NAME = "Vip Popup"
# The VIP look: deep royal violet and gold.
SHADE = "#120A2ED0"
ROYAL = "#3B1F7A"
GOLD = "#FFD84A"


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def load(rel):
    with open(os.path.join(ui.ASSETS, rel)) as f:
        return json.load(f)


def perks():
    """One row per daily payout of the offer (coins, Skipits), then no ads."""
    icons = {"SoftCurrency": ("ui/icon-coin.png", "COINS"), "Skipits": ("ui/icon-skipit.png", "SKIPITS")}
    rows = []
    for payout in load(OFFER)["_dailyPayouts"]:
        if payout["Type"] in icons:
            icon, name = icons[payout["Type"]]
            rows.append((icon, "%d %s A DAY" % (payout["Amount"], name)))
    rows.append(("ui/icon-video.png", "NO ADS"))
    children = []
    for i, (icon, text) in enumerate(rows):
        y = 110 * (len(rows) - 1) / 2 - 110 * i
        row = [ui.obj("Icon", ui.rect((0, 0.5), None, (70, 0), (84, 84)), [ui.image(icon, preserve=True)]),
               ui.obj("Text", ui.rect((0, 0), (1, 1), (60, 0), (-150, 0)), [ui.label(text, 46, align="MiddleLeft")])]
        children.append(ui.obj("Perk %d" % (i + 1), ui.rect(pos=(0, y), size=(640, 96)), [], row))
    return ui.obj("Perks", ui.rect(pos=(0, 140), size=(760, 110 * len(rows) + 40)),
                  [ui.image("ui/well.png", ui.WELL_BORDER, 1.0, color="#FFFFFFE0")], children)


def plan_button(name, kind, title, product, pos, best=False):
    price = "$%s" % load(product)["_priceInUSD"]
    children = [ui.obj("Title", ui.rect((0, 1), (1, 1), (0, -70), (-30, 80)), [ui.label(title, 50)]),
                ui.obj("Price", ui.rect((0, 0), (1, 0), (0, 80), (-30, 90)), [ui.label(price, 64, GOLD if not best else "#FFFFFF", title=True)])]
    if best:
        children.append(ui.obj("Best", ui.rect((0.5, 1), None, (0, 6), (300, 70)), [ui.image("ui/pill.png", [44, 40, 44, 40], 1.4, color="#FF6B6B")],
                               [ui.obj("Text", ui.fill(), [ui.label("BEST VALUE", 32)])]))
    return ui.obj(name, ui.rect(pos=pos, size=(360, 280)),
                  [ui.image(f"ui/button-{kind}.png", ui.BUTTON_BORDER, 1.0, raycast=True),
                   {"$type": "Button", "_interactable": True, "_disabledColor": "#FFFFFF"}, {"$type": "ResponseBtn"}],
                  children)


def panel():
    timer = ui.obj("Days Left", ui.rect(pos=(0, 130), size=(640, 100)),
                   [ui.image("ui/pill.png", [44, 40, 44, 40], 1.2, color=ROYAL),
                    {"$type": "VipDaysTimer", "_text": ref("./Text", "Label"), "_format": "VIP: {0} DAYS LEFT"}],
                   [ui.obj("Text", ui.fill(), [ui.label("VIP: 7 DAYS LEFT", 44, GOLD)])], active=False)
    return ui.obj("Subscription Panel", ui.rect(pos=(0, -250), size=(900, 560)), [{
        "$type": "SubscriptionPanel", "_offer": OFFER, "_weekPlan": WEEK, "_weekPurchaseEvent": "vip_week",
        "_monthPlan": MONTH, "_monthPurchaseEvent": "vip_month",
        "_weekBtn": ref("./Week", "Button"), "_weekPriceText": ref("./Week/Price", "Label"),
        "_monthBtn": ref("./Month", "Button"), "_monthPriceText": ref("./Month/Price", "Label"),
        "_timer": ref("./Days Left", "VipDaysTimer")}], [
        timer,
        plan_button("Week", "primary", "1 WEEK", WEEK, (-200, -110)),
        plan_button("Month", "gold", "1 MONTH", MONTH, (200, -110), best=True),
    ])


def popup():
    close = ui.obj("Close", ui.rect((1, 1), None, (-70, -70), (116, 116)),
                   [ui.image("ui/button-round-danger.png", raycast=True, preserve=True), {"$type": "Button"},
                    {"$type": "ResponseBtn"}, {"$type": "BackKeyBtn"}],
                   [ui.obj("Icon", ui.rect(pos=(0, 4), size=(60, 60)), [ui.image("ui/icon-close.png", preserve=True)])])
    window = ui.obj("Window", ui.rect(pos=(0, -60), size=(980, 1300)),
                    [ui.image("ui/panel.png", ui.PANEL_BORDER, 1.0)], [
        ui.obj("Glow", ui.rect((0.5, 1), None, (0, -40), (760, 620)), [ui.image("ui/glow.png", color="#FFC93399")]),
        ui.obj("Rays", ui.rect((0.5, 1), None, (0, -40), (640, 640)), [ui.image("ui/rays.png", color="#FFD84A40")]),
        ui.obj("Crown", ui.rect((0.5, 1), None, (0, -30), (300, 300)), [ui.image("ui/icon-crown.png", preserve=True)]),
        ui.ribbon("Header", "BECOME VIP", (0, -250), 700, anchor=(0.5, 1)),
        perks(), panel(), close])
    root = ui.obj("Root", ui.fill(), [], [
        ui.obj("Shade", ui.fill(), [ui.image(color=SHADE, raycast=True)]),
        ui.obj("Safe Area", ui.fill(), [{"$type": "ClampedSafeArea"}], [window])], active=False)
    comps = [{"$type": "Canvas", "_sortingOrder": ORDER}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0},
             {"$type": "SubscriptionPopup", "_root": ref("./Root"),
              "_closeBtn": ref("./Root/Safe Area/Window/Close", "Button")},
             {"$type": "VipOfferScreen", "_offer": OFFER, "_popup": ref(".", "SubscriptionPopup")}]
    return ui.obj(NAME, {"$type": "RectTransform"}, comps, [root])


def lobby_button():
    """The lobby's crowned VIP button, on the left under the top bar (the settings drop-down unfolds on the right);
    the main scene points it at the popup."""
    return ui.obj("Vip", ui.rect((0, 1), None, (100, -260), (138, 138)),
                  [ui.image("ui/button-round-secondary.png", raycast=True, preserve=True), {"$type": "Button"},
                   {"$type": "ResponseBtn"}, {"$type": "SubscriptionPopupButton", "_button": ref(".", "Button")}],
                  [ui.obj("Glow", ui.rect(pos=(0, 6), size=(190, 190)), [ui.image("ui/glow.png", color="#FFD84A70")]),
                   ui.obj("Icon", ui.rect(pos=(0, 8), size=(96, 96)), [ui.image("ui/icon-crown.png", preserve=True)]),
                   ui.obj("Caption", ui.rect((0.5, 0), None, (0, -14), (240, 50)), [ui.label("VIP", 34, GOLD)])])


def lobby_overrides():
    return [{"path": "Root/Safe Area/Vip", "$type": "SubscriptionPopupButton",
             "fields": {"_popup": ref(NAME, "SubscriptionPopup")}}]


def popup_object():
    return {"prefab": POPUP, "name": NAME}


def look_at_scene():
    """The popup over the lobby, opened by the showcase, with the store stand-in running so the prices are its own."""
    camera = {"name": "Main Camera", "tag": "MainCamera", "components": [{"$type": "Camera"}]}
    managers = {"name": "Managers", "components": [
        {"$type": "StorePurchasingManager", "_subscriptionOffers": [OFFER]},
        {"$type": "VipManager", "_offer": OFFER}, {"$type": "GenericPooler"}]}
    lobby = {"prefab": "prefabs/ui/screens/LobbyScreen.prefab.json", "name": "Lobby Screen",
             "overrides": lobby_overrides()}
    showcase = {"name": "Showcase", "components": [{"$type": "VipShowcase", "_popup": ref(NAME, "SubscriptionPopup")}]}
    return {"version": 1, "objects": [camera, managers, lobby, popup_object(), showcase]}


def main():
    ui.prefab(POPUP, popup())
    ui.write(LOOK_AT, look_at_scene())


if __name__ == "__main__":
    main()
