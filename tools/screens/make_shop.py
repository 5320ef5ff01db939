#!/usr/bin/env python3
"""Writes the offers shop and the VIP daily-reward popup (assets/prefabs/ui/screens/OffersShop, DailyRewardsPopup)
and the look-at scene scenes/tests/shop.scene.json.

tools/main/make_main.py calls objects() for the main scene: the shop, opened by the lobby's coin "Add" button
(lobby_overrides() brings that button back on the lobby's top bar), and the popup the daily rewards manager opens.
Each is its own screen-space canvas on the 1080x1920 reference. The shop holds the free gift for a video, the coin
pack, the three Skipit packs and the no-ads button, each from the offer configs under configs/purchasing/offers.
"""
import copy
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "results"))
import make_results as ui  # noqa: E402
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_screens  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
OUT = "prefabs/ui/screens/"
SHOP = OUT + "OffersShop.prefab.json"
POPUP = OUT + "DailyRewardsPopup.prefab.json"
OFFERS = "configs/purchasing/offers/"
VIP_OFFER = OFFERS + "VipSubscriptionOffer.asset.json"
TILE_BORDER = [56, 60, 56, 56]
ORDER = {"Shop": 37, "Popup": 39}  # over the lobby and the skin shop, under the start cover
OPEN_BUTTON = "Lobby Screen/Root/Safe Area/Top Bar/Coins/Add"

# The shop's look: an emerald treasury with gold light; the popup a royal VIP violet.
TINT, GLOW = "#0E4A3CE0", "#FFD84A"

# Skipit packs: (offer, caption under the amount)
SKIPIT_PACKS = [("SkipitsSmallOffer", None), ("SkipitsMediumOffer", None), ("SkipitsLargeOffer", "BEST VALUE")]


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def payout(offer, kind):
    with open(os.path.join(ASSETS, OFFERS + offer + ".asset.json"), encoding="utf-8") as f:
        return sum(p["Amount"] for p in json.load(f)["_payouts"] if p["Type"] == kind)


def price(product):
    with open(os.path.join(ASSETS, "configs/purchasing/products/" + product + ".asset.json"), encoding="utf-8") as f:
        return "$%s" % json.load(f)["_priceInUSD"]


def flight(name, texture, start, destination):
    f = ui.coin_flight(start, destination)
    f["name"] = name
    f["children"][0]["components"][0]["_sprite"] = {"texture": texture}
    return f


def amount_text(n):
    return "{:,}".format(n)


# ---------------------------------------------------------------- the shop

def backdrop():
    return [ui.obj("Background", ui.fill(), [ui.image("ui/background.png", raycast=True)]),
            ui.obj("Tint", ui.fill(), [ui.image(color=TINT)]),
            ui.obj("Glow", ui.rect(pos=(0, 300), size=(1300, 1200)), [ui.image("ui/glow.png", color=GLOW + "50")]),
            ui.obj("Rays", ui.rect(pos=(0, 300), size=(1100, 1100)),
                   [ui.image("ui/rays.png", color=GLOW + "22"),
                    {"$type": "TweenAnimation", "_kind": "LocalRotation", "_useFrom": True, "_from": [0, 0, 0, 0],
                     "_to": [0, 0, -360, 0], "_duration": 40, "_ease": "Linear", "_loops": -1}])]


def section_title(name, text, y):
    return ui.obj(name, ui.rect((0.5, 1), None, (0, y), (980, 60)), [ui.label(text, 40, "#FFD84A")])


