"""Lays out an environment scene: its levels (stops, enemies, cover, scenery), the interface and the controller.

Usage: python3 tools/layout_environment.py ENV LEVELS OUT.json   (ENV 0 or 1: the look of the environment)
The game reads the JSON it writes; content/README.md describes the format.
"""
import json, sys

def rt(amin, amax, pos=(0,0), size=(0,0), pivot=None):
    d = {"type": "RectTransform", "anchorMin": list(amin), "anchorMax": list(amax), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot: d["pivot"] = list(pivot)
    return d

def text(name, s, size, amin, amax, pos=(0,0), sz=(0,0), color="#FFFFFF", bold=False, align="MiddleCenter", active=None):
    o = {"name": name, "components": [rt(amin, amax, pos, sz), {"type": "Text", "text": s, "fontSize": size, "color": color, "bold": bold, "alignment": align}]}
    if active is not None: o["active"] = active
    return o

def image(name, color, amin, amax, pos=(0,0), sz=(0,0), picture=None, radius=0, raycast=True, children=None, active=None, extra=None):
    img = {"type": "Image", "color": color}
    if picture: img["picture"] = {"asset": picture}
    if radius: img["cornerRadius"] = radius
    if not raycast: img["raycastTarget"] = False
    o = {"name": name, "components": [rt(amin, amax, pos, sz), img] + (extra or [])}
    if children: o["children"] = children
    if active is not None: o["active"] = active
    return o

def call(method, target="GameManager", component="GameManager"):
    return {"target": {"ref": target}, "component": component, "method": method}

def button(name, label, amin, amax, pos, sz, calls, color="#F2C230", label_color="#1B1F24", active=None, size=64):
    b = image(name, color, amin, amax, pos, sz, radius=min(sz[1] // 2, 48),
              extra=[{"type": "Button", "onClick": {"calls": calls}}],
              children=[text("Label", label, size, (0, 0), (1, 1), color=label_color, bold=True)], active=active)
    return b

def panel(name, children, active, color="#00000000", raycast=False):
    return image(name, color, (0, 0), (1, 1), raycast=raycast, children=children, active=active)

def show(path, on):
    return {"target": {"ref": path}, "component": "GameObject", "method": "SetActive", "argument": "true" if on else "false"}

def unlock_panel(name, title, kind):
    # Shown by the inventory in place of the win screen; either button closes it and reveals the win screen.
    mid, path = (0.5, 0.5), "Canvas/" + name
    reveal = [show(path, False), show("Canvas/CompletePanel", True)]
    return panel(name, [
        text("Title", title, 110, (0, 0.5), (1, 0.5), (0, 360), (0, 160), bold=True, color="#F2C230"),
        text("Offer", "Watch an ad to unlock it for good", 56, (0, 0.5), (1, 0.5), (0, 200), (0, 100), color="#E6ECF2"),
        button("Collect", "UNLOCK (AD)", mid, mid, (0, -60), (600, 150), [call("OnClickCollect" + kind)] + reveal, color="#4CD964"),
        button("Skip", "NO, THANKS", mid, mid, (0, -260), (600, 130), [call("OnClickSkip" + kind)] + reveal,
               color="#2A323DCC", label_color="#E6ECF2", size=52),
    ], False, color="#000000C0", raycast=True)

def shine():
    # A purchase sweeps two bright bands once across the card, clipped to it; at rest they wait beside it, out of sight.
    sweep = {"name": "Sweep", "rotation": [0, 0, -20], "components": [
        rt((0.5, 0.5), (0.5, 0.5), (-300, 0), (120, 460)),
        {"type": "TweenPlayer", "tweens": [{"id": "Shine", "kind": "MoveLocalX", "useFrom": True, "fromValue": -300, "value": 300,
                                            "duration": 0.55, "ease": "InOutSine", "realTime": True}]}],
        "children": [image("Wide", "#FFFFFF40", (0, 0), (0, 1), (30, 0), (60, 0), raycast=False),
                     image("Thin", "#FFFFFF80", (0, 0), (0, 1), (85, 0), (16, 0), raycast=False)]}
    return {"name": "Shine", "components": [rt((0, 0), (1, 1), (0, 0), (-16, -16)), {"type": "RectMask"}], "children": [sweep]}

def upgrade_card(track, title, icon, x):
    # Children by index: 0 icon, 1 title, 2 the advertisement view, 3 the price view; the hand points at it after a loss.
    path = "Canvas/MainMenu/Upgrades/" + track
    ad_view = button("Ad", "FREE (AD)", (0.5, 0), (0.5, 0), (0, 55), (250, 80), [call("Upgrade" + track + "RVideo", "Upgrades", "PlayerUpgradeHandler")],
                     color="#4CD964", size=34, active=False)
    price_view = image("Price", "#F2C230", (0.5, 0), (0.5, 0), (0, 55), (250, 80), radius=40,
                       extra=[{"type": "Button", "onClick": {"calls": [call("Upgrade" + track + "Coin", "Upgrades", "PlayerUpgradeHandler")]}}],
                       children=[image("Coin", "#FFFFFF", (0, 0.5), (0, 0.5), (40, 0), (50, 50), picture="CoinIcon", raycast=False),
                                 text("Amount", "0", 40, (0, 0), (1, 1), (25, 0), (-50, 0), color="#1B1F24", bold=True)])
    return image(track, "#1B1F24CC", (0.5, 0.5), (0.5, 0.5), (x, 0), (290, 330), radius=36, children=[
        image("Icon", "#FFFFFF", (0.5, 1), (0.5, 1), (0, -75), (90, 90), picture=icon, raycast=False),
        text("Title", title, 40, (0, 1), (1, 1), (0, -150), (0, 50), bold=True),
        ad_view, price_view,
        text("Level", "LEVEL 1", 34, (0, 1), (1, 1), (0, -195), (0, 44), color="#AEB8C2"),
        shine(),
        image("Hand", "#FFFFFF", (0.5, 0), (0.5, 0), (90, -30), (110, 110), picture="HandIcon", raycast=False, active=False)])

def switch(path, word, icon, method, anchor, pos, size, mirrors=(), color="#2A323DCC"):
    # Two faces over one spot: the on face switches off and shows the off face; the off face does the reverse. The
    # same setting's switch on another screen (mirrors) is turned with it, so both always show the stored state.
    name, h = path.rsplit("/", 1)[1], size[1]
    def face(face_name, state, turn_to, color, icon_color, active):
        calls = [{"target": {"ref": "Audio"}, "component": "AudioHandler", "method": method, "argument": turn_to}]
        for p in (path, *mirrors):
            calls += [show(p + "/Off", face_name == "On"),
                      {"target": {"ref": p + "/On"}, "component": "Image", "method": "set_enabled", "argument": "false" if face_name == "On" else "true"}]
        label = (word + " " + state).strip()
        return image(face_name, color, (0, 0), (1, 1), radius=h // 2, active=active, extra=[{"type": "Button", "onClick": {"calls": calls}}],
                     children=[image("Icon", icon_color, (0, 0.5), (0, 0.5), (h * 0.55 + 10, 0), (h * 0.62, h * 0.62), picture=icon, raycast=False),
                               text("Label", label, int(h * 0.42), (0, 0), (1, 1), (h * 0.55, 0), (-h * 1.1, 0), color=icon_color, bold=True)])
    # Off is opaque: it hides the on face's icon and words, which stay drawn under it.
    sound = method == "SoundToggle"
    on = face("On", "ON", "true" if sound else "false", color, "#E6ECF2", None)
    off = face("Off", "OFF", "false" if sound else "true", "#5A2A2A", "#E6ECF2A0", False)
    return image(name, "#00000000", anchor, anchor, pos, size, raycast=False, children=[on, off])

MENU_SOUND, MENU_VIBRATE = "Canvas/MainMenu/Sound", "Canvas/MainMenu/Vibrate"
PAUSE_SOUND, PAUSE_VIBRATE = "Canvas/PausePanel/Sound", "Canvas/PausePanel/Vibrate"

def switch_links(sound, vibrate):
    return {"soundOnButton": {"ref": sound + "/On"}, "soundOffButton": {"ref": sound + "/Off"},
            "vibrateOnButton": {"ref": vibrate + "/On"}, "vibrateOffButton": {"ref": vibrate + "/Off"}}

def mission_row(name, y, collect_calls):
    # One mission: what to do, its bar and count, what it pays, and the collect button or the check once collected.
    return {"name": name, "components": [rt((0.5, 0.5), (0.5, 0.5), (0, y), (900, 190)),
                                         {"type": "Image", "color": "#1B1F24", "cornerRadius": 30},
                                         {"type": "DailyMissionUI", "showRewardName": True,
                                          "textReward": {"ref": "@ROW/RewardText"}, "imageReward": {"ref": "@ROW/RewardIcon"},
                                          "textDescription": {"ref": "@ROW/Description"}, "progressBar": {"ref": "@ROW/Bar"},
                                          "progressBarText": {"ref": "@ROW/Bar/Count"}, "completionButton": {"ref": "@ROW/Collect"},
                                          "completedCheck": {"ref": "@ROW/Done"}}],
            "children": [
                text("Description", "", 44, (0, 1), (1, 1), (-90, -45), (-220, 60), bold=True, align="MiddleLeft"),
                {"name": "Bar", "components": [rt((0, 0), (0, 0), (280, 55), (500, 40)), {"type": "Image", "color": "#2A323D", "cornerRadius": 20},
                                               {"type": "Slider", "interactable": False, "fillRect": {"ref": "@ROW/Bar/Fill"}}],
                 "children": [image("Fill", "#4CD964", (0, 0), (1, 1), radius=20, raycast=False),
                              text("Count", "0/0", 32, (0, 0), (1, 1), bold=True)]},
                image("RewardIcon", "#FFFFFF", (1, 0.5), (1, 0.5), (-150, 30), (70, 70), picture="CoinIcon", raycast=False),
                text("RewardText", "", 36, (1, 0.5), (1, 0.5), (-150, -35), (200, 50), bold=True, color="#F2C230"),
                button("Collect", "COLLECT", (1, 0), (1, 0), (-150, 50), (220, 70), collect_calls, color="#4CD964", size=34, active=False),
                image("Done", "#4CD964", (1, 0), (1, 0), (-150, 50), (70, 70), picture="CheckIcon", raycast=False, active=False)]}

def missions_button():
    # A red dot on the button says a mission waits to be collected.
    b = button("MissionsButton", "MISSIONS", (0, 1), (0, 1), (170, -230), (280, 80),
               [call("ShowPanel", "Missions", "DailyMission")], color="#2A323DCC", label_color="#F2C230", size=38)
    b["children"].append(image("Badge", "#FF3B30", (1, 1), (1, 1), (-10, -10), (36, 36), radius=18, raycast=False, active=False))
    return b

def reward_popup(close_calls):
    # What a paid reward shows: its picture and amount. Its OK flies the coins of a coin reward to the wallet
    # (nothing flies after an unlock); close_calls are the owner's own closing of the pop-up, if the owner's code
    # does not close it itself.
    return panel("RewardPopup", [
        image("Card", "#1B1F24", (0.5, 0.5), (0.5, 0.5), (0, 0), (700, 600), radius=40, children=[
            text("Title", "REWARD!", 90, (0, 1), (1, 1), (0, -90), (0, 120), bold=True, color="#F2C230"),
            image("Picture", "#FFFFFF", (0.5, 0.5), (0.5, 0.5), (0, 20), (160, 160), picture="CoinIcon", raycast=False),
            text("Amount", "", 64, (0, 0.5), (1, 0.5), (0, -110), (0, 90), bold=True),
            button("Ok", "OK", (0.5, 0), (0.5, 0), (0, 80), (300, 110), close_calls + [call("PlayCoinParticle", "Rewards", "RewardHandler")])])],
        False, color="#000000A0", raycast=True)

def headshot_badge():
    # Shown, popped from nothing and shrunk away again by the enemy that takes the head hit.
    o = image("HeadShot", "#E5484D", (0.5, 0.5), (0.5, 0.5), (0, 420), (700, 150), radius=75, raycast=False, active=False, children=[
        image("StarL", "#FFD60A", (0, 0.5), (0, 0.5), (62, 0), (70, 70), picture="StarIcon", raycast=False),
        text("Label", "HEADSHOT!", 72, (0, 0), (1, 1), bold=True),
        image("StarR", "#FFD60A", (1, 0.5), (1, 0.5), (-62, 0), (70, 70), picture="StarIcon", raycast=False)])
    o["scale"] = [0, 0, 0]
    return o

def missions_panel():
    rows = []
    for k in range(3):
        rows.append(mission_row(f"Mission{k + 1}", 430 - 230 * k, [{**call("CollectReward", "Missions", "DailyMission"), "argument": str(k)}]))
    rows.append(mission_row("Task", -330, [call("CollectTaskReward", "Missions", "DailyMission")]))
    popup = reward_popup([call("HideRewardPanel", "Missions", "DailyMission")])
    # The rows name their own parts by path: fill in where each row sits.
    rows = [json.loads(json.dumps(r).replace("@ROW", "Canvas/MissionsPanel/" + r["name"])) for r in rows]
    return panel("MissionsPanel", [
        # Below the wallet, which stays drawn over this panel in the top right corner (y 60 to 160 from the top).
        text("Title", "DAILY MISSIONS", 96, (0, 1), (1, 1), (0, -240), (0, 130), bold=True, color="#F2C230"),
        # The countdown's label and the countdown meet in the middle, so the line stays centred as the digits change.
        text("TimeLabel", "NEW MISSIONS IN", 44, (0, 1), (0.5, 1), (-10, -345), (-20, 70), color="#B8C2CC", align="MiddleRight"),
        text("TimeDue", "", 48, (0.5, 1), (1, 1), (10, -345), (-20, 70), bold=True, color="#E6ECF2", align="MiddleLeft"),
        text("TaskTitle", "MISSION OF MISSIONS", 44, (0.5, 0.5), (0.5, 0.5), (0, -190), (900, 60), bold=True, color="#E6ECF2"),
        *rows,
        button("Close", "CLOSE", (0.5, 0), (0.5, 0), (0, 200), (420, 130), [call("HidePanel", "Missions", "DailyMission")]),
        popup], False, color="#0B0E12F0", raycast=True)

def missions():
    def m(kind, amount, coins):
        return {"missionType": kind, "requiredAmount": amount, "reward": {"unit": "Coins", "reward": coins, "sprite": {"asset": "CoinIcon"}}}
    p = "Canvas/MissionsPanel/"
    return {"name": "Missions", "components": [{
        "type": "DailyMission",
        "EasyMissions": [m("kills", 5, 50), m("levels", 2, 60), m("headshots", 3, 60)],
        "MediumMissions": [m("kills", 15, 100), m("levels", 4, 120), m("headshots", 8, 120)],
        "HardMissions": [m("kills", 30, 200), m("levels", 8, 250), m("headshots", 15, 250)],
        "TaskMission": m("tasks", 3, 300),
        "dailyMissionsUI": [{"ref": p + f"Mission{k + 1}"} for k in range(3)], "taskUI": {"ref": p + "Task"},
        "canvas": {"ref": "Canvas/MissionsPanel"}, "textTimeDue": {"ref": p + "TimeDue"},
        "rewardPanel": {"ref": p + "RewardPopup"}, "rewardSprite": {"ref": p + "RewardPopup/Card/Picture"},
        "rewardText": {"ref": p + "RewardPopup/Card/Amount"}, "indicator": {"ref": "Canvas/MainMenu/MissionsButton/Badge"}}]}

def hint(name, words, hand_at, words_y=None, active=False):
    # A pointing hand and a line of text; nothing in it catches the pointer, so the play goes on underneath.
    return panel(name, [
        image("Hand", "#FFFFFF", (0.5, 0.5), (0.5, 0.5), hand_at, (170, 170), picture="HandIcon", raycast=False,
              extra=[{"type": "TweenPlayer", "tweens": [{"id": "Nudge", "kind": "Scale", "value": 1.15, "duration": 0.45,
                                                          "loops": -1, "loopType": "Yoyo", "realTime": True, "autoPlay": True}]}]),
        text("Words", words, 72, (0, 0.5), (1, 0.5), (0, hand_at[1] + 200 if words_y is None else words_y), (0, 110), bold=True,
             color="#F2C230")], active)

def first_level_panel():
    # The first level's welcome: how to play, closed by its own button.
    path = "Canvas/MainMenu/TutorialPanel"
    return panel("TutorialPanel", [
        # Between the level's title and the upgrade cards.
        image("Card", "#1B1F24F0", (0.5, 0.5), (0.5, 0.5), (0, 255), (880, 500), radius=40, children=[
            text("Title", "HOW TO PLAY", 80, (0, 1), (1, 1), (0, -80), (0, 110), bold=True, color="#F2C230"),
            text("Line1", "Drag to aim at an enemy", 52, (0, 0.5), (1, 0.5), (0, 70), (0, 70)),
            text("Line2", "Release to stand up and fire", 52, (0, 0.5), (1, 0.5), (0, -5), (0, 70)),
            text("Line3", "Touch again to duck behind cover", 52, (0, 0.5), (1, 0.5), (0, -80), (0, 70)),
            button("GotIt", "GOT IT", (0.5, 0), (0.5, 0), (0, 75), (360, 110), [show(path, False)])])], False)

def confetti():
    # Three bursts of two colours each, thrown up in front of whichever camera is on and falling back.
    bursts = [("#FF3B30", "#FFD60A"), ("#34C759", "#32ADE6"), ("#AF52DE", "#FF2D55")]
    children = [{"name": f"Burst{k + 1}", "position": [(k - 1) * 0.6, -0.6, 0], "rotation": [-80, 0, 0], "components": [{
        "type": "ParticleSystem", "Looping": False, "Duration": 0.25, "EmissionRate": 320, "MaxParticles": 90,
        "StartLifetime": {"Min": 1.6, "Max": 2.4}, "StartSpeed": {"Min": 2.5, "Max": 4.5}, "StartSize": {"Min": 0.05, "Max": 0.09},
        "StartColor": a, "StartColorMax": b, "EndColorFactor": "#FFFFFF40", "GravityModifier": 0.35, "ConeAngle": 35}]}
        for k, (a, b) in enumerate(bursts)]
    return {"name": "Confetti", "active": False, "components": [{"type": "ScreenAnchor", "offset": [0, 0.2, 2.5]}], "children": children}

def mesh(name, m, mat, pos, scale=None, rot=None, collider=None, tag=None):
    o = {"name": name, "position": list(pos), "components": [{"type": "MeshRenderer", "Mesh": {"asset": m}, "Material": {"asset": mat}}]}
    if scale: o["scale"] = list(scale)
    if rot: o["rotation"] = list(rot)
    if collider: o["components"].append({"type": collider})
    if tag: o["tag"] = tag
    return o

def variant(index, boss, e, count, path):
    # Later levels mix in the other routines: ducking, sliding between wall marks, running to cover first.
    tuning, extra = {}, []
    if index >= 3 and e == count - 1 and count > 1:
        extra.append({"name": "Marks", "children": [{"name": "Left", "position": [-1.6, 0, 0]}, {"name": "Right", "position": [1.6, 0, 0]}]})
        tuning.update({"myBehaviour": "WallCover", "movePositions": [{"ref": path + "/Marks/Left"}, {"ref": path + "/Marks/Right"}],
                       "desiredSide": ["Left", "Right"]})
    elif index >= 2 and e % 2 == 1:
        tuning["myBehaviour"] = "Crouch"
    if index >= 5 and e == 0:
        tuning.update({"coverEnable": True, "coverPosition": {"ref": path + "Cover"}, "coverSpeed": 4})
    if boss:
        tuning["smartEnemy"] = True
    return tuning, extra

def level_layout(index, boss):
    # Stops along +Z; each stop faces the enemies ahead of it.
    stops = 2 + index // 3 + (1 if boss else 0)
    per_stop = []
    for s in range(stops):
        n = 1 + (index + s) % 2 + (1 if boss and s == stops - 1 else 0)
        per_stop.append(min(n, 3))
    return stops, per_stop

def build_level(env, index, x, look):
    boss = (index + 1) % 5 == 0
    stops, per_stop = level_layout(index, boss)
    waypoints, enemies, cover = [], [], []
    for s in range(stops):
        # Stops zig-zag across the street so the run to the next one passes beside this stop's crate.
        z = 10 + 5 * s
        side = 4 if s % 2 == 0 else -4
        names = []
        for e in range(per_stop[s]):
            name = f"Enemy{s + 1}_{e + 1}"
            names.append(name)
            ex = (e - (per_stop[s] - 1) / 2) * 3.2 + side * 0.25
            enemy = {"prefab": "Enemy", "name": name, "position": [ex, 0, 10 + 5 * stops + 6 + 2 * s], "rotation": [0, 180, 0]}
            enemies.append(enemy)
            tuning, extra = variant(index, boss, e, per_stop[s], f"Levels/Level{index + 1}/Enemies/{name}")
            if "coverPosition" in tuning:
                # The spot the enemy runs to first: a few steps toward the player, beside its start.
                enemies.append({"name": name + "Cover", "position": [ex + 1.5, 0, enemy["position"][2] - 3]})
            if tuning:
                enemy["overrides"] = {".": {"EnemyMovement": tuning}}
            if extra:
                enemy["children"] = extra
        crate = f"Cover{s + 1}"
        cover.append({"prefab": "Crate", "name": crate, "position": [side, 0.6, z + 1.0], "scale": [1.2, 1.2, 0.6]})
        waypoints.append({"name": f"Waypoint{s + 1}", "position": [side, 0, z],
                          "components": [{"type": "waypointHandler",
                                          "currentEnemies": [{"ref": f"Levels/Level{index + 1}/Enemies/{n}"} for n in names],
                                          "waypointCover": [{"ref": f"Levels/Level{index + 1}/Cover/{crate}"}]}]})
    # Walls along the street give the route depth.
    length = 14 * (stops + 2) + 20
    scenery = [mesh("Ground", "UnitBox", look["ground"], (0, -0.5, length / 2 - 10), (16, 1, length), collider="BoxCollider", tag="Ground")]
    for k in range(stops + 2):
        z = 14 * k + 6
        scenery.append(mesh(f"WallL{k + 1}", "UnitBox", look["wall"], (-7, 2.5, z), (1.5, 5 + (k % 3), 10), collider="BoxCollider"))
        scenery.append(mesh(f"WallR{k + 1}", "UnitBox", look["wall"], (7, 3, z), (1.5, 6 + (k % 2) * 2, 10), collider="BoxCollider"))
        if k % 2 == 1:
            scenery.append(mesh(f"Barrel{k + 1}", "UnitCylinder", look["prop"], (5.6, 0.6, z + 3), (0.9, 1.2, 0.9), collider="BoxCollider"))
    level = {"name": f"Level{index + 1}", "active": False, "position": [x, 0, 0],
             "children": [{"name": "PlayerSpawn"}, {"name": "Waypoints", "children": waypoints},
                          {"name": "Enemies", "children": enemies}, {"name": "Cover", "children": cover},
                          {"name": "Scenery", "children": scenery}]}
    count = sum(per_stop)
    # The weapon deals 1 a bullet before any damage upgrade (5 in the very first scene, before the defaults exist).
    health = 6 + 3 * index + (10 if boss else 0)
    record = {
        "environment": env, "level": {"ref": f"Levels/Level{index + 1}"},
        "playerSpawn": {"ref": f"Levels/Level{index + 1}/PlayerSpawn"},
        "playerWaypoints": {"ref": f"Levels/Level{index + 1}/Waypoints"},
        "enemyHealths": [health + 2 * (k % 2) for k in range(count)],
        "enemyDamages": [1 for _ in range(count)],
        "enemyMoveTime": [2.5 - 0.1 * index, 4 - 0.1 * index], "fireRate": round(3.0 - 0.12 * index, 2),
        "levelReward": 50 + 25 * index + (100 if boss else 0), "nextLevelScene": look["scene"]}
    return level, record

def marks(n):
    out = []
    for k in range(n):
        x = (k - (n - 1) / 2) * 90
        out.append(image(f"Mark{k + 1}", "#FFFFFF55", (0.5, 0.5), (0.5, 0.5), (x, 0), (56, 56), picture="DiscIcon", raycast=False, active=False,
                         children=[image("Reached", "#FFFFFF", (0, 0), (1, 1), picture="DiscIcon", raycast=False, active=False,
                                         children=[image("Cleared", "#4CD964", (0.15, 0.15), (0.85, 0.85), picture="DiscIcon", raycast=False, active=False)])]))
    return out

def upgrade_links():
    cards, links = "Canvas/MainMenu/Upgrades/", {}
    for track, key in (("Health", "health"), ("Damage", "damage"), ("Reload", "reload")):
        links[key + "UpgradePrice"] = {"ref": cards + track + "/Price/Amount"}
        links[key + "UpgradeLevel"] = {"ref": cards + track + "/Level"}
        links[key + "UpgradeButton"] = {"ref": cards + track}
        links[key + "Hand"] = {"ref": cards + track + "/Hand"}
    links.update({"healthUpgradeValue": 1, "damageUpgradeValue": 1, "reloadUpgradeValue": 0.1})
    return links

def scene(env, levels, look):
    level_objs, records = [], []
    for i in range(levels):
        lo, rec = build_level(env, i, 100 * (i + 1), look)
        level_objs.append(lo)
        records.append(rec)
    top, mid = (0, 1), (0.5, 0.5)
    canvas = {"name": "Canvas", "components": [{"type": "Canvas"}, {"type": "RectTransform"}], "children": [
        panel("MainMenu", [
            # Below the row of the missions button and the switches (y 190 to 270 from the top), never under them.
            text("LevelTitle", "LEVEL 1", 100, (0, 1), (1, 1), (0, -360), (-40, 140), bold=True),
            text("Hint", "Drag to aim, release to fire", 52, (0, 0), (1, 0), (0, 520), (0, 90), color="#E6ECF2"),
            button("Play", "TAP TO START", (0.5, 0), (0.5, 0), (0, 340), (640, 160), [call("StartGame")], active=False, size=70),
            button("Privacy", "Privacy", (0, 0), (0, 0), (150, 90), (240, 80), [call("PrivacyPolicy")], color="#2A323DCC", label_color="#E6ECF2", size=40),
            button("NoAds", "NO ADS", (1, 0), (1, 0), (-150, 90), (240, 80), [call("RemoveAds")], color="#2A323DCC", label_color="#F2C230", size=40),
            image("Upgrades", "#00000000", (0.5, 0), (0.5, 0), (0, 800), (960, 330), raycast=False, children=[
                upgrade_card("Health", "HEALTH", "HeartIcon", -320), upgrade_card("Damage", "DAMAGE", "CrosshairIcon", 0),
                upgrade_card("Reload", "RELOAD", "ReloadIcon", 320)]),
            missions_button(),
            # The health card's price sits 270 below the middle of the screen, 320 to the left.
            hint("UpgradeTutorial", "UPGRADE YOUR HEALTH", (-230, -340), words_y=40),
            first_level_panel(),
            switch(MENU_SOUND, "", "SpeakerIcon", "SoundToggle", (1, 1), (-340, -230), (200, 80), mirrors=[PAUSE_SOUND]),
            switch(MENU_VIBRATE, "", "VibrateIcon", "HapticsToggle", (1, 1), (-120, -230), (200, 80), mirrors=[PAUSE_VIBRATE]),
        ], True),
        panel("Gameplay", [
            image("BloodSplat", "#B0000000", (0, 0), (1, 1), raycast=False),
            image("Health", "#1B1F24AA", (0.5, 1), (0.5, 1), (0, -360), (600, 56), radius=28, raycast=False, children=[
                {"name": "Fill", "components": [rt((0, 0), (1, 1), (0, 0), (-12, -12)),
                    {"type": "Image", "color": "#4CD964", "cornerRadius": 22, "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 1, "raycastTarget": False}]},
                text("Label", "1", 40, (0, 0), (1, 1), bold=True)]),
            image("Progress", "#00000000", (0.5, 1), (0.5, 1), (0, -260), (800, 80), raycast=False, children=marks(8)),
            {"name": "Crosshair", "components": [rt((0.5, 0.5), (0.5, 0.5), (0, 0), (110, 110)),
                                                 {"type": "Image", "picture": {"asset": "CrosshairIcon"}, "color": "#FF3B30", "raycastTarget": False, "enabled": False}]},
            {"name": "EnemyArrows", "components": [rt((0, 0), (1, 1)), {"type": "OffscreenArrows", "arrowTemplate": {"ref": "Canvas/Gameplay/EnemyArrows/Arrow"}}],
             "children": [image("Arrow", "#FF4D4D", (0.5, 0.5), (0.5, 0.5), (0, 0), (90, 90), picture="ArrowIcon", raycast=False, active=False)]},
            hint("SwipeTutorial", "DRAG TO AIM", (120, -350)),
            hint("ReleaseTutorial", "RELEASE TO SHOOT", (0, -350)),
            image("Reloading", "#1B1F24AA", (0.5, 0.5), (0.5, 0.5), (0, -200), (460, 110), radius=55, raycast=False, active=False,
                  children=[text("Label", "RELOADING", 60, (0, 0), (1, 1), bold=True, color="#F2C230")]),
            headshot_badge(),
        ], False),
        image("FlyingCoin", "#FFFFFF", (0.5, 0.5), (0.5, 0.5), (0, 0), (90, 90), picture="CoinIcon", raycast=False, active=False),
        button("PauseButton", "II", (0, 1), (0, 1), (110, -110), (120, 120), [call("Pause")], color="#1B1F24AA", label_color="#FFFFFF", size=60),
        # Resume stays the panel's first button: the autoplay presses the first one to go on playing.
        panel("PausePanel", [
            text("Title", "PAUSED", 120, (0, 0.5), (1, 0.5), (0, 560), (0, 160), bold=True),
            button("Resume", "RESUME", mid, mid, (0, 340), (560, 150),
                   [call("ResumeGame"), {"target": {"ref": "Canvas/PausePanel"}, "component": "GameObject", "method": "SetActive", "argument": "false"}]),
            switch(PAUSE_SOUND, "SOUND", "SpeakerIcon", "SoundToggle", mid, (0, 150), (560, 130), mirrors=[MENU_SOUND], color="#2A323D"),
            switch(PAUSE_VIBRATE, "VIBRATE", "VibrateIcon", "HapticsToggle", mid, (0, -10), (560, 130), mirrors=[MENU_VIBRATE], color="#2A323D"),
            # The scene opens again on its menu at the stored level, behind the fade: a fresh start of this level.
            button("Restart", "RESTART LEVEL", mid, mid, (0, -200), (560, 150), [call("RestartGame")], size=60),
            button("Menu", "MAIN MENU", mid, mid, (0, -390), (560, 150), [call("RestartGame")], color="#2A323D", label_color="#E6ECF2", size=60),
        ], False, color="#000000B0", raycast=True),
        panel("CompletePanel", [
            text("Title", "LEVEL 1", 110, (0, 0.5), (1, 0.5), (0, 420), (0, 160), bold=True, color="#F2C230"),
            text("Cleared", "CLEARED!", 80, (0, 0.5), (1, 0.5), (0, 280), (0, 120), bold=True),
            text("Gained", "+0", 90, (0, 0.5), (1, 0.5), (0, 80), (0, 130), bold=True),
            button("Collect2x", "2X COINS (AD)", mid, mid, (0, -100), (560, 150), [call("OnClickCollect2x")], color="#4CD964"),
            button("Continue", "CONTINUE", mid, mid, (0, -300), (560, 150), [call("OnClickContinueLevelComplete")]),
        ], False, color="#000000C0", raycast=True),
        missions_panel(),
        unlock_panel("WeaponUnlock", "NEW WEAPON!", "Weapon"),
        unlock_panel("BulletUnlock", "NEW BULLETS!", "Bullet"),
        panel("FailPanel", [
            text("Title", "YOU DIED", 120, (0, 0.5), (1, 0.5), (0, 260), (0, 160), bold=True, color="#E5484D"),
            button("Continue", "TRY AGAIN", mid, mid, (0, -100), (560, 150), [call("OnClickContinueLevelFail")]),
        ], False, color="#000000C0", raycast=True),
        # The wallet stays in sight over every screen but the fade, so that a reward's coins are seen to land in it.
        image("Coins", "#1B1F24AA", (1, 1), (1, 1), (-190, -110), (320, 100), radius=50, raycast=False, children=[
            image("Icon", "#FFFFFF", (0, 0.5), (0, 0.5), (60, 0), (76, 76), picture="CoinIcon", raycast=False),
            text("Amount", "0", 60, (0, 0), (1, 1), (40, 0), (-80, 0), bold=True)]),
        image("FadePanel", "#000000", (0, 0), (1, 1), raycast=False, extra=[{"type": "TweenPlayer", "tweens": [
            {"id": "FadeIn", "kind": "Fade", "value": 1, "duration": 0.5, "realTime": True},
            {"id": "FadeOut", "kind": "Fade", "value": 0, "duration": 0.6, "realTime": True}]}]),
    ]}
    manager = {"name": "GameManager", "components": [{
        "type": "GameManager",
        "mainPlayer": {"ref": "Player"}, "bulletsPooler": {"ref": "Pools"}, "UpgradeHandler": {"ref": "Upgrades"},
        "InventoryHandler": {"ref": "Inventory"}, "AudioManager": {"ref": "Audio"},
        "CompletePanel": {"ref": "Canvas/CompletePanel"}, "FailPanel": {"ref": "Canvas/FailPanel"},
        "PausePanel": {"ref": "Canvas/PausePanel"}, "MainMenuPanel": {"ref": "Canvas/MainMenu"},
        "Gameplay": {"ref": "Canvas/Gameplay"}, "PlayButton": {"ref": "Canvas/MainMenu/Play"},
        "FadePanel": {"ref": "Canvas/FadePanel"}, "gameEnvironment": {"ref": "Environment"},
        "LevelNumber": [{"ref": "Canvas/MainMenu/LevelTitle"}], "CompleteText": {"ref": "Canvas/CompletePanel/Title"},
        "coinsBar": [{"ref": "Canvas/Coins/Amount"}], "gainedCoins": {"ref": "Canvas/CompletePanel/Gained"},
        "Collect2xButton": {"ref": "Canvas/CompletePanel/Collect2x"},
        "NoAdsButton": {"ref": "Canvas/MainMenu/NoAds"}, "ConfettiParticles": {"ref": "Confetti"},
        "DailyTaskScreen": {"ref": "Canvas/MissionsPanel"}, "headShotImage": {"ref": "Canvas/Gameplay/HeadShot"},
        "TutorialPanel": {"ref": "Canvas/MainMenu/TutorialPanel"}, "UpgradeTutorial": {"ref": "Canvas/MainMenu/UpgradeTutorial"},
        "SwipeTutorial": {"ref": "Canvas/Gameplay/SwipeTutorial"}, "ReleaseTutorial": {"ref": "Canvas/Gameplay/ReleaseTutorial"},
        "Levels": records}]}
    player = {"prefab": "Player", "overrides": {".": {"PlayerBehaviour": {
        "waypointIndicator": {"ref": "Canvas/Gameplay/Progress"}, "Crosshair": {"ref": "Canvas/Gameplay/Crosshair"},
        "reloadingImage": {"ref": "Canvas/Gameplay/Reloading"}},
        "PlayerHealth": {"healthFillBar": {"ref": "Canvas/Gameplay/Health/Fill"}, "healthText": [{"ref": "Canvas/Gameplay/Health/Label"}],
                         "BloodSplat": {"ref": "Canvas/Gameplay/BloodSplat"}}}},
        # The kill camera waits at the player's eye, so that the finisher's flight onto the bullet starts from the view.
        "children": [{"name": "LastBulletCam", "tag": "LastBulletCam", "position": [0, 1.6, 0], "components": [
            {"type": "Camera", "depth": 5, "enabled": False}, {"type": "LastBulletCam", "enabled": False, "lookDamping": 4}]}]}
    objects = [
        {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light", "Type": "Directional", "Color": look["sun"]}]},
        {"name": "Environment", "active": False, "children": [
            mesh(f"Tower{k + 1}", "UnitBox", look["wall"], (100 * (k // 2 + 1) + (-22 if k % 2 == 0 else 24), 12, 90 + 7 * (k % 3)), (14, 24 + 6 * (k % 4), 14))
            for k in range(2 * (levels + 1))]},
        {"name": "Levels", "children": level_objs},
        player,
        confetti(),
        {"name": "UI Camera", "tag": "UI_Cam", "components": [{"type": "Camera", "enabled": False}]},
        {"name": "Physics", "components": [{"type": "CollisionLayers", "ignore": [
            {"a": "PlayerBullet", "b": "Weapon"}, {"a": "PlayerBullet", "b": "Cover"}, {"a": "PlayerBullet", "b": "PlayerBullet"},
            {"a": "PlayerBullet", "b": "EnemyBullet"}, {"a": "EnemyBullet", "b": "Weapon"}, {"a": "EnemyBullet", "b": "EnemyBullet"}]}]},
        {"name": "Pools", "components": [{"type": "objectPooling", "totalPlayerBullets": 20, "totalDeathParticlesCount": 6,
                                           "playerBulletPrefabs": [{"prefab": "PlayerBullet0"}],
                                           "enemyDeathParticle": [{"prefab": "DeathPuff"}]}],
         "children": [{"prefab": "EnemyBullet", "name": f"EnemyBullet{k + 1}"} for k in range(24)]},
        {"name": "Upgrades", "components": [{"type": "PlayerUpgradeHandler", **upgrade_links()}]},
        {"name": "Rewards", "components": [{"type": "RewardHandler", "coinParticle": {"ref": "Canvas/FlyingCoin"}}]},
        {"name": "Inventory", "components": [{"type": "InventoryManager"}]},
        # The desktop reads the day from its own clock.
        {"name": "DailyTimer", "components": [{"type": "DailyTimeTracker", "useNetworkTime": False}]},
        missions(),
        {"name": "Audio", "components": [
            {"type": "AudioSource", "playOnAwake": False},
            {"type": "AudioHandler", "playerAudioSource": {"ref": "Player", "component": "AudioSource"},
             "winSound": {"asset": "WinJingle"}, "failSound": {"asset": "FailTone"}, **switch_links(MENU_SOUND, MENU_VIBRATE)},
            {"type": "HapptinManager"}]},
        # Shows the pause screen's switches in the stored state at creation; the settings themselves are turned on Audio.
        {"name": "PauseSwitches", "components": [
            {"type": "AudioSource", "playOnAwake": False}, {"type": "AudioHandler", **switch_links(PAUSE_SOUND, PAUSE_VIBRATE)}]},
        {"name": "Screen", "components": [{"type": "CameraScalar", "cameras": [{"ref": "Player/Head/Main Camera"}]}]},
        canvas,
        manager,
    ]
    return {"objects": objects}

looks = {
    0: {"scene": "Environment1", "ground": "Asphalt", "wall": "Brick", "prop": "Barrel", "sun": "#F5E6D0"},
    1: {"scene": "Environment2", "ground": "Sand", "wall": "Adobe", "prop": "Crate", "sun": "#FFE0B0"},
}
if len(sys.argv) != 4 or sys.argv[1] not in ("0", "1") or not sys.argv[2].isdigit() or int(sys.argv[2]) < 1:
    sys.exit("usage: layout_environment.py ENV(0|1) LEVELS(>=1) OUT.json")
env, levels, out = int(sys.argv[1]), int(sys.argv[2]), sys.argv[3]
with open(out, "w") as f:
    f.write(json.dumps(scene(env, levels, looks[env]), indent=1))
    f.write("\n")
