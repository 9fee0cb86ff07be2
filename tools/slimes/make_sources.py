#!/usr/bin/env python3
"""Writes the JSON sources of the built-in slimes (one file per slime) into this folder.

The JSON files are the sources; build.sh turns them into .slm files and icons. Run this only to
regenerate the sources after changing the tables below.
"""
import json, math, os

HERE = os.path.dirname(os.path.abspath(__file__))

def col(r, g, b, a=1.0):
    return {"r": round(r, 4), "g": round(g, 4), "b": round(b, 4), "a": a}

def hexcol(h):
    h = h.lstrip("#")
    return col(int(h[0:2], 16) / 255, int(h[2:4], 16) / 255, int(h[4:6], 16) / 255)

def mat(name, color, tex="", smooth=0.8, emission=None, scale=1.0):
    return {
        "name": name, "color": color, "mainTx": tex, "normalTx": "", "detailAlbedoTx": "", "metallicTx": "",
        "smoothness": smooth, "smoothnessMetallic": smooth, "metallic": 0.0, "normalScale": 1.0,
        "txOffset": {"x": 0, "y": 0, "z": 0}, "txScale": {"x": scale, "y": scale, "z": 0},
        "isEmission": emission is not None, "isSpecularHighlight": True, "isReflection": True,
        "emissionColor": emission or col(0, 0, 0, 1),
    }

def deco(name, mesh, colors, count, scale, tilt=True, stretch=False, height=0.0, kind="DecoGloss", glow=False):
    return {
        "decoName": name, "childObject": mesh,
        "childMaterials": [mat(kind, hexcol(c), emission=(hexcol(c) if glow else None), smooth=0.9) for c in colors],
        "childMaterials2": None, "letters": "", "childCount": count,
        "allowChild3dRotation": tilt, "allowChildStretch": stretch, "childScale": scale, "childHeight": height,
    }

def euler(x, y, z=0.0):
    """The rotation the game's Rotations.Euler gives: z first, then x, then y."""
    def axis(ax, deg):
        h = math.radians(deg) / 2
        v = [0.0, 0.0, 0.0]
        v[ax] = math.sin(h)
        return (math.cos(h), v[0], v[1], v[2])
    def mul(a, b):
        a1, b1, c1, d1 = a
        a2, b2, c2, d2 = b
        return (a1*a2 - b1*b2 - c1*c2 - d1*d2, a1*b2 + b1*a2 + c1*d2 - d1*c2,
                a1*c2 - b1*d2 + c1*a2 + d1*b2, a1*d2 + b1*c2 - c1*b2 + d1*a2)
    w, qx, qy, qz = mul(mul(axis(1, y), axis(0, x)), axis(2, z))
    return {"x": round(qx, 6), "y": round(qy, 6), "z": round(qz, 6), "w": round(w, 6)}

def light(color, intensity, rot):
    return {"isActive": True, "lightType": "Directional", "lightIntensity": intensity, "lightColor": color,
            "lightLocalPos": {"x": 0, "y": 0, "z": 0}, "lightLocalRotation": euler(*rot)}

def audio(clip, pitch=1.0, volume=0.2):
    return {"clipName": clip, "pitch": pitch, "volume": volume}

def slime(uuid, color, tex="", refraction=0.0, effect="None", shadow=(0.0, 0.0), decos=(), physics=None,
          bubbles=0.0, sticky=False, clear=False, stick=0.0, hue=None, reflection=0.4, scale=1.0,
          sounds=("slime_move", "squelch_start", "squelch_stop", "bubble"), pitch=1.0, ambient=(0.46, 0.4, 0.44),
          sun=(1.0, 0.97, 0.95, 1.0)):
    p = {"velocityDecay": 0.01, "stretchFactor": 0.49, "tightnessFactor": 1.0, "physicsSpeed": 1.0,
         "relativeMovementConstraint": 0.2, "fingerPressStrength": 0.5, "pokeEffect": 0.0}
    p.update(physics or {})
    d = {
        "version": "3.7.0", "slimeUUID": uuid, "ambientLightColor": col(*ambient),
        "specialEffect": effect, "overrideTextureHue": hue is not None,
        "textureOverrideColor": hue or col(0, 0, 0, 0), "applyInitialForces": True,
        "refractionLevel": refraction, "reflectionMap": "", "reflectionIntensity": reflection,
        "materialStickiness": stick, "isFixedDuringSwipe": True, "flipProtectionLevel": "Low",
        "fingerRadius": 1.0, "fingerStrength": 1.0,
        "shadowEnhancementFactor": shadow[0], "shadowEnhancementThreshold": shadow[1],
        "isStickyBubble": sticky, "bubbleFrequency": bubbles,
        "audioMove": audio(sounds[0], pitch, 0.3), "audioStart": audio(sounds[1], pitch, 0.19),
        "audioStop": audio(sounds[2], pitch, 0.15), "audioBubble": audio(sounds[3], 1.0, 0.17),
        "vibrationStart": "Light", "vibrationMove": "None", "vibrationEnd": "Light", "vibrationMoveDistance": 1.0,
        "movementSoundDecayDuration": 0.8, "isStartAudioPlaying": False,
        "lightData": light(col(*sun[:3]), sun[3], (36, -28)),
        "childLightData": light(col(1, 1, 1), 0.6, (30, 20)),
        "slimeMat1": mat("SlimeClear" if clear else "SlimeJelly", color, tex, scale=scale),
        "slimeMat2": None, "decoData": list(decos), "canisterID": "dc",
    }
    d.update(p)
    return d