def ad_offer():
    """The free gift: 500 coins and a Skipit for a video, once an hour."""
    card = ui.obj("Free Gift", ui.rect((0.5, 1), None, (0, -500), (980, 300), pivot=(0.5, 1)),
                  [ui.image("ui/tile-selected.png", TILE_BORDER, 1.0),
                   {"$type": "AdOfferPanel", "_softCurrency": 500, "_skipits": 1, "_specificShowEvent": "shop_free_gift",
                    "_getBtn": ref("./Get", "Button"), "_timerGO": ref("./Timer"), "_timerText": ref("./Timer/Text", "Label"),
                    "_coinFX": ref("./Coin Flight", "FlightCoinFX"), "_skipitsFX": ref("./Skipit Flight", "FlightCoinFX")}], [
        ui.shine_slot("Gift", (-320, 0), (250, 250), [
            ui.obj("Coins", ui.rect(pos=(-20, 10), size=(150, 150)), [ui.image("ui/icon-coin.png", preserve=True)]),
            ui.obj("Skipit", ui.rect(pos=(50, -50), size=(90, 90)), [ui.image("ui/icon-skipit.png", preserve=True)])]),
        ui.obj("Title", ui.rect(pos=(-20, 80), size=(340, 70)), [ui.label("FREE GIFT", 50, "#FFD84A")]),
        ui.obj("Coins Amount", ui.rect(pos=(-60, 0), size=(260, 70)), [ui.label("500", 52)]),
        ui.obj("Coin Icon", ui.rect(pos=(70, 0), size=(64, 64)), [ui.image("ui/icon-coin.png", preserve=True)]),
        ui.obj("Skipits Amount", ui.rect(pos=(-60, -70), size=(260, 60)), [ui.label("+1", 44)]),
        ui.obj("Skipit Icon", ui.rect(pos=(70, -70), size=(56, 56)), [ui.image("ui/icon-skipit.png", preserve=True)]),
        with_component(ui.button("Get", "play", "FREE", (290, 20), (320, 140), "ui/icon-video.png", 52),
                       {"$type": "ShakeScaleAnimation", "_scaleTo": [1.12, 1.12, 1.12], "_rectTrm": ref(".")}),
        ui.obj("Timer", ui.rect(pos=(290, -90), size=(340, 90)), [], [
            ui.obj("Text", ui.fill(), [dict(ui.label("Next attempt in\n00:59:59", 30, "#CFE9FF"), _wrap=True)])],
            active=False),
        flight("Coin Flight", "ui/icon-coin.png", "../Coin Icon", "../../Top Bar/Coins/Icon"),
        flight("Skipit Flight", "ui/icon-skipit.png", "../Skipit Icon", "../../Top Bar/Skipits/Icon"),
    ])
    return card


def with_component(o, component):
    o["components"].append(component)
    return o


def pack_button(product, size, pos):
    b = ui.button("Buy", "gold", price(product), pos, size, caption_size=48)
    return b


def coin_pack():
    offer = "CoinsPackOffer"
    coins = payout(offer, "SoftCurrency")
    return ui.obj("Coins Pack", ui.rect((0.5, 1), None, (0, -890), (980, 220), pivot=(0.5, 1)),
                  [ui.image("ui/tile.png", TILE_BORDER, 1.0), currency_panel(offer, "SoftCurrency", "shop_coins_pack")], [
        ui.obj("Glow", ui.rect(pos=(-330, 0), size=(280, 280)), [ui.image("ui/glow.png", color="#FFC933A0")] + glow_pulse()),
        ui.obj("Icon", ui.rect(pos=(-360, 0), size=(130, 130)), [ui.image("ui/icon-coin.png", preserve=True)]),
        ui.obj("Icon 2", ui.rect(pos=(-290, 20), size=(110, 110)), [ui.image("ui/icon-coin.png", preserve=True)]),
        ui.obj("Amount", ui.rect(pos=(-40, 20), size=(360, 90)), [ui.label(amount_text(coins), 64, "#FFD84A")]),
        ui.obj("Caption", ui.rect(pos=(-40, -50), size=(360, 50)), [ui.label("COINS", 36)]),
        pack_button("CoinsPack", (280, 130), (310, 0)),
        flight("Coin Flight", "ui/icon-coin.png", "../Icon", "../../Top Bar/Coins/Icon"),
    ])


