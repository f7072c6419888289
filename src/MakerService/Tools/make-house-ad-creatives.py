#!/usr/bin/env python3
"""Renders the creative files of the promoted games into the service's data folder.

For each game: an icon (PNG, 256x256), two interstitial pictures (a PNG and a JPEG, 960x540),
a video and an interstitial video (animated GIFs, 480x270, 8 seconds at 8 frames a second).
Every picture is drawn here from simple shapes; nothing is taken from anywhere else.

Needs Python 3 and ImageMagick 6 (`convert`) with the DejaVu fonts
(apt-get install imagemagick fonts-dejavu-core). Run from anywhere:

    python3 src/MakerService/Tools/make-house-ad-creatives.py

The output is deterministic for a given ImageMagick version; commit what it writes.
"""

import math
import os
import shutil
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "Data", "orvoads", "ads")
FONT = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"
FONT_REGULAR = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"

VIDEO_W, VIDEO_H = 480, 270
FRAMES = 64          # 8 seconds ...
FRAME_DELAY_CS = 12  # ... at 12 hundredths a frame (about 8 frames a second)


def run(args):
    subprocess.run(args, check=True)


# ---- drawing primitives (MVG text) ---------------------------------------------------------

def fill(c, stroke=None, width=0):
    s = f"fill '{c}'\n"
    s += f"stroke '{stroke}'\nstroke-width {width}\n" if stroke else "stroke none\n"
    return s


def rect(x0, y0, x1, y1, c, stroke=None, width=0):
    return fill(c, stroke, width) + f"rectangle {x0:.1f},{y0:.1f} {x1:.1f},{y1:.1f}\n"


def rrect(x0, y0, x1, y1, r, c, stroke=None, width=0):
    return fill(c, stroke, width) + f"roundrectangle {x0:.1f},{y0:.1f} {x1:.1f},{y1:.1f} {r:.1f},{r:.1f}\n"


def circle(cx, cy, r, c, stroke=None, width=0):
    return fill(c, stroke, width) + f"circle {cx:.1f},{cy:.1f} {cx + r:.1f},{cy:.1f}\n"


def poly(points, c, stroke=None, width=0):
    pts = " ".join(f"{x:.1f},{y:.1f}" for x, y in points)
    return fill(c, stroke, width) + f"polygon {pts}\n"


def line(x0, y0, x1, y1, c, width):
    return f"fill none\nstroke '{c}'\nstroke-width {width:.1f}\nline {x0:.1f},{y0:.1f} {x1:.1f},{y1:.1f}\n"


def text(x, y, size, s, c, font=FONT, shadow=True):
    out = ""
    s = s.replace("'", "\\'")
    if shadow:
        out += f"fill '#00000088'\nstroke none\nfont '{font}'\nfont-size {size}\ntext {x + size * 0.06:.1f},{y + size * 0.06:.1f} '{s}'\n"
    out += f"fill '{c}'\nstroke none\nfont '{font}'\nfont-size {size}\ntext {x:.1f},{y:.1f} '{s}'\n"
    return out


def wheel(cx, cy, r, angle, tyre="#1b1f27", hub="#c9d2de"):
    s = circle(cx, cy, r, tyre)
    s += circle(cx, cy, r * 0.55, hub)
    for k in range(3):
        a = angle + k * math.pi / 3
        s += line(cx - math.cos(a) * r * 0.5, cy - math.sin(a) * r * 0.5, cx + math.cos(a) * r * 0.5, cy + math.sin(a) * r * 0.5, "#7d8898", max(1.5, r * 0.12))
    s += circle(cx, cy, r * 0.14, "#59616e")
    return s


def sky(w, h, top, bottom, horizon):
    """A sky graded in bands from top to the horizon (bands keep GIF colours few and clean)."""
    out = ""
    bands = 12
    for i in range(bands):
        t = i / (bands - 1)
        c = mix(top, bottom, t)
        out += rect(0, horizon * i / bands, w, horizon * (i + 1) / bands + 1, c)
    return out


def mix(a, b, t):
    a = [int(a[i:i + 2], 16) for i in (1, 3, 5)]
    b = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join(f"{round(x + (y - x) * t):02x}" for x, y in zip(a, b))


