"""The enemies' condition and power effects, their pooled effect templates and materials, and the crumble pieces.

Imported by make_enemies.py, which fills each prefab's hidden effect slots with what `slot_components` gives.
"""
import json

FX = "prefabs/enemies/fx"
MATS = "materials/enemies"
PROJ = "materials/projectiles"

MATERIALS = {
    # shells laid over the body: they close as their power grows (the dissolve float runs from 1 to 0)
    "fx_glass": {"_color": "#D8F4FFA0", "_blendMode": "Transparent", "_metallic": 0.7, "_emission": "#1A3A55",
                 "_dissolveProperty": "_DissolveAmount", "_dissolveEdgeColor": "#FFFFFF"},
    "fx_ice": {"_color": "#9EE8FFD8", "_blendMode": "Transparent", "_emission": "#1E5A80", "_metallic": 0.2,
               "_dissolveProperty": "_DissolveValue", "_dissolveEdgeColor": "#E8FBFF"},
    "fx_metal": {"_color": "#C9D2E0", "_metallic": 1.0, "_dissolveProperty": "_DissolveAmount",
                 "_dissolveEdgeColor": "#FFFFFF"},
    "fx_electric": {"_shader": "Unlit", "_color": "#FFF27AD0", "_blendMode": "Transparent"},
    "fx_dissolve": {"_color": "#3A2A86", "_emission": "#2A0F5A", "_dissolveProperty": "_DissolveAmount",
                    "_dissolveEdgeColor": "#FF5FC8"},
    "fx_wet": {"_color": "#4FA8FF70", "_blendMode": "Transparent", "_metallic": 0.5},
    "fx_puddle": {"_color": "#3C8CFFB0", "_blendMode": "Transparent", "_metallic": 0.6},
    "fx_melt": {"_color": "#FF7A2E", "_emission": "#7A1E00", "_metallic": 0.3},
    "fx_ice_rock": {"_color": "#5CC8FFB8", "_blendMode": "Transparent", "_emission": "#0E3A66", "_metallic": 0.5},
    "fx_blood": {"_shader": "Unlit", "_color": "#B0183A"},
    "fx_air": {"_shader": "Unlit", "_color": "#F4FBFF", "_blendMode": "Transparent"},
}


def mat(name):
    return f"{MATS}/{name}.asset.json"


def gradient(*keys):
    return {"Keys": [{"Time": t, "Color": c} for t, c in keys]}


def system(name, material, rate, life, speed, size, color, fade, gravity=0.0, radius=0.2, burst=0, seed=1,
           shape="Sphere", loop=True, position=(0, 0, 0)):
    emission = {"RateOverTime": {"Max": float(rate)}}
    if burst:
        emission["Bursts"] = [{"Time": 0, "Count": burst}]
    return {"name": name, "position": list(position), "components": [{
        "$type": "ParticleSystem", "_materials": [material],
        "_main": {"Duration": 1.0, "Looping": loop, "PlayOnAwake": True,
                  "StartLifetime": {"Mode": "TwoConstants", "Min": life[0], "Max": life[1]},
                  "StartSpeed": {"Mode": "TwoConstants", "Min": speed[0], "Max": speed[1]},
                  "StartSize": {"Mode": "TwoConstants", "Min": size[0], "Max": size[1]},
                  "StartColor": color, "GravityModifier": gravity, "SimulationSpace": "World", "MaxParticles": 300},
        "_emission": emission,
        "_shape": {"Shape": shape, "Radius": radius, "Angle": 25, "RandomDirectionAmount": 0.0},
        "_useAutoRandomSeed": False, "_randomSeed": seed,
        "_sizeOverLifetime": {"Enabled": True},
        "_colorOverLifetime": {"Enabled": True, "Color": fade}}]}


def particle_fx(name, systems, disappear=False, life=2.0, extra=()):
    return {"version": 1, "root": {
        "name": name, "layer": "TransparentFX", "active": False,
        "components": [{"$type": "ParticleFX", "_disappear": disappear, "_lifeTime": life,
                        "_particleSystems": [{"ref": s["name"]} for s in systems]}],
        "children": systems + list(extra)}}