def glow_pulse():
    """The chest's glow breathes between two sizes for as long as the shop is open (started each time it opens)."""
    return [{"$type": "ABRectTrmSizeTweener", "_rectTransform": ref("."), "_sizeA": [250, 250], "_sizeB": [320, 320],
             "_tweenType": "Lerp", "_loop": True, "_infiniteLoop": True, "_durationToA": 0.9, "_durationToB": 0.9,
             "_sqrTolerance": 1},
            {"$type": "OnEnableTriggerTweeners", "_tweeners": [ref(".", "ABRectTrmSizeTweener")], "_trueAFalseB": False}]


def currency_panel(offer, kind, event):
    return {"$type": "CurrencyOfferPanel", "_offer": OFFERS + offer + ".asset.json", "_currencyType": kind,
            "_specificPurchaseEvent": event, "_priceText": ref("./Buy/Caption", "Label"),
            "_currencyText": ref("./Amount", "Label"), "_purchaseBtn": ref("./Buy", "Button"),
            "_flightCoinFX": ref("./Coin Flight", "FlightCoinFX")}


def skipit_pack(i, offer, note):
    product = offer.replace("Offer", "")
    skipits = payout(offer, "Skipits")
    coins = payout(offer, "SoftCurrency")
    x = (i - 1) * 330
    children = [
        ui.obj("Glow", ui.rect(pos=(0, 75), size=(240, 240)), [ui.image("ui/glow.png", color="#7FD8FF90")]),
        ui.obj("Icon", ui.rect(pos=(0, 80), size=(100 + 25 * i, 100 + 25 * i)), [ui.image("ui/icon-skipit.png", preserve=True)]),
        ui.obj("Amount", ui.rect(pos=(0, -25), size=(280, 80)), [ui.label(amount_text(skipits), 60, "#9FE6FF")]),
    ]
    if coins:
        children.append(ui.obj("Bonus", ui.rect(pos=(0, -68), size=(280, 44)), [ui.label("+" + amount_text(coins) + " coins", 28, "#FFD84A")]))
    children.append(pack_button(product, (250, 110), (0, -135)))
    if note:
        children.append(ui.obj("Badge", ui.rect((0.5, 1), None, (0, 10), (260, 64)),
                               [ui.image("ui/ribbon.png", [60, 20, 60, 20], 2.0),
                                {"$type": "ScaleAnimation", "_scaleTo": [1.1, 1.1, 1.1], "_rectTrm": ref(".")}],
                               [ui.obj("Text", ui.rect(pos=(0, 6), size=(240, 50)), [ui.label(note, 28)])]))
    children.append(flight("Coin Flight", "ui/icon-skipit.png", "../Icon", "../../../Top Bar/Skipits/Icon"))
    return ui.obj(product, ui.rect(pos=(x, 0), size=(300, 380)),
                  [ui.image("ui/tile.png", TILE_BORDER, 1.0), currency_panel(offer, "Skipits", "shop_" + product.lower())],
                  children)


def skipit_packs():
    return ui.obj("Skipit Packs", ui.rect((0.5, 1), None, (0, -1200), (980, 380), pivot=(0.5, 1)), [],
                  [skipit_pack(i, o, n) for i, (o, n) in enumerate(SKIPIT_PACKS)])


def no_ads_button():
    b = ui.button("No Ads", "danger", "NO ADS", (0, 0), (560, 160), "ui/icon-video.png", 54)
    b["transform"] = ui.rect((0.5, 1), None, (0, -1690), (560, 160))
    b["components"].append({"$type": "NoAdsButton", "_button": ref(".", "Button"), "_priceText": ref("./Price", "Label"),
                            "_noAdsOffer": OFFERS + "NoAdsOffer.asset.json", "_vipOffer": VIP_OFFER,
                            "_specificPurchaseEvent": "shop_no_ads"})
    b["components"].append({"$type": "ShakePositionAnimation", "_offsetY": 8, "_rectTrm": ref(".")})
    caption = make_screens.find(b, "Caption")
    caption["transform"]["_anchoredPosition"][1] = 24
    b["children"].append(ui.obj("Price", ui.rect(pos=(50, -36), size=(300, 44)), [ui.label(price("NoAds"), 34, "#FFE9A8")]))
    return b