# ---- the vehicles, drawn at (x, y) = front bottom corner reference, scale k ----------------

def bus(x, y, k, angle, body="#ffb524", trim="#e07b12"):
    s = rrect(x, y - 118 * k, x + 300 * k, y - 22 * k, 16 * k, body, "#5a3a0a", 3 * k)
    s += rect(x + 4 * k, y - 52 * k, x + 296 * k, y - 40 * k, trim)
    for i in range(5):
        wx = x + (18 + i * 52) * k
        s += rrect(wx, y - 104 * k, wx + 42 * k, y - 68 * k, 5 * k, "#9fd7ff", "#2c5878", 2 * k)
    s += rrect(x + 272 * k, y - 104 * k, x + 294 * k, y - 46 * k, 4 * k, "#9fd7ff", "#2c5878", 2 * k)
    s += circle(x + 293 * k, y - 36 * k, 6 * k, "#fff6c2")
    s += wheel(x + 62 * k, y - 20 * k, 22 * k, angle)
    s += wheel(x + 236 * k, y - 20 * k, 22 * k, angle)
    return s


def truck(x, y, k, angle, body="#e0323c", cargo="#f2f5fa"):
    s = rrect(x, y - 120 * k, x + 190 * k, y - 30 * k, 8 * k, cargo, "#3a3f4a", 3 * k)
    s += text(x + 22 * k, y - 66 * k, 26 * k, "RALLY", "#e0323c", shadow=False)
    s += rrect(x + 196 * k, y - 96 * k, x + 282 * k, y - 30 * k, 12 * k, body, "#5a1014", 3 * k)
    s += poly([(x + 206 * k, y - 92 * k), (x + 250 * k, y - 92 * k), (x + 268 * k, y - 64 * k), (x + 206 * k, y - 64 * k)], "#9fd7ff", "#2c5878", 2 * k)
    s += rect(x + 190 * k, y - 40 * k, x + 290 * k, y - 30 * k, "#3a3f4a")
    s += wheel(x + 48 * k, y - 24 * k, 26 * k, angle)
    s += wheel(x + 128 * k, y - 24 * k, 26 * k, angle)
    s += wheel(x + 246 * k, y - 24 * k, 26 * k, angle)
    return s


def plow(x, y, k, angle, body="#1e63d6"):
    s = rrect(x, y - 92 * k, x + 170 * k, y - 30 * k, 8 * k, "#f2f5fa", "#2c3a55", 3 * k)
    s += rect(x + 10 * k, y - 70 * k, x + 160 * k, y - 62 * k, "#ffc53d")
    s += rrect(x + 176 * k, y - 118 * k, x + 252 * k, y - 30 * k, 12 * k, body, "#0d2b63", 3 * k)
    s += rrect(x + 190 * k, y - 108 * k, x + 240 * k, y - 80 * k, 5 * k, "#9fd7ff", "#2c5878", 2 * k)
    s += rrect(x + 196 * k, y - 132 * k, x + 224 * k, y - 118 * k, 4 * k, "#ffc53d")
    s += poly([(x + 256 * k, y - 70 * k), (x + 300 * k, y - 84 * k), (x + 306 * k, y - 4 * k), (x + 256 * k, y - 16 * k)], "#ffc53d", "#7a5200", 3 * k)
    s += wheel(x + 52 * k, y - 22 * k, 24 * k, angle)
    s += wheel(x + 210 * k, y - 22 * k, 24 * k, angle)
    return s


def tractor(x, y, k, angle, body="#2fb56a"):
    s = rrect(x + 40 * k, y - 96 * k, x + 196 * k, y - 40 * k, 10 * k, body, "#0f4d2b", 3 * k)
    s += rrect(x + 40 * k, y - 168 * k, x + 118 * k, y - 92 * k, 8 * k, "#9fd7ff", "#0f4d2b", 4 * k)
    s += rect(x + 36 * k, y - 174 * k, x + 124 * k, y - 162 * k, body)
    s += rect(x + 168 * k, y - 132 * k, x + 180 * k, y - 96 * k, "#3a3f4a")
    s += wheel(x + 70 * k, y - 50 * k, 50 * k, angle, hub="#ffc53d")
    s += wheel(x + 176 * k, y - 26 * k, 26 * k, angle, hub="#ffc53d")
    return s