def auras():
    """Looping effects that hang round an enemy while a condition lasts."""
    def aura(name, material, color, fade, gravity, speed=(0.3, 0.8), size=(0.12, 0.26), rate=40, radius=0.3):
        return particle_fx(name, [system("Aura", material, rate, (0.5, 0.9), speed, size, color, fade, gravity, radius)])

    flames = particle_fx("EnemyFlames", [
        system("Flames", f"{PROJ}/fire_puff.asset.json", 55, (0.4, 0.7), (0.4, 1.0), (0.25, 0.45), "#FFB347",
               gradient((0, "#FFF2B0"), (0.4, "#FF8A2A"), (1, "#C8200A00")), -1.6, 0.28, seed=3),
        system("Embers", f"{PROJ}/fire_spark.asset.json", 25, (0.5, 0.9), (0.8, 1.8), (0.04, 0.08), "#FFD27A",
               gradient((0, "#FFFFFF"), (1, "#FF5A1A00")), -0.8, 0.3, seed=4)])
    return {
        "EnemyFlames": flames,
        "EnemyAcidFizz": aura("EnemyAcidFizz", f"{PROJ}/acid_drop.asset.json", "#A8F03A",
                              gradient((0, "#D8FF6A"), (1, "#3FAE3A00")), 0.6),
        "EnemyDarkMotes": aura("EnemyDarkMotes", f"{PROJ}/dark_mote.asset.json", "#8A4BFF",
                               gradient((0, "#C89CFF"), (1, "#2C146600")), -0.3),
        "EnemyLightGlitter": aura("EnemyLightGlitter", f"{PROJ}/energy_spark.asset.json", "#FFF6C8",
                                  gradient((0, "#FFFFFF"), (1, "#FFE06600")), -0.2, size=(0.05, 0.1)),
        "EnemyNatureLeaves": aura("EnemyNatureLeaves", f"{PROJ}/acid_drop.asset.json", "#5FD35A",
                                  gradient((0, "#9CFF7A"), (1, "#1F6B2A00")), 0.15),
        "EnemyFrost": aura("EnemyFrost", f"{PROJ}/energy_spark.asset.json", "#C8F4FF",
                           gradient((0, "#FFFFFF"), (1, "#7FD8FF00")), 0.2, size=(0.05, 0.12)),
        "EnemyAirStream": aura("EnemyAirStream", mat("fx_air"), "#F4FBFF",
                               gradient((0, "#FFFFFFC0"), (1, "#DDF2FF00")), -0.2, speed=(1.5, 2.6),
                               size=(0.1, 0.22), rate=60, radius=0.35),
        "EnemyWaterDrips": None,
    }


def puddle():
    """A flat pool of water a wet enemy leaves behind; it splashes when laid and goes after 2.5 s."""
    splash = system("Splash", f"{PROJ}/fire_spark.asset.json", 0, (0.2, 0.4), (0.6, 1.2), (0.04, 0.07), "#9FD8FF",
                    gradient((0, "#FFFFFF"), (1, "#3C8CFF00")), 1.0, 0.1, burst=10, seed=6, loop=False)
    pool = {"name": "Pool", "scale": [0.45, 0.004, 0.36],
            "components": [{"$type": "MeshRenderer", "_shape": "Cylinder", "_materials": [mat("fx_puddle")]}]}
    return particle_fx("EnemyPuddle", [splash], disappear=True, life=2.5, extra=[pool])


def crack_blood():
    chips = system("Chips", mat("fx_blood"), 0, (0.3, 0.55), (1.5, 3.0), (0.05, 0.1), "#D42A4A",
                   gradient((0, "#FF5A6A"), (1, "#7A0A2000")), 1.4, 0.08, burst=16, seed=8, loop=False)
    return particle_fx("CrackBlood", [chips], disappear=True, life=0.8)


def melt_puddle():
    return {"version": 1, "root": {"name": "MeltPuddle", "active": False, "components": [
        {"$type": "MeltPool", "_collider": {"ref": "."}, "_rigidbody": {"ref": "."}},
        {"$type": "Rigidbody", "_mass": 2.0, "_isKinematic": True},
        {"$type": "BoxCollider", "_enabled": False, "_size": [1.2, 0.06, 1.2], "_center": [0, 0.03, 0]}],
        "children": [{"name": "Goo", "position": [0, 0.02, 0], "scale": [1.3, 0.02, 1.1], "components": [
            {"$type": "MeshRenderer", "_shape": "Cylinder", "_materials": [mat("fx_melt")]}]},
            {"name": "Blob", "position": [0.15, 0.05, -0.1], "scale": [0.5, 0.08, 0.42], "components": [
                {"$type": "MeshRenderer", "_shape": "Sphere", "_materials": [mat("fx_melt")]}]}]}}


