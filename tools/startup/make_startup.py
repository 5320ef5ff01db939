#!/usr/bin/env python3
"""Writes the start-up scene, assets/scenes/StartUp.scene.json: the splash, the consent popup and the publisher
layer's service object, run by the starter.

Run from the repository root: python3 -B tools/startup/make_startup.py
The scene is build index 0 (assets/project.json), the main scene index 1. Everything is laid out on the 1080x1920
reference canvas with the art kit (docs/game/art-style.md); the splash's pictures are drawn by tools/UiKit
(SplashArt.cs). Running it again writes the same file.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "results"))
import make_results as ui  # noqa: E402

SCENE = "scenes/StartUp.scene.json"
STARTER = "SDK Starter"

# Back to front; the first four ring the logo (tools/UiKit/SplashArt.cs).
CARD_ELEMENTS = ["fire", "ice", "electricity", "nature", "gravity"]
CARD_BORDER = [64, 64, 64, 64]
CARD_SIZE = (860, 1000)
LOGO_SIZE = 620
LOGO_PIXELS = 512
# The eye of the logo in its picture: (256 + 6, 256 + 46) from the top left.
EYE = ((6) * LOGO_SIZE / LOGO_PIXELS, -(46) * LOGO_SIZE / LOGO_PIXELS)

PRIVACY = "https://elementalhands.example/privacy"
TERMS = "https://elementalhands.example/terms"

DARK_TEXT = "#3B2A86"
LINK_TEXT = "#2F74E8"


def canvas(order):
    return [{"$type": "Canvas", "_sortingOrder": order}, {"$type": "CanvasScaler", "_matchWidthOrHeight": 0}]


def card(i, element):
    return ui.obj(f"Card {i}", ui.rect(pos=(0, -2000), size=CARD_SIZE),
                  [ui.image(f"ui/splash-card-{element}.png", CARD_BORDER, 0.8)])


def logo():
    blink = {"$type": "TweenAnimation", "_kind": "Scale", "_useFrom": True, "_from": [1, 0, 1, 0], "_to": [1, 1, 1, 0],
             "_duration": 0.09, "_ease": "InOutSine", "_loops": 2, "_loopType": "Yoyo"}
    fade = {"$type": "TweenAnimation", "_target": {"ref": ".", "component": "Label"}, "_kind": "Alpha",
            "_useFrom": True, "_from": [0, 0, 0, 0], "_to": [1, 0, 0, 0], "_duration": 1, "_ease": "Linear"}
    eyelid = round(128 * LOGO_SIZE / LOGO_PIXELS), round(64 * LOGO_SIZE / LOGO_PIXELS)
    # The lid starts open (flat) and the title clear, so neither shows before its tween has begun.
    lid = ui.obj("Eye Blink", ui.rect(pos=(round(EYE[0], 1), round(EYE[1], 1)), size=eyelid),
                 [ui.image("ui/splash-eyelid.png"), blink], active=False)
    lid["scale"] = [1, 0, 1]
    return ui.obj("Logo", ui.rect(pos=(0, -20), size=(LOGO_SIZE, LOGO_SIZE)), [ui.image("ui/splash-logo.png", preserve=True)], [
        lid,
        ui.obj("Title", ui.rect(pos=(0, -LOGO_SIZE / 2 - 90), size=(1000, 140)),
               [ui.label("ELEMENTAL HANDS", 80, "#FFD84A00", title=True), fade]),
    ], active=False)


def splash():
    cards = [card(i, e) for i, e in enumerate(CARD_ELEMENTS)]
    return ui.obj("Splash", ui.fill(), canvas(0) + [
        {"$type": "IntroAnimationController", "_cards": [{"ref": f"./Stack/Card {i}"} for i in range(len(cards))],
         "_logo": {"ref": "./Stack/Logo"}, "_studioLogo": {"ref": "./Studio Logo"}, "_eyeBlink": {"ref": "./Stack/Logo/Eye Blink"},
         "_cardMoveDuration": 0.5, "_cardMoveDelay": 0.25, "_logoAppearenceDuration": 1}], [
        ui.obj("Background", ui.fill(), [ui.image("ui/background.png")]),
        ui.obj("Stack", ui.rect(pos=(0, 160), size=(0, 0)), [], cards + [logo()]),
        ui.obj("Studio Logo", ui.rect((0.5, 0), None, (0, 170), (160, 160)), [ui.image()], active=False),
        ui.obj("Error", ui.rect((0.5, 0), None, (0, 420), (960, 200)),
               [dict(ui.label("", 32, "#FF9C8A"), _wrap=True)], active=False),
    ], active=False)


def consent():
    return ui.obj("Consent", ui.fill(), canvas(10) + [
        {"$type": "GDPR", "_appName": {"ref": "./Window/App Name"}, "_appIcon": {"ref": "./Window/Icon"},
         "_agreeButton": {"ref": "./Window/Agree"}}], [
        ui.obj("Background", ui.fill(), [ui.image("ui/background.png")]),
        dim(),
        window(),
    ], active=False)


def dim():
    """The shade behind the window darkens in as the window pops up (both started by the window's trigger)."""
    o = ui.dim()
    color = o["components"][0]["_color"]
    o["components"][0]["_color"] = color[:7] + "00"
    o["components"].append({"$type": "ABColorTweener", "_graphic": {"ref": ".", "component": "Image"},
                            "_aColor": color[:7] + "00", "_bColor": color, "_tweenType": "Lerp", "_durationSpeed": 0.3})
    return o


def window():
    """The consent window pops in (from 85 % with a little overshoot) each time the popup shows; its app icon breathes
    while it is up."""
    text = ("We and our partners use data from this device to show ads that suit you, to measure them and to make "
            "the game better. Agree to go on playing.")
    links = f'<link="{PRIVACY}">Privacy Policy</link>   \u2022   <link="{TERMS}">Terms of Use</link>'
    body = {"$type": "Label", "_text": text, "_font": "fonts/DejaVuSans.ttf", "_fontSize": 36, "_alignment": "UpperCenter",
            "_color": DARK_TEXT, "_raycastTarget": False, "_wrap": True, "_lineSpacing": 1.1}
    link_label = {"$type": "Label", "_text": links, "_font": ui.BOLD, "_fontSize": 38, "_alignment": "MiddleCenter",
                  "_color": LINK_TEXT, "_raycastTarget": True, "_wrap": False}
    pop = {"$type": "ABScaler", "_scaleA": [0.85, 0.85, 1], "_scaleB": [1, 1, 1], "_tweenType": "InOutBack",
           "_durationToA": 0.2, "_durationToB": 0.35}
    breathe = {"$type": "TweenAnimation", "_kind": "Scale", "_useFrom": True, "_from": [1, 1, 1, 0], "_to": [1.06, 1.06, 1, 0],
               "_duration": 0.9, "_ease": "InOutSine", "_loops": -1, "_loopType": "Yoyo", "_autoPlay": False}
    o = ui.obj("Window", ui.rect(pos=(0, 0), size=(920, 1100)), [
        ui.image("ui/panel-light.png", ui.PANEL_BORDER), pop,
        {"$type": "OnEnableTriggerTweeners", "_tweeners": [{"ref": ".", "component": "ABScaler"}, {"ref": "../Dim", "component": "ABColorTweener"}],
         "_trueAFalseB": False}], [
            ui.obj("Icon", ui.rect((0.5, 1), None, (0, -190), (260, 260)), [
                ui.image(preserve=True), breathe, {"$type": "PauseTweenersOnState", "_animation": {"ref": ".", "component": "TweenAnimation"}}]),
            ui.obj("App Name", ui.rect((0.5, 1), None, (0, -400), (840, 90)),
                   [ui.label("Welcome to {0}!", 56, DARK_TEXT, outline=False)]),
            ui.obj("Text", ui.rect((0.5, 1), None, (0, -570), (780, 220)), [body]),
            ui.obj("Links", ui.rect((0.5, 1), None, (0, -690), (840, 70)),
                   [link_label, {"$type": "Veskel.TextLink", "_text": {"ref": "."}, "_canvas": {"ref": "../..", "component": "Canvas"}}]),
            ui.button("Agree", "play", "AGREE", (0, -370), size=(520, 170), caption_size=64),
        ])
    o["scale"] = [0.85, 0.85, 1]
    return o


def service_object():
    """The publisher layer's service object; its prefab's root is inactive until the starter switches it on."""
    return {"prefab": "prefabs/publisher/OrrinSDK.prefab.json", "name": "OrrinSDK"}


def internet_checker():
    """The run's connectivity and region check: it starts with this scene, so its answer is in by the splash's end."""
    return {"prefab": "prefabs/publisher/InternetChecker.prefab.json", "name": "InternetChecker"}


def music_player():
    """The music from the splash on: it moves itself out of the scene, so it plays on through every scene load."""
    return ui.obj("Music Player", {"$type": "Transform"}, [{"$type": "MusicPlayer"}])


def input_blocker():
    """Over everything for the first moments: a press made while the game opens reaches no button."""
    return ui.obj("Splash Blocker", ui.fill(), canvas(100) + [
        ui.image(color="#00000000", raycast=True), {"$type": "SplashScreenBlocker", "_delayBeforeDisable": 0.1}])


def scene():
    return {"version": 1, "objects": [
        music_player(),
        input_blocker(),
        ui.obj(STARTER, {"$type": "Transform"},
               [{"$type": "SDKStarter", "_gdpr": {"ref": "./Consent"}, "_orrinSDK": {"ref": "OrrinSDK"},
                 "_intro": {"ref": "./Splash"}, "_errorText": {"ref": "./Splash/Error"}}],
               [splash(), consent()]),
        internet_checker(),
        service_object(),
    ]}


def main():
    ui.write(SCENE, scene())
    print(f"wrote {SCENE}")


if __name__ == "__main__":
    main()