BUILT_IN = {
    "milkshake_pink_flowers": slime("a1b2c3d4", col(1.0, 0.6, 0.74), "milk", refraction=0.25, shadow=(0.8, 0.1),
        decos=[deco("__deco_flowers", "Flower", ["#ffffff", "#fff3a0", "#ff7fa8"], 180, 0.34)]),
    "ocean_glitter_stars": slime("b2c3d4e5", hexcol("#8fd3ff"), "glitter", refraction=0.5, effect="LightRotate",
        decos=[deco("__deco_stars", "Star", ["#fff27a", "#ffffff"], 160, 0.3, glow=True)],
        physics={"physicsSpeed": 1.05, "velocityDecay": 0.02}, bubbles=0.5, sounds=("slime_move", "squelch_soft", "squelch_stop", "bubble_deep")),
    "galaxy_night": slime("c3d4e5f6", hexcol("#ffffff"), "galaxy", refraction=0.8, effect="LightPulse", shadow=(1.4, 0.05),
        decos=[deco("__deco_gems", "Gem", ["#9be7ff", "#e0a0ff"], 90, 0.22, height=0.3),
               deco("__deco_snowflakes", "Snowflake", ["#ffffff"], 120, 0.26)],
        physics={"physicsSpeed": 0.8, "stretchFactor": 0.4}, ambient=(0.3, 0.28, 0.4), sun=(0.9, 0.85, 1.0, 1.1)),
    "citrus_fruit_slices": slime("d4e5f6a7", hexcol("#fff2c4"), "fruit", refraction=0.35,
        decos=[deco("__deco_fruit_slices", "Disc", ["#ffa21f", "#ffe02a", "#8fdc3a"], 110, 0.42, stretch=True)],
        stick=0.6, physics={"physicsSpeed": 0.7, "tightnessFactor": 1.1}, sounds=("slime_move", "squelch_crunch", "squelch_stop", "bubble"), pitch=1.2, sun=(1.0, 0.95, 0.85, 1.0)),
    "mint_swirl_pearls": slime("e5f6a7b8", hexcol("#7fd0b8"), "swirl", refraction=0.4, effect="LightFastPulse", shadow=(0.5, 0.3),
        decos=[deco("__deco_pearls", "Bead", ["#fff4e0", "#ffc8e0", "#e8e0ff"], 220, 0.2, kind="DecoGloss")],
        bubbles=0.8, sticky=True, physics={"physicsSpeed": 1.0}),
    "candy_stripes_hearts": slime("f6a7b8c9", hexcol("#ffffff"), "stripes", refraction=0.12,
        decos=[deco("__deco_hearts", "Heart", ["#ff4f7d", "#ffffff", "#ff9ec0"], 150, 0.3),
               deco("__deco_sprinkles", "Sprinkle", ["#6fd0ff", "#ffe45c", "#9bff8a"], 260, 0.26, tilt=False)],
        physics={"physicsSpeed": 0.9, "velocityDecay": 0.02}),
    "marble_lilac_gems": slime("a7b8c9d0", hexcol("#e8dcff"), "marble", refraction=0.45, reflection=1.0,
        decos=[deco("__deco_gems", "Gem", ["#b48cff", "#ffffff", "#7fd6ff"], 120, 0.26, height=0.2)],
        physics={"physicsSpeed": 0.9, "stretchFactor": 0.45}, stick=0.3),
    "butter_clear_bubbles": slime("b8c9d0e1", hexcol("#fff0a8"), "", refraction=0.0, clear=True, reflection=1.2,
        bubbles=1.0, sticky=False, physics={"physicsSpeed": 0.6, "velocityDecay": 0.006},
        sounds=("slime_move", "squelch_soft", "squelch_stop", "bubble_deep"), pitch=0.8),
}