def shop():
    counters = make_screens.counters(keys=False)
    close = copy.deepcopy(close_button())
    safe = ui.obj("Safe Area", ui.fill(), [{"$type": "ClampedSafeArea"}], [
        ui.obj("Panel", ui.rect((0.5, 1), None, (0, -380), (1050, 1420), pivot=(0.5, 1)), [ui.image("ui/panel.png", ui.PANEL_BORDER, 1.2)]),
        counters, ui.ribbon("Header", "SHOP", (0, -280), 640, anchor=(0.5, 1)), close,
        section_title("Gift Title", "WATCH A VIDEO", -450), ad_offer(),
        section_title("Coins Title", "COIN CHEST", -850), coin_pack(),
        section_title("Skipits Title", "SKIPITS", -1160), skipit_packs(),
        no_ads_button()])
    root = ui.obj("Root", ui.fill(), [], backdrop() + [safe], active=False)
    component = {"$type": "OffersShop", "_root": ref("./Root"), "_closeBtn": ref("./Root/Safe Area/Close", "Button")}
    return ui.obj("Offers Shop", {"$type": "RectTransform"},
                  [{"$type": "Canvas", "_sortingOrder": ORDER["Shop"]}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0},
                   component], [root])


def close_button(pos=(-90, -80)):
    return ui.obj("Close", ui.rect((1, 1), None, pos, (130, 130)),
                  [ui.image("ui/button-round-danger.png", raycast=True, preserve=True),
                   {"$type": "Button"}, {"$type": "ResponseBtn"}, {"$type": "BackKeyBtn"}],
                  [ui.obj("Icon", ui.rect(size=(70, 70)), [ui.image("ui/icon-close.png", preserve=True)])])


# ---------------------------------------------------------------- the daily rewards popup

