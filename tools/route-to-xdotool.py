#!/usr/bin/env python3
"""Turns a level's route (tools/routes/NN.route) into the timed mouse steps of a whole play in the 540 x 960 window:
the wait on the menu, the tap on PLAY, then the route.

A route is read top to bottom, one command a line ('#' starts a comment):
  front Z [X]           the front soldier now stands at Z (and X, 0 unless given): the camera eases to 10 units
                        behind it, and sideways as far as it takes to keep him and the crowd's count well inside
                        the view (tuning.json's camera.keepInside, ui.json's crowdCount.height)
  dig X,Z X,Z ...       one drag through these places on the ground, as seen from the camera now
  wait S                let S seconds of play pass
The camera's placement and field of view come from content/tuning.json, so the places are the level file's.
Prints lines for tools/play-in-window.sh: 'tap X Y', 'down X Y', 'move X Y', 'up', 'sleep S' (window pixels, y
down; seconds, already stretched by WAIT_SCALE). With --log LEVEL it prints instead the input log these same steps
give at 60 frames a second, for trying a route headless before it is played in the window: both come from the one
list below, so a route that wins headless has had the same waits as its play in the window.
"""
import json, math, os, re, sys

WIDTH, HEIGHT, STEP = 540, 960, 0.25
# Every wait of a route is stretched as much, so that the crowd has come to rest before each stroke even in a window
# that draws fewer than 60 frames a second.
WAIT_SCALE = float(os.environ.get("WAIT_SCALE", "2.5"))
# A busy machine can take seconds to put the menu up after the window appears, and a tap before it is lost; the
# level stands on the menu all that time, so a headless try waits as long.
MENU_SECONDS = 10.0
PLAY_BUTTON = (270, 540)
# From the tap on PLAY to the first stroke.
START_SECONDS = 3.0
FOLLOW_DISTANCE = 10.0

def load_camera(tuning_path):
    text = re.sub(r"//.*", "", open(tuning_path).read())
    t = json.loads(text)
    ui = json.loads(re.sub(r"//.*", "", open(os.path.join(os.path.dirname(tuning_path), "ui.json")).read()))
    return t["camera"], t["ground"]["top"], ui["crowdCount"]["height"]

def follow_x(cam, ground, count_height, cam_z, x, z):
    """The camera's X once it has eased to keep the front soldier at (x, z) and his count inside, as the game's does."""
    pitch = math.radians(cam["pitchDegrees"])
    fwd = (0.0, -math.sin(pitch), math.cos(pitch))
    per_depth = math.tan(math.radians(cam["fieldOfView"]) / 2) * WIDTH / HEIGHT * cam["keepInside"]
    lo, hi = -math.inf, math.inf
    for height in (0.0, count_height):
        depth = (ground + height - cam["height"]) * fwd[1] + (z - cam_z) * fwd[2]
        if depth > 0:
            lo, hi = max(lo, x - depth * per_depth), min(hi, x + depth * per_depth)
    return (lo + hi) / 2 if lo > hi else min(max(cam["x"], lo), hi)

def project(cam, ground, cam_x, cam_z, x, z):
    pitch = math.radians(cam["pitchDegrees"])
    fwd = (0.0, -math.sin(pitch), math.cos(pitch))
    up = (0.0, math.cos(pitch), math.sin(pitch))
    d = (x - cam_x, ground - cam["height"], z - cam_z)
    lz = sum(a * b for a, b in zip(d, fwd))
    ly = sum(a * b for a, b in zip(d, up))
    tan_half = math.tan(math.radians(cam["fieldOfView"]) / 2)
    ndc_x = d[0] / (lz * tan_half * WIDTH / HEIGHT)
    ndc_y = ly / (lz * tan_half)
    px, py = (ndc_x + 1) / 2 * WIDTH, (ndc_y + 1) / 2 * HEIGHT
    if not (2 <= px <= WIDTH - 2 and 2 <= py <= HEIGHT - 2):
        sys.exit(f"place ({x}, {z}) is off the screen with the camera at z={cam_z:.1f}")
    return round(px), round(HEIGHT - py)

def main(route_path, tuning_path):
    cam, ground, count_height = load_camera(tuning_path)
    cam_x, cam_z = cam["x"], cam["startZ"]
    print(f"sleep {MENU_SECONDS}")
    print("tap %d %d" % PLAY_BUTTON)
    print(f"sleep {START_SECONDS}")
    for raw in open(route_path):
        line = raw.split("#")[0].split()
        if not line: continue
        cmd, args = line[0], line[1:]
        if cmd == "front":
            cam_z = float(args[0]) - FOLLOW_DISTANCE
            cam_x = follow_x(cam, ground, count_height, cam_z, float(args[1]) if len(args) > 1 else 0.0, float(args[0]))
        elif cmd == "wait": print(f"sleep {float(args[0]) * WAIT_SCALE}")
        elif cmd == "dig":
            pts = [tuple(map(float, a.split(","))) for a in args]
            path = [pts[0]]
            for (x0, z0), (x1, z1) in zip(pts, pts[1:]):
                n = max(1, math.ceil(math.hypot(x1 - x0, z1 - z0) / STEP))
                path += [(x0 + (x1 - x0) * i / n, z0 + (z1 - z0) * i / n) for i in range(1, n + 1)]
            screen = [project(cam, ground, cam_x, cam_z, x, z) for x, z in path]
            print("down %d %d" % screen[0])
            for p in screen[1:]: print("move %d %d" % p)
            print("up")
        else: sys.exit(f"{route_path}: unknown command {cmd}")

def simulated_log(steps, level):
    frames, pointer = [], (270, HEIGHT // 2)
    def hold(flags, n, at=None):
        nonlocal pointer
        pointer = at or pointer
        frames.extend([flags, pointer[0], HEIGHT - pointer[1]] for _ in range(n))
    for cmd, *a in steps:
        if cmd == "tap": hold(0, 3, (int(a[0]), int(a[1]))); hold(3, 1); hold(2, 6); hold(4, 1)
        elif cmd == "down": hold(0, 3, (int(a[0]), int(a[1]))); hold(3, 1); hold(2, 3)
        elif cmd == "move": hold(2, 2, (int(a[0]), int(a[1])))
        elif cmd == "up": hold(4, 1); hold(0, 6)
        elif cmd == "sleep": hold(0, round(float(a[0]) * 60))
    body = ",\n".join("[%d,%d,%d,%d,%d]" % (f, x, y, WIDTH, HEIGHT) for f, x, y in frames)
    return '{"format":"sappers-input-log","version":1,"seed":1,"level":%d,"frames":[\n%s\n]}\n' % (level, body)

if __name__ == "__main__":
    if len(sys.argv) == 5 and sys.argv[3] == "--log":
        import io, contextlib
        out = io.StringIO()
        with contextlib.redirect_stdout(out): main(sys.argv[1], sys.argv[2])
        print(simulated_log([l.split() for l in out.getvalue().splitlines()], int(sys.argv[4])), end="")
    else:
        main(sys.argv[1], sys.argv[2])
