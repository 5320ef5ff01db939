"""The main scene's purchasing object: the store manager with every offer, the VIP and daily-reward managers, and
the four launchers that start them, for tools/main/make_main.py to place under the managers.

The launchers run in three steps of the scene's LaunchingManager: the gaming services, then the store, then the VIP
state and the daily rewards, which need the store to have started (or failed)."""

import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OFFERS = "configs/purchasing/offers/"
NAME = "Purchasing"
VIP_OFFER = OFFERS + "VipSubscriptionOffer.asset.json"

# Launcher object names, by step.
STEPS = [["Store Services Launcher"], ["Store Purchasing Launcher"], ["Vip Manager Launcher", "Daily Rewards Launcher"]]
LAUNCHER_TYPES = {
    "Store Services Launcher": "StoreServicesLauncher",
    "Store Purchasing Launcher": "StorePurchasingLauncher",
    "Vip Manager Launcher": "VipManagerLauncher",
    "Daily Rewards Launcher": "DailyRewardsLauncher",
}


def instant_offers():
    """Every instant offer of the configuration folder, by file name."""
    folder = os.path.join(ROOT, "assets", OFFERS)
    names = sorted(f for f in os.listdir(folder) if f.endswith(".asset.json"))
    out = []
    for f in names:
        with open(os.path.join(folder, f), encoding="utf-8") as fh:
            if '"InstantOfferConfig"' in fh.read():
                out.append(OFFERS + f)
    return out


def managers():
    comps = [
        {"$type": "StorePurchasingManager", "_instantOffers": instant_offers(), "_subscriptionOffers": [VIP_OFFER],
         "_subscriptionProrationMode": "Deferred"},
        {"$type": "VipManager", "_offer": VIP_OFFER},
        {"$type": "DailyRewardsManager", "_subscriptionOffer": VIP_OFFER, "_rewardsIntervalInHours": 16,
         "_popup": {"ref": "Daily Rewards Popup", "component": "DailyRewardsPopup"}},
    ]
    launchers = [{"name": name, "components": [{"$type": LAUNCHER_TYPES[name]}]} for step in STEPS for name in step]
    return {"name": NAME, "components": comps, "children": launchers}


def steps(base):
    """The LaunchingManager's steps, the launchers referred to under `base` (the purchasing object's path)."""
    return [{"_launchers": [{"ref": base + "/" + name, "component": LAUNCHER_TYPES[name]} for name in step]} for step in STEPS]