def daily_rewards_popup():
    def daily(kind):
        with open(os.path.join(ASSETS, VIP_OFFER), encoding="utf-8") as f:
            return sum(p["Amount"] for p in json.load(f)["_dailyPayouts"] if p["Type"] == kind)

    window = ui.obj("Window", ui.rect(pos=(0, 0), size=(820, 900)), [ui.image("ui/panel.png", ui.PANEL_BORDER, 1.2)], [
        ui.obj("Glow", ui.rect(pos=(0, 120), size=(900, 800)), [ui.image("ui/glow.png", color="#B58CFF80")]),
        ui.ribbon("Header", "VIP DAILY REWARD", (0, 400), 760),
        ui.obj("Crown", ui.rect(pos=(0, 250), size=(150, 150)), [ui.image("ui/star.png", preserve=True, color="#FFD84A"),
                                                                  {"$type": "ScaleAnimation", "_scaleTo": [1.15, 1.15, 1.15], "_rectTrm": ref(".")}]),
        ui.shine_slot("Coins", (-190, 10), (300, 300), [
            ui.obj("Icon", ui.rect(pos=(0, 30), size=(150, 150)), [ui.image("ui/icon-coin.png", preserve=True)]),
            ui.obj("Amount", ui.rect(pos=(0, -90), size=(260, 70)), [ui.label(amount_text(daily("SoftCurrency")), 54, "#FFD84A")])]),
        ui.shine_slot("Skipits", (190, 10), (300, 300), [
            ui.obj("Icon", ui.rect(pos=(0, 30), size=(140, 140)), [ui.image("ui/icon-skipit.png", preserve=True)]),
            ui.obj("Amount", ui.rect(pos=(0, -90), size=(260, 70)), [ui.label(amount_text(daily("Skipits")), 54, "#9FE6FF")])],
            rays_color="#9FE6FF88", glow_color="#7FD8FF"),
        ui.obj("Caption", ui.rect(pos=(0, -210), size=(760, 60)), [ui.label("Thank you for being a VIP!", 38)]),
        ui.button("Get", "play", "GET", (0, -330), (380, 140), caption_size=60),
    ])
    root = ui.obj("Root", ui.fill(), [], [ui.dim(), window,
                                          flight("Coin Flight", "ui/icon-coin.png", "../Window/Coins/Icon", "../Coins Target"),
                                          flight("Skipit Flight", "ui/icon-skipit.png", "../Window/Skipits/Icon", "../Skipits Target"),
                                          # Where the lobby's counters stand on the top bar.
                                          ui.obj("Coins Target", ui.rect((0.5, 1), None, (-452, -110), (10, 10)), []),
                                          ui.obj("Skipits Target", ui.rect((0.5, 1), None, (-38, -110), (10, 10)), [])],
                  active=False)
    popup = {"$type": "DailyRewardsPopup", "_subscriptionOffer": VIP_OFFER, "_root": ref("./Root"),
             "_softCurrencyText": ref("./Root/Window/Coins/Amount", "Label"),
             "_skipitsText": ref("./Root/Window/Skipits/Amount", "Label"),
             "_getBtn": ref("./Root/Window/Get", "Button"),
             "_coinFX": ref("./Root/Coin Flight", "FlightCoinFX"), "_skipitFX": ref("./Root/Skipit Flight", "FlightCoinFX")}
    return ui.obj("Daily Rewards Popup", {"$type": "RectTransform"},
                  [{"$type": "Canvas", "_sortingOrder": ORDER["Popup"]}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0},
                   popup], [root])


# ---------------------------------------------------------------- the main scene

def lobby_overrides():
    """The lobby's coin "Add" button back on its top bar; it opens the shop."""
    add = make_screens.find(make_screens.widget("Top Bar"), "Add")
    return [{"path": "Root/Safe Area/Top Bar/Coins", "children": [copy.deepcopy(add)]}]


def screens(open_button=OPEN_BUTTON):
    shop_fields = {"_openBtn": ref(open_button, "Button")} if open_button else {}
    return [{"prefab": SHOP, "name": "Offers Shop", "overrides": [{"$type": "OffersShop", "fields": shop_fields}]},
            {"prefab": POPUP, "name": "Daily Rewards Popup"}]


def look_at_scene():
    widgets = make_screens.load("scenes/tests/widgets.scene.json")["objects"]
    backdrop_objects = [o for o in widgets if o["name"] in ("Main Camera", "Environment", "Sun", "Ground")]
    pooler = {"name": "Pooler", "components": [{"$type": "GenericPooler"}]}
    # The store, so that the prices and the no-ads button show as once it is up (the showcase starts it).
    offers = sorted(OFFERS + f for f in os.listdir(os.path.join(ASSETS, OFFERS)) if f.endswith(".asset.json") and "Vip" not in f)
    store = {"name": "Store", "components": [{"$type": "StorePurchasingManager", "_instantOffers": offers,
                                              "_subscriptionOffers": [VIP_OFFER]}]}
    showcase = {"name": "Showcase", "components": [{"$type": "ShopShowcase", "_framesPerScreen": 90}]}
    return {"version": 1, "objects": backdrop_objects + [pooler, store] + screens(open_button=None) + [showcase]}


def write_prefabs():
    ui.prefab(SHOP, shop())
    ui.prefab(POPUP, daily_rewards_popup())
    ui.write("scenes/tests/shop.scene.json", look_at_scene())


def objects():
    """The shop and the popup for the main scene; also writes their prefabs and the look-at scene."""
    write_prefabs()
    return screens()


if __name__ == "__main__":
    write_prefabs()