# The catalogue's bases: each a slime of its own look.
PROTOS = {
    "glossy": ("#ff9ac1", "milk", {}), "clear": ("#e8f6ff", "", {"clear": True, "reflection": 1.2}),
    "butter": ("#ffe79a", "milk", {"stick": 0.5}), "cloud": ("#f4f4ff", "milk", {"physics": {"physicsSpeed": 0.7}}),
    "crunchy": ("#ffd1a0", "dots", {"sounds": ("slime_move", "squelch_crunch", "squelch_stop", "bubble")}),
    "glitter": ("#d7b8ff", "glitter", {"refraction": 0.5}), "jelly_cube": ("#8cf0c8", "", {"clear": True}),
    "metallic": ("#c8d0dc", "marble", {"reflection": 1.5}), "foam": ("#ffffff", "dots", {"bubbles": 0.9}),
    "clay": ("#e8a080", "milk", {"physics": {"physicsSpeed": 0.6, "tightnessFactor": 1.2}}),
    "galaxy": ("#ffffff", "galaxy", {"refraction": 0.8, "effect": "LightPulse"}),
    "glow": ("#c8ff9a", "swirl", {"effect": "LightFastPulse"}), "icee": ("#9ae0ff", "glitter", {"refraction": 0.6}),
    "snow_fizz": ("#f8fbff", "glitter", {"bubbles": 0.7}), "magnetic": ("#606878", "marble", {"reflection": 1.4}),
    "bubble_pop": ("#ffb8e8", "dots", {"bubbles": 1.0, "sticky": True}),
}

DECOS = {
    "__deco_flowers": ("Flower", ["#ffffff", "#fff3a0", "#ff7fa8"], 0.34), "__deco_stars": ("Star", ["#fff27a", "#ffffff"], 0.3),
    "__deco_hearts": ("Heart", ["#ff4f7d", "#ff9ec0"], 0.3), "__deco_sprinkles": ("Sprinkle", ["#6fd0ff", "#ffe45c", "#9bff8a"], 0.26),
    "__deco_pearls": ("Bead", ["#ffffff", "#fff0f6"], 0.2), "__deco_fishbowl_beads": ("Disc", ["#ff6f6f", "#6fc8ff", "#ffe46f"], 0.26),
    "__deco_fruit_slices": ("Disc", ["#ffa21f", "#ffe02a", "#8fdc3a"], 0.42), "__deco_butterflies": ("Butterfly", ["#7fc8ff", "#ffa8e0"], 0.4),
    "__deco_candy": ("Bead", ["#ff6fa0", "#8fe0ff", "#fff07a"], 0.26), "__deco_gems": ("Gem", ["#b48cff", "#7fd6ff"], 0.26),
    "__deco_foam_balls": ("Bead", ["#ffffff", "#ffe0f0", "#e0f4ff"], 0.3), "__deco_shells": ("Flower", ["#ffe8d8", "#ffc8b0"], 0.3),
    "__deco_leaves": ("Leaf", ["#6fcf5a", "#a8e06a"], 0.4), "__deco_snowflakes": ("Snowflake", ["#ffffff"], 0.3),
    "__deco_rainbow_bits": ("Sprinkle", ["#ff5a5a", "#ffb45a", "#fff05a", "#5aff8a", "#5ab4ff", "#b45aff"], 0.22),
    "__deco_donuts": ("Disc", ["#c88a5a", "#ff9ac8"], 0.36),
    # Letter tiles: each colour variant carries one of the player's letters.
    "__deco_letters": ("Letter", ["#ff8fb1", "#7cc8f8", "#ffd66b"], 0.5),
}

# Fewer copies of the decorations whose pieces are large.
DECO_COUNTS = {"__deco_letters": 70}

STARTS = {"__start_glue": "#f4f4f4", "__start_clear_glue": "#eef8ff", "__start_snow": "#ffffff", "__start_foam": "#fff8f0",
          # The creator's fallback start: clear glue.
          "__ing_glue_clear": "#eef8ff"}