def ice_rock(name, height, width, depth):
    return {"version": 1, "root": {"name": f"{name}IceRock", "active": False, "components": [{"$type": "BaseDynamicObject"}],
            "children": [{"name": "Block", "position": [0, round(height / 2, 4), 0],
                          "rotation": [0, 12, 0], "scale": [round(width, 4), round(height, 4), round(depth, 4)],
                          "components": [{"$type": "MeshRenderer", "_shape": "Cube", "_materials": [mat("fx_ice_rock")]}]}]}}


def templates(characters):
    out = {f"{FX}/{n}.prefab.json": t for n, t in auras().items() if t is not None}
    out[f"{FX}/EnemyPuddle.prefab.json"] = puddle()
    out[f"{FX}/CrackBlood.prefab.json"] = crack_blood()
    out[f"{FX}/MeltPuddle.prefab.json"] = melt_puddle()
    out[f"{FX}/EnemyDeathPuff.prefab.json"] = death_puff()
    for c in characters:
        if c.get("spider"):
            top, wide = 0.75, 1.2
        else:
            top, wide = max(y for _, y, _ in c["h"].positions().values()) + c["h"].head_r * 2.4, c["h"].shoulder_w * 2 + 0.6
        out[f"{FX}/{c['name']}IceRock.prefab.json"] = ice_rock(c["name"], top + 0.1, wide, wide * 0.8)
    return out


# ---------------------------------------------------------------------------------------------- on the body

SHELLS = {"Glass": ("fx_glass", 1.08), "Ice": ("fx_ice", 1.12), "Metal": ("fx_metal", 1.05), "Electric": ("fx_electric", 1.16)}
SWELL = {"Name": "Swell", "Scale": [1.55, 1.35, 1.55]}


def is_shell_part(p):
    return "components" in p and min(p["scale"]) >= 0.1


def add_shells(c, bones):
    """Hidden copies of each bone's bigger parts in each shell's material, a little larger than the part."""
    refs = {k: [] for k in SHELLS}
    wet = []
    for bone in bones:
        for p in [p for p in c["parts"].get(bone["name"], []) if is_shell_part(p)]:
            for kind, (m, grow) in SHELLS.items():
                o = json.loads(json.dumps(p))
                o["name"] = f"{p['name']}_{kind}"
                o["scale"] = [round(s * grow, 4) for s in p["scale"]]
                o["active"] = False
                o["components"] = [{"$type": "MeshRenderer", "_shape": p["components"][0]["_shape"],
                                    "_materials": [f"{MATS}/{m}.asset.json"], "_shadowCasting": "Off"}]
                bone["children"].append(o)
                refs[kind].append({"ref": f"Body/{bone['name']}/{o['name']}", "component": "MeshRenderer"})
    return refs


def swell_parts(c, bones):
    """The torso and head parts take a blend shape that puffs them up; the pump effect drives it."""
    names = {p["name"] for b in (("Thorax", "Abdomen", "Head") if c.get("spider") else ("Spine", "Head"))
             for p in c["parts"].get(b, []) if is_shell_part(p)}
    out = []
    for bone in bones:
        if bone["name"] not in (("Thorax", "Abdomen", "Head") if c.get("spider") else ("Spine", "Head")):
            continue
        for o in bone["children"]:
            if o["name"] in names and o.get("components"):
                comp = o["components"][0]
                comp["$type"] = "SkinnedMeshRenderer"
                comp["_blendShapes"] = [{"Name": "Rest"}, SWELL]
                out.append({"ref": f"Body/{bone['name']}/{o['name']}", "component": "SkinnedMeshRenderer"})
    return out


def death_puff():
    smoke = system("Smoke", f"{PROJ}/enemy_puff.asset.json", 0, (0.5, 0.9), (0.6, 1.4), (0.35, 0.6), "#B89CFF",
                   gradient((0, "#E8DCFF"), (1, "#3A2A8600")), -0.3, 0.3, burst=14, seed=10, loop=False)
    chips = system("Chips", mat("fx_blood"), 0, (0.4, 0.7), (2.0, 3.5), (0.05, 0.1), "#FF5FC8",
                   gradient((0, "#FFFFFF"), (1, "#FF5FC800")), 1.2, 0.2, burst=20, seed=11, loop=False)
    return particle_fx("EnemyDeathPuff", [smoke, chips], disappear=True, life=1.2)