def crane_scene(w, h, t, k):
    """A harbour crane whose trolley runs along the jib, lowering a container onto a ship."""
    water = h * 0.72
    s = ""
    # Ship
    sx = w * 0.52
    s += poly([(sx, water - 8 * k), (sx + 300 * k, water - 8 * k), (sx + 270 * k, water + 34 * k), (sx + 24 * k, water + 34 * k)], "#16233a", "#0a1120", 3 * k)
    for i, col in enumerate(["#e0323c", "#1e63d6", "#ffc53d", "#2fb56a"]):
        s += rect(sx + (30 + i * 60) * k, water - 40 * k, sx + (84 + i * 60) * k, water - 8 * k, col, "#0a1120", 2 * k)
    # Crane
    cx = w * 0.22
    s += rect(cx, water - 230 * k, cx + 18 * k, water, "#ffc53d", "#7a5200", 2 * k)
    s += rect(cx + 60 * k, water - 230 * k, cx + 78 * k, water, "#ffc53d", "#7a5200", 2 * k)
    s += rect(cx - 40 * k, water - 250 * k, cx + 420 * k, water - 230 * k, "#ffc53d", "#7a5200", 2 * k)
    s += rect(cx + 10 * k, water - 280 * k, cx + 70 * k, water - 250 * k, "#e0323c", "#5a1014", 2 * k)
    # The trolley goes out and back; the load hangs lower in the middle of the run.
    phase = (math.sin(t * math.tau) + 1) / 2
    tx = cx + (90 + phase * 280) * k
    drop = 60 + 70 * math.sin(phase * math.pi)
    s += rect(tx - 14 * k, water - 236 * k, tx + 14 * k, water - 224 * k, "#3a3f4a")
    s += line(tx, water - 224 * k, tx, water - (224 - drop) * k, "#3a3f4a", 2 * k)
    s += rect(tx - 34 * k, water - (224 - drop) * k, tx + 34 * k, water - (196 - drop) * k, "#e0323c", "#5a1014", 2 * k)
    return s


# ---- the games ----------------------------------------------------------------------------

GAMES = [
    {
        "id": 1002, "name": "City Bus Driver", "tagline": "Every stop counts",
        "sky": ("#4aa3e8", "#cde9ff"), "ground": "#59616e", "verge": "#7bc96f",
        "scenery": "city", "vehicle": bus, "accent": "#ffb524",
    },
    {
        "id": 1003, "name": "Desert Truck Rally", "tagline": "Dust, dunes and glory",
        "sky": ("#ff8a3d", "#ffe2a8"), "ground": "#d9a55b", "verge": "#c48a3c",
        "scenery": "desert", "vehicle": truck, "accent": "#e0323c",
    },
    {
        "id": 1004, "name": "Harbor Crane Master", "tagline": "Stack them high, ship them out",
        "sky": ("#2d6fb7", "#a9d4f5"), "ground": "#1b5f8c", "verge": "#3b4b66",
        "scenery": "harbor", "vehicle": None, "accent": "#ffc53d",
    },
    {
        "id": 1005, "name": "Snow Plow Hero", "tagline": "Clear the roads, save the day",
        "sky": ("#5b6f95", "#dbe6f5"), "ground": "#eef3fa", "verge": "#ffffff",
        "scenery": "snow", "vehicle": plow, "accent": "#1e63d6",
    },
    {
        "id": 1006, "name": "Farm Tractor Days", "tagline": "Sow, grow and harvest",
        "sky": ("#6cc3f0", "#e8f7ff"), "ground": "#8d5a2b", "verge": "#62b34a",
        "scenery": "farm", "vehicle": tractor, "accent": "#2fb56a",
        "no_video": True,
    },
]


