"""The interactive objects of the worlds: which hands each suits, and where the stops keep a place for one.

Imported by tools/worlds/make_worlds.py. Each object's prefab is written by its own generator; the config lists
the objects whose prefab exists, so a world never names a missing one.

Layout every object is made for: its place stands PLACE_AHEAD metres ahead of the stop on the road's centre and
faces the stop. The stop's enemies stand 6-9 m ahead of the stop within about 2 m of the centre, so seen from the
object they are 1-5 m in front of it (along its forward) and up to 2.5 m to either side.
"""
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
PREFABS = "prefabs/world/interactables"
CONFIG = "configs/levels/InteractablesConfig.asset.json"
PLACE_AHEAD = 11.0

# Each object and the hands it suits. A hand suits one object at most, so wearing it on both sides always brings
# that object; hands of no row bring any object.
KINDS = [
    ("ExplosiveBarrel", ["FireHand", "RedBlastHand", "MeteorHand", "RedHand"]),
    ("Flamethrower", ["FlamerHand", "MeltHand", "PlasmaHand"]),
    ("ElectricityTower", ["ThunderCloudsHand", "PhaserHand", "PolaronHand", "IsokineticHand"]),
    ("Hydrant", ["WaterHand", "WhirlpoolHand", "IceHand", "PumpHand"]),
    ("Fan", ["AirHand", "TyphoonHand", "SonicHand", "ForceHand"]),
    ("BlackHole", ["BlackHoleHand", "DarkBlastHand", "DarkEnergyHand", "AvadaKedavraHand"]),
    ("PatrolSaw", ["KnifeHand", "GlassHand", "MetalLiquidHand", "WhipchainHand", "LimbsRemovingHand"]),
    ("SpringTrap", ["EarthHand", "EarthquakeHand", "WreckingHand"]),
    ("DeadlyObstaclesBox", ["ForestHand", "ChloroplastHand", "GreenBeamHand", "GreenShotHand", "AcidHand"]),
]


def prefab_path(kind):
    return "%s/%s.prefab.json" % (PREFABS, kind)


def available(assets):
    return [(kind, hands) for kind, hands in KINDS if os.path.exists(os.path.join(assets, prefab_path(kind)))]


def config(assets):
    return {"version": 1, "$type": "InteractablesConfig", "_interactables": [
        {"ObjectTemplate": prefab_path(kind), "Hands": ["configs/hands/%s.asset.json" % h for h in hands]}
        for kind, hands in available(assets)]}


def placeholder(obj, dx=0.0):
    """The place for an object at a stop, as a child of the stop's content: PLACE_AHEAD ahead, facing the stop."""
    return obj("Interactable", (dx, 0, PLACE_AHEAD), (0, 180, 0),
               comps=[{"$type": "DynamicInteractableObject", "_config": CONFIG}])


def ref(path, component=None):
    """A reference to the object at path (relative to the referring object), or to one of its components."""
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def node(name, pos=None, rot=None, scale=None, comps=None, children=None, layer=None, active=None, rot_digits=3):
    """A scene object of the world objects' prefabs: only what is given is written, angles to rot_digits places."""
    o = {"name": name}
    if layer:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if pos is not None:
        o["position"] = [round(x, 4) for x in pos]
    if rot is not None:
        o["rotation"] = [round(x, rot_digits) for x in rot]
    if scale is not None:
        o["scale"] = [round(x, 4) for x in scale] if isinstance(scale, (list, tuple)) else round(scale, 4)
    o["components"] = comps or []
    if children:
        o["children"] = children
    return o
