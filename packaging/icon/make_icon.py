#!/usr/bin/python3
"""Draws the game's icon: a dash and strike on a button-shaped tile, in the interface's colours.

Writes dashfall-<N>.png for N in SIZES and dashfall.ico (16 to 256) beside this script, and the window's
icon into src/Dashfall/assets/icon/dashfall.png. Needs Pillow (apt-get install -y python3-pil); the output is
the same on every run.
"""
import math
import os
import shutil

from PIL import Image, ImageDraw

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
MASTER = 2048

POSITIVE = (77, 204, 115, 255)      # the default theme's positive colour (0.3, 0.8, 0.45)
LIP = (44, 140, 76, 255)            # the button's darker lip under the face
HIGHLIGHT = (112, 222, 146, 255)
NEAR_BLACK = (31, 31, 41, 255)      # text's outline colour
WHITE = (255, 255, 255, 255)
GOLD = (255, 198, 41, 255)          # the coin colour


def scaled(points, s):
    return [(x * s, y * s) for x, y in points]


def outlined_polygon(draw, points, fill, outline, width):
    draw.polygon(points, fill=outline)
    # The outline: the same shape drawn fat under itself, as text over the board has one.
    draw.line(points + [points[0]], fill=outline, width=width * 2, joint="curve")
    for x, y in points:
        draw.ellipse([x - width, y - width, x + width, y + width], fill=outline)
    draw.polygon(points, fill=fill)


def master():
    s = MASTER / 512.0
    img = Image.new("RGBA", (MASTER, MASTER), (0, 0, 0, 0))
    d = ImageDraw.Draw(img)
    # The tile: a rounded square with its lip below, like the game's buttons.
    margin, radius, lip = 28 * s, 104 * s, 26 * s
    d.rounded_rectangle([margin, margin + lip, MASTER - margin, MASTER - margin], radius, fill=LIP)
    d.rounded_rectangle([margin, margin, MASTER - margin, MASTER - margin - lip], radius, fill=POSITIVE)
    d.rounded_rectangle([margin + 30 * s, margin + 22 * s, MASTER - margin - 30 * s, margin + 60 * s], 19 * s, fill=HIGHLIGHT)

    outline = int(14 * s)
    # Drawn along the dash: u runs from the hilt to the point (up and to the right), v across it.
    centre, angle = (262, 256), math.radians(-45)
    cu, su = math.cos(angle), math.sin(angle)

    def along(points):
        return scaled([(centre[0] + u * cu - v * su, centre[1] + u * su + v * cu) for u, v in points], s)

    # Speed lines trailing the dash on both sides.
    for v, u0, u1 in [(-96, -150, -20), (96, -190, -60), (150, -120, -50)]:
        outlined_polygon(d, along([(u0, v - 11), (u1, v - 11), (u1, v + 11), (u0, v + 11)]), WHITE, NEAR_BLACK, outline)
    # The blade, its guard and its grip.
    outlined_polygon(d, along([(-110, -28), (130, -28), (190, 0), (130, 28), (-110, 28)]), WHITE, NEAR_BLACK, outline)
    outlined_polygon(d, along([(-134, -50), (-108, -50), (-108, 50), (-134, 50)]), WHITE, NEAR_BLACK, outline)
    outlined_polygon(d, along([(-190, -17), (-134, -17), (-134, 17), (-190, 17)]), NEAR_BLACK, NEAR_BLACK, outline // 2)

    # The strike's spark, in the coin's gold, where the point lands.
    tip = along([(212, 0)])[0]
    cx, cy, r, w = tip[0] / s, tip[1] / s, 58, 15
    spark = []
    for i in range(8):
        a = math.radians(i * 45 - 90)
        rr = r if i % 2 == 0 else w
        spark.append((cx + math.cos(a) * rr, cy + math.sin(a) * rr))
    outlined_polygon(d, scaled(spark, s), GOLD, NEAR_BLACK, outline)
    return img


def main():
    big = master()
    images = {}
    for n in SIZES:
        images[n] = big.resize((n, n), Image.LANCZOS)
        images[n].save(os.path.join(HERE, f"dashfall-{n}.png"), optimize=True)
    images[256].save(os.path.join(HERE, "dashfall.ico"), sizes=[(n, n) for n in ICO_SIZES])
    target = os.path.join(ROOT, "src", "Dashfall", "assets", "icon")
    os.makedirs(target, exist_ok=True)
    shutil.copyfile(os.path.join(HERE, "dashfall-256.png"), os.path.join(target, "dashfall.png"))


if __name__ == "__main__":
    main()