def scenery(kind, w, h, scroll, t):
    horizon = h * 0.68
    s = ""
    if kind == "city":
        for i in range(10):
            bx = (i * 130 - scroll * 0.35) % (w + 260) - 130
            bh = 56 + (i * 37) % 76
            c = ["#2c3e63", "#36507d", "#27385a"][i % 3]
            s += rect(bx, horizon - bh * (h / 270), bx + 100 * (h / 270), horizon, c)
            for wy in range(int(bh * (h / 270) // 26)):
                for wx in range(3):
                    s += rect(bx + (10 + wx * 30) * (h / 270), horizon - bh * (h / 270) + 10 * (h / 270) + wy * 26,
                              bx + (22 + wx * 30) * (h / 270), horizon - bh * (h / 270) + 22 * (h / 270) + wy * 26, "#ffe59a")
    elif kind == "desert":
        s += circle(w * 0.78, horizon * 0.42, h * 0.12, "#fff2b0")
        for i in range(6):
            dx = (i * 220 - scroll * 0.3) % (w + 440) - 220
            s += poly([(dx, horizon), (dx + 140 * (h / 270), horizon - 50 * (h / 270)), (dx + 300 * (h / 270), horizon)], "#e8b46a")
        for i in range(4):
            cx = (i * 310 + 80 - scroll * 0.6) % (w + 400) - 200
            s += rrect(cx, horizon - 60 * (h / 270), cx + 16 * (h / 270), horizon, 6, "#3d8b4a")
            s += rrect(cx - 18 * (h / 270), horizon - 42 * (h / 270), cx - 6 * (h / 270), horizon - 18 * (h / 270), 5, "#3d8b4a")
    elif kind == "harbor":
        for i in range(8):
            wx = (i * 90 + t * 60) % (w + 90) - 45
            s += line(wx, h * 0.8, wx + 40, h * 0.8, "#a9d4f5", 3)
    elif kind == "snow":
        for i in range(7):
            hx = (i * 170 - scroll * 0.3) % (w + 340) - 170
            s += poly([(hx, horizon), (hx + 90 * (h / 270), horizon - 90 * (h / 270)), (hx + 180 * (h / 270), horizon)], "#b9c8df")
            s += poly([(hx + 62 * (h / 270), horizon - 62 * (h / 270)), (hx + 90 * (h / 270), horizon - 90 * (h / 270)), (hx + 118 * (h / 270), horizon - 62 * (h / 270))], "#ffffff")
        for i in range(40):
            fx = (i * 97 + math.sin(t * math.tau + i) * 12) % w
            fy = (i * 53 + t * h * 1.5) % h
            s += circle(fx, fy, 2.2 * (h / 270), "#ffffff")
    elif kind == "farm":
        for i in range(5):
            fx = (i * 200 - scroll * 0.3) % (w + 400) - 200
            s += rrect(fx, horizon - 40 * (h / 270), fx + 180 * (h / 270), horizon + 4, 20, "#7fc35a")
        s += rect(w * 0.06, horizon - 80 * (h / 270), w * 0.06 + 70 * (h / 270), horizon, "#c0392b", "#5a1014", 2)
        s += poly([(w * 0.06 - 6, horizon - 80 * (h / 270)), (w * 0.06 + 35 * (h / 270), horizon - 112 * (h / 270)), (w * 0.06 + 76 * (h / 270), horizon - 80 * (h / 270))], "#8e2a20")
    return s


def scene(game, w, h, t, vehicle_x=None, title=True, tagline=True):
    """One picture of the game's world; t in [0, 1) is the loop's time."""
    top, bottom = game["sky"]
    horizon = h * 0.68
    k = h / 270
    scroll = t * 800
    s = sky(w, h, top, bottom, horizon)
    s += rect(0, horizon, w, h, game["verge"])
    s += scenery(game["scenery"], w, h, scroll, t)
    if game["scenery"] == "harbor":
        s += rect(0, h * 0.72, w, h, game["ground"])
        s += scenery("harbor", w, h, scroll, t)
        s += crane_scene(w, h, t, k * 0.62)
    else:
        road = h * 0.78
        s += rect(0, road - 10 * k, w, h, game["ground"])
        for i in range(8):
            lx = (i * 120 - scroll) % (w + 120) - 60
            s += rect(lx, road + 18 * k, lx + 60 * k, road + 24 * k, "#f2f5fa" if game["scenery"] != "snow" else "#b9c8df")
        if game["vehicle"] is not None:
            vx = vehicle_x if vehicle_x is not None else w * 0.5 - 150 * k
            s += game["vehicle"](vx, road + 10 * k, k * 0.9, -scroll / (22 * k))
    if title:
        width = max(len(game["name"]) * 17.5, len(game["tagline"]) * 10.5 if tagline else 0) + 30
        s += rrect(18 * k, 14 * k, (18 + width) * k, (96 if tagline else 62) * k, 12 * k, "#0e1624d8")
        s += text(32 * k, 50 * k, 30 * k, game["name"], "#f2f5fa")
        if tagline:
            s += text(33 * k, 82 * k, 18 * k, game["tagline"], game["accent"], shadow=False)
    return s


def render(mvg, w, h, path):
    # The drawing goes on the command line: the usual ImageMagick policy refuses "@file" reads.
    run(["convert", "-size", f"{w}x{h}", "xc:black", "-draw", mvg, "-strip", ("PNG24:" + path) if path.endswith(".png") else path])


def icon(game, path):
    size = 256
    top, bottom = game["sky"]
    s = sky(size, size, top, bottom, size)
    s += rect(0, size * 0.72, size, size, game["ground"])
    k = 0.62
    if game["scenery"] == "harbor":
        s += crane_scene(size, size, 0.3, 0.55)
    elif game["vehicle"] is not None:
        s += game["vehicle"](size / 2 - 150 * k, size * 0.86, k, 0.4)
    s += rect(0, 0, size, 8, game["accent"])
    with tempfile.TemporaryDirectory() as tmp:
        flat = os.path.join(tmp, "flat.png")
        render(s, size, size, flat)
        # Rounded corners, as the stores show icons.
        run(["convert", flat, "(", "-size", f"{size}x{size}", "xc:none", "-fill", "white", "-draw",
             f"roundrectangle 0,0 {size - 1},{size - 1} 44,44", ")", "-compose", "DstIn", "-composite", "-strip", "PNG32:" + path])


def video(game, path, interstitial):
    w, h = VIDEO_W, VIDEO_H
    with tempfile.TemporaryDirectory() as tmp:
        frames = []
        for i in range(FRAMES):
            t = i / FRAMES
            k = h / 270
            # The plain video follows the vehicle across the screen; the interstitial one holds it
            # in the middle with the world sliding by and a call to play at the end.
            vx = -320 * k + (w + 340 * k) * t if not interstitial else w * 0.5 - 140 * k + math.sin(t * math.tau) * 20 * k
            mvg = scene(game, w, h, t, vehicle_x=vx, title=True, tagline=interstitial)
            if interstitial and i >= FRAMES * 3 // 4:
                mvg += rrect(w - 190 * k, h - 62 * k, w - 16 * k, h - 16 * k, 14 * k, "#2fb56a", "#0f4d2b", 2 * k)
                mvg += text(w - 172 * k, h - 30 * k, 20 * k, "PLAY FREE", "#ffffff")
            frame = os.path.join(tmp, f"f{i:03d}.png")
            render(mvg, w, h, frame)
            frames.append(frame)
        # Few colours, no dithering, and unchanged pixels left transparent: flat art stays small.
        run(["convert", "-delay", str(FRAME_DELAY_CS), "-loop", "0", *frames, "-fuzz", "3%", "+dither", "-colors", "64",
             "-layers", "OptimizeTransparency", path])


def pictures(game, folder):
    w, h = 960, 540
    render(scene(game, w, h, 0.15), w, h, os.path.join(folder, "interstitial-1.png"))
    jpeg_source = os.path.join(folder, ".interstitial-2.png")
    render(scene(game, w, h, 0.55, vehicle_x=w * 0.12), w, h, jpeg_source)
    run(["convert", jpeg_source, "-quality", "86", "-strip", os.path.join(folder, "interstitial-2.jpg")])
    os.unlink(jpeg_source)


def main():
    if shutil.which("convert") is None:
        sys.exit("ImageMagick's convert is needed (apt-get install imagemagick)")
    for game in GAMES:
        folder = os.path.join(OUT, str(game["id"]))
        os.makedirs(folder, exist_ok=True)
        print("rendering", game["name"])
        icon(game, os.path.join(folder, "icon.png"))
        pictures(game, folder)
        if not game.get("no_video"):
            video(game, os.path.join(folder, "video.gif"), interstitial=False)
            video(game, os.path.join(folder, "interstitial-video.gif"), interstitial=True)


if __name__ == "__main__":
    main()