def slot_components(c, slot, ctx):
    """The effect component for one slot of an enemy's "Effects", with whether the slot starts active."""
    torso = ctx["torso"]
    pivot = {"ref": f"Body/{torso}"}
    h = c["h"]
    up = 0.05 if c.get("spider") else h.torso * 0.45
    del h
    particles = {"Fire": "EnemyFlames", "Acid": "EnemyAcidFizz", "Dark": "EnemyDarkMotes", "Light": "EnemyLightGlitter",
                 "Nature": "EnemyNatureLeaves", "Ice": "EnemyFrost"}
    if slot == "Fire":
        return {"$type": "FireEnemyFX", "_particlesTemplate": f"{FX}/EnemyFlames.prefab.json", "_pivot": pivot,
                "_offset": [0, up, 0]}, False
    if slot in particles:
        return {"$type": "ParticleEnemyFX", "_particlesTemplate": f"{FX}/{particles[slot]}.prefab.json",
                "_pivot": pivot, "_offset": [0, up, 0]}, False
    if slot == "Electricity":
        return {"$type": "ElectricityEnemyFX", "_renderers": ctx["shells"]["Electric"], "_loopDuration": 0.07}, False
    if slot == "Water":
        return {"$type": "WaterEnemyFX", "_renderer": {"ref": f"{ctx['effects']}/Water/Drips", "component": "ParticleSystem"},
                "_waterPoolFX": f"{FX}/EnemyPuddle.prefab.json", "_groundLayers": ["Ground", "Default"]}, True
    if slot == "MetalLiquidPower":
        return {"$type": "MetalLiquidEnemyFX", "_renderers": ctx["shells"]["Metal"]}, True
    if slot == "GlassPower":
        return {"$type": "GlassEnemyFX", "_renderers": ctx["shells"]["Glass"]}, True
    if slot == "IcePower":
        return {"$type": "IceEnemyFX", "_renderers": ctx["shells"]["Ice"],
                "_iceRockTemplate": f"{FX}/{c['name']}IceRock.prefab.json", "_iceRockPivot": {"ref": "Model"}}, True
    if slot == "PumpPower":
        return {"$type": "PumpEnemyFX", "_renderers": ctx["swell"], "_particlesTemplate": f"{FX}/EnemyAirStream.prefab.json",
                "_pivot": pivot, "_offset": [0, up, 0]}, False
    if slot == "MeltPower":
        return {"$type": "MeltEnemyFX", "_enemy": {"ref": ""}, "_mainRenderer": ctx["main"],
                "_poolTemplate": f"{FX}/MeltPuddle.prefab.json", "_poolPivot": {"ref": "Model"}}, False
    if slot == "DissolvePower":
        return {"$type": "DissolveEnemyFX", "_renderers": ctx["renderers"], "_dissolveMaterial": mat("fx_dissolve"),
                "_duration": 1.6}, True
    return {"$type": "EnemyFX"}, False


def slot_children(c, slot, ctx):
    """The water slot sits at the feet (its ray looks for the ground right below) and drips from there."""
    if slot != "Water":
        return {}
    feet = -ctx["torso_height"]
    drips = system("Drips", f"{PROJ}/fire_spark.asset.json", 30, (0.3, 0.5), (0.1, 0.3), (0.05, 0.09), "#7FC4FF",
                   gradient((0, "#CFEFFF"), (1, "#3C8CFF00")), 1.2, 0.3, seed=9, position=(0, -feet * 0.55, 0))
    drips["active"] = False
    return {"position": [0, round(feet + 0.05, 4), 0], "children": [drips]}


def crumble_components(i):
    return {"$type": "EnemyFragment", "_boneIndex": i, "_rigidbdy": {"ref": "."},
            "_renderer": {"ref": "./Piece", "component": "MeshRenderer"}}


def crumble_root(frags):
    return [{"$type": "EnemyCrumbleFX", "_fragments": [{"ref": f["name"], "component": "EnemyFragment"} for f in frags]}]