# The fun modes' slimes: a light, neutral one that paint shows on, a glossy one whose texture takes a picture,
# and the guessing game's.
FUN = {
    "__colorize": dict(uuid="f1000000", color="#ffffff", tex="milk", reflection=0.6, physics={"physicsSpeed": 0.9}),
    "__greenscreen": dict(uuid="f2000000", color="#ffffff", tex="milk", refraction=0.35, reflection=1.3, physics={"physicsSpeed": 0.85}),
    # The colour-guessing game's body: a coloured swirl, turned to the hidden colour's hue when it is revealed.
    "__guess": dict(uuid="f3000000", color="#ffffff", tex="swirl", reflection=0.8, physics={"physicsSpeed": 0.9}),
}

# The pet's look before the player picks a base: a soft, watery clear slime, and its fruit slices.
PET_DEFAULT = "__proto_watery"
PET_DEFAULT_DECO = "__deco_fruit"

# The gallery's premade categories (one-word titles: the category buttons find them lower-cased) and their icons.
CATEGORIES = [
    ("Classics", "categoryClassicIcon", ["milkshake_pink_flowers", "butter_clear_bubbles", "marble_lilac_gems"]),
    ("Sweets", "categorySweetIcon", ["candy_stripes_hearts", "citrus_fruit_slices", "mint_swirl_pearls"]),
    ("Sparkle", "categorySparkleIcon", ["galaxy_night", "ocean_glitter_stars"]),
    ("Basics", "categoryBasicIcon", list(PROTOS)),
]

LIST_HEAD = """# The gallery's built-in slimes: "!" starts a category (title;icon), other lines are
# name;cost;canister. Nothing may stand before the first category. Names starting with "__"
# are catalogue parts: registered so they load by name, never shown.
"""

def main():
    out = {}
    out.update(BUILT_IN)
    for i, (name, (c, tex, extra)) in enumerate(PROTOS.items()):
        # A base with a texture keeps its colour in the texture, so the creator's colour (a new hue
        # for the texture) shows on it; a clear base keeps its tint.
        out[name] = slime("c0%06x" % i, hexcol("#ffffff") if tex else hexcol(c), tex, hue=None, **extra)
    for i, (name, (mesh, colors, scale)) in enumerate(DECOS.items()):
        # Letters stay upright, give or take a tilt: their tiles stretch with the surface instead of spinning.
        out[name] = slime("d0%06x" % i, hexcol("#ffffff"), "", decos=[deco(name, mesh, colors, DECO_COUNTS.get(name, 150), scale,
                                                                        stretch=name == "__deco_letters")])
    for i, (name, c) in enumerate(STARTS.items()):
        out[name] = slime("e0%06x" % i, hexcol(c), "" if "clear" in name else "milk", clear="clear" in name)
    for name, f in FUN.items():
        out[name] = slime(f["uuid"], hexcol(f["color"]), f["tex"], refraction=f.get("refraction", 0.0),
                          reflection=f["reflection"], physics=f["physics"])
    out[PET_DEFAULT] = slime("f0000000", hexcol("#dff2ff"), "", clear=True, reflection=1.1,
                             physics={"physicsSpeed": 0.85})
    # The monster slime mode's body: a dark, wobbly purple jelly.
    out["__monster"] = slime("f0000003", hexcol("#8a5fd6"), "swirl", refraction=0.35, effect="LightPulse", shadow=(0.9, 0.1),
                             physics={"physicsSpeed": 1.0, "velocityDecay": 0.015}, sounds=("slime_move", "squelch_soft", "squelch_stop", "bubble_deep"), pitch=0.75)
    out[PET_DEFAULT_DECO] = slime("f0000002", hexcol("#ffffff"), "",
                                  decos=[deco(PET_DEFAULT_DECO, "Disc", ["#ff8a3d", "#ffd23f", "#7fd64a", "#ff5e7a"], 120, 0.4, stretch=True)])
    for name, data in out.items():
        with open(os.path.join(HERE, name + ".json"), "w") as f:
            json.dump(data, f, indent=2)
            f.write("\n")
    listed = [n for _, _, names in CATEGORIES for n in names]
    missing = [n for n in BUILT_IN if n not in listed]
    assert not missing, "premades without a category: %s" % missing
    with open(os.path.join(HERE, "SlimeList.txt"), "w") as f:
        f.write(LIST_HEAD)
        for title, icon, names in CATEGORIES:
            f.write("!%s;%s\n" % (title, icon))
            for name in names:
                f.write(name + "\n")
        f.write("# Catalogue parts and the pet's default look.\n")
        for name in sorted(n for n in out if n.startswith("__")):
            f.write(name + "\n")

if __name__ == "__main__":
    main()
