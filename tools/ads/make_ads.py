#!/usr/bin/env python3
"""The main scene's advertisement rules: the AdsManager component and the canvas it drives; and the look-at scene.

Imported by tools/main/make_main.py (`manager()` goes with the managers, `objects()` with the scene's objects). Run
from the repository root (python3 -B tools/ads/make_ads.py) it writes the advertisements look-at scene,
assets/scenes/tests/ads.scene.json: the publisher layer, the rules and a reward placement that pays coins. The canvas holds the backdrop under the service's banner (a strip across the bottom of the
play area) with the banner's close button just above its right end, and the popup that shows the rewarded
video's error texts. Laid out on the 1080x1920 reference canvas with the art kit (docs/game/art-style.md).
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "results"))
import make_results as ui  # noqa: E402

CANVAS = "Ads Canvas"
NO_ADS_PRODUCT = "configs/purchasing/products/NoAds.asset.json"
VIP_OFFER = "configs/purchasing/offers/VipSubscriptionOffer.asset.json"

# The service's banner covers 5 % of the play area's height (96 of 1920).
BANNER_HEIGHT = 96


def manager():
    """The AdsManager component for the managers' object."""
    return {"$type": "AdsManager",
            "_bannerBackground": {"ref": CANVAS + "/Banner Backdrop"},
            "_closeBannerBtn": {"ref": CANVAS + "/Banner Backdrop/Close Banner", "component": "Button"},
            "_errorPopup": {"ref": CANVAS + "/Error Popup", "component": "Popup"},
            "_noAdsProduct": NO_ADS_PRODUCT,
            "_vipOffer": VIP_OFFER}


def backdrop():
    """The strip under the banner; the close button goes with it, so both show exactly while the banner should."""
    return ui.obj("Banner Backdrop", ui.rect((0, 0), (1, 0), (0, BANNER_HEIGHT / 2), (0, BANNER_HEIGHT)),
                  [ui.image(color="#0E0B1E")], [close_button()], active=False)


def close_button():
    """A small round close button just above the strip's right end."""
    size = 84
    return ui.obj("Close Banner", ui.rect((1, 1), None, (-size / 2 - 16, size / 2 + 8), (size, size)),
                  [ui.image("ui/button-round-danger.png", raycast=True, preserve=True),
                   {"$type": "Button"}, {"$type": "ResponseBtn"}],
                  [ui.obj("Icon", ui.rect(size=(44, 44)), [ui.image("ui/icon-close.png", preserve=True)])])


def error_popup():
    """A panel with the error text that rises a little and fades (the HUD's floating popup)."""
    text = ui.obj("Text", ui.rect((0, 0), (1, 1), (0, 4), (-60, -40)), [ui.label("", 50)])
    root = ui.obj("Root", ui.rect(size=(900, 230)),
                  [ui.image("ui/panel.png", ui.PANEL_BORDER, 1.3), {"$type": "CanvasGroup"}], [text])
    return ui.obj("Error Popup", ui.rect(size=(10, 10)),
                  [{"$type": "Popup", "_root": {"ref": "./Root"}, "_canvasGroup": {"ref": "./Root"},
                    "_text": {"ref": "./Root/Text"}, "_startPos": [0, 0], "_endPos": [0, 160], "_duration": 2.4,
                    "_alphaToLifetime": {"_keys": [{"_time": 0, "_value": 1}, {"_time": 0.75, "_value": 1},
                                                   {"_time": 1, "_value": 0}]}}],
                  [root])


def objects():
    """The canvas over the screens (popups sit at 20) with the banner's backdrop, close button and error popup."""
    return [ui.obj(CANVAS, {"$type": "RectTransform"},
                   [{"$type": "Canvas", "_sortingOrder": 30}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}],
                   [backdrop(), error_popup()])]


LAYER = "prefabs/publisher/OrrinSDK.prefab.json"
REWARD = 100


def look_at_scene():
    """A coin counter, a FREE placement that pays REWARD coins through a rewarded video, and the granted panel."""
    sys.path.insert(0, os.path.join(HERE, "..", "screens"))
    import make_screens  # noqa: E402

    bar = make_screens.counters(keys=False)
    granted = ui.obj("Granted", ui.rect(pos=(0, -420), size=(820, 260)),
                     [ui.image("ui/panel.png", ui.PANEL_BORDER, 1.3)],
                     [ui.text_obj("Text", "", 62, (0, 4), (760, 220), "#8CEB5A")], active=False)
    canvas = ui.obj("Canvas", {"$type": "RectTransform"},
                    [{"$type": "Canvas"}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}],
                    [ui.obj("Background", ui.fill(), [ui.image("ui/background.png")]),
                     bar,
                     ui.ribbon("Title", "REWARDED VIDEO", (0, 420), 760),
                     ui.text_obj("Offer", "WATCH A VIDEO\nFOR %d COINS" % REWARD, 64, (0, 170), (900, 200)),
                     ui.placement("Placement", (0, -100), 11),
                     granted])
    showcase = {"name": "Showcase", "components": [
        {"$type": "AdsShowcase", "_placement": {"ref": "Canvas/Placement", "component": "RewardPlacement"},
         "_reward": REWARD, "_granted": {"ref": "Canvas/Granted"},
         "_grantedText": {"ref": "Canvas/Granted/Text", "component": "Label"}}]}
    return {"version": 1, "objects": [
        {"name": "Main Camera", "tag": "MainCamera", "components": [{"$type": "Camera"}]},
        {"prefab": LAYER, "name": "OrrinSDK", "active": True},
        {"name": "Ads", "components": [manager()]},
        canvas, showcase] + objects()}


if __name__ == "__main__":
    ui.write("scenes/tests/ads.scene.json", look_at_scene())
