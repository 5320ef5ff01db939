"""The worlds' single light: in the day worlds the sun is the only light, so once a world is generated its
`SingleLight` switches off any other light the loaded scenes hold (a light left on by an object, a stage light).
The night world keeps its lamps, so it has none.

Called by tools/worlds/make_worlds.py for each world before the scene is written.
"""

# The day worlds and the name of their sun (a root object of the scene).
SUNS = {"Town": "Sun", "Canyon": "Sun"}


def add_to_world(name, objs):
    sun = SUNS.get(name)
    if sun is None:
        return
    for o in objs:
        if o.get("name") == sun:
            o.setdefault("components", []).append({"$type": "SingleLight", "_light": {"ref": ".", "component": "Light"}})
            return
    raise ValueError("%s has no root object named %s" % (name, sun))
