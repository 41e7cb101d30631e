#!/usr/bin/env python3
"""Draws the leaderboard's flag pictures (content/pictures/flags/<id>.png) from plain shapes.

Run from the repository root: python3 tools/draw_flags.py
Each flag is a simplified national pattern, 60x40 pixels, drawn at 4x and averaged down.
"""
import math
import os
import struct
import zlib

W, H, SS = 60, 40, 4

RED = (206, 17, 38)
WHITE = (255, 255, 255)
BLUE = (0, 56, 147)
NAVY = (1, 33, 105)
GREEN = (0, 122, 61)
YELLOW = (255, 206, 0)
BLACK = (0, 0, 0)
ORANGE = (255, 136, 62)
SKY = (0, 91, 187)


class Canvas:
    def __init__(self, base=WHITE):
        self.w, self.h = W * SS, H * SS
        self.px = [list(base) for _ in range(self.w * self.h)]

    def shape(self, colour, inside):
        """Paints every sample whose centre, in flag units (0..1 across, 0..H/W down), is inside."""
        for y in range(self.h):
            fy = (y + 0.5) / self.w
            row = y * self.w
            for x in range(self.w):
                if inside((x + 0.5) / self.w, fy):
                    self.px[row + x] = list(colour)

    def rect(self, colour, x0, y0, x1, y1):
        """A rectangle in fractions of the width (x) and of the height (y)."""
        r = H / W
        self.shape(colour, lambda x, y: x0 <= x < x1 and y0 * r <= y < y1 * r)

    def circle(self, colour, cx, cy, radius):
        """Centre in fractions of width and height, radius in fractions of the height."""
        r = H / W
        self.shape(colour, lambda x, y: (x - cx) ** 2 + (y - cy * r) ** 2 <= (radius * r) ** 2)

    def polygon(self, colour, points):
        """Points in fractions of width and height."""
        r = H / W
        pts = [(px, py * r) for px, py in points]

        def inside(x, y):
            hit = False
            j = len(pts) - 1
            for i in range(len(pts)):
                xi, yi = pts[i]
                xj, yj = pts[j]
                if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                    hit = not hit
                j = i
            return hit

        self.shape(colour, inside)

    def star(self, colour, cx, cy, radius, turn=0.0):
        """A five-pointed star; radius in fractions of the height."""
        pts = []
        for k in range(10):
            a = -math.pi / 2 + turn + k * math.pi / 5
            rr = radius if k % 2 == 0 else radius * 0.38
            pts.append((cx + rr * math.cos(a) * H / W, cy + rr * math.sin(a)))
        self.polygon(colour, pts)

    def band(self, colour, x0, y0, x1, y1, half_width):
        """A straight band between two points (fractions of width and height), half width in height fractions."""
        r = H / W
        ax, ay, bx, by = x0, y0 * r, x1, y1 * r
        dx, dy = bx - ax, by - ay
        length = math.hypot(dx, dy)
        hw = half_width * r

        def inside(x, y):
            t = ((x - ax) * dx + (y - ay) * dy) / (length * length)
            if t < 0 or t > 1:
                return False
            return abs((x - ax) * dy - (y - ay) * dx) / length <= hw

        self.shape(colour, inside)

    def png(self):
        raw = bytearray()
        for y in range(H):
            raw.append(0)
            for x in range(W):
                acc = [0, 0, 0]
                for sy in range(SS):
                    for sx in range(SS):
                        p = self.px[(y * SS + sy) * self.w + x * SS + sx]
                        for c in range(3):
                            acc[c] += p[c]
                raw.extend(round(a / (SS * SS)) for a in acc)
                raw.append(255)

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

        header = struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)
        return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")


def horizontal(*colours):
    c = Canvas(colours[0])
    n = len(colours)
    for i, colour in enumerate(colours):
        c.rect(colour, 0, i / n, 1, (i + 1) / n)
    return c


def vertical(*colours):
    c = Canvas(colours[0])
    n = len(colours)
    for i, colour in enumerate(colours):
        c.rect(colour, i / n, 0, (i + 1) / n, 1)
    return c


def nordic(ground, cross, inner=None):
    c = Canvas(ground)
    c.rect(cross, 0.28, 0, 0.45, 1)
    c.rect(cross, 0, 0.4, 1, 0.6)
    if inner:
        c.rect(inner, 0.32, 0, 0.41, 1)
        c.rect(inner, 0, 0.45, 1, 0.55)
    return c


def union(c, x1=1.0, y1=1.0):
    """The crossed-crosses pattern over the box (0,0)-(x1,y1)."""
    c.rect(NAVY, 0, 0, x1, y1)
    c.band(WHITE, 0, 0, x1, y1, 0.1 * y1)
    c.band(WHITE, 0, y1, x1, 0, 0.1 * y1)
    c.band(RED, 0, 0, x1, y1, 0.035 * y1)
    c.band(RED, 0, y1, x1, 0, 0.035 * y1)
    c.rect(WHITE, x1 * 0.42, 0, x1 * 0.58, y1)
    c.rect(WHITE, 0, y1 * 0.36, x1, y1 * 0.64)
    c.rect(RED, x1 * 0.45, 0, x1 * 0.55, y1)
    c.rect(RED, 0, y1 * 0.41, x1, y1 * 0.59)


def flag_us():
    c = Canvas(WHITE)
    for i in range(13):
        if i % 2 == 0:
            c.rect((178, 34, 52), 0, i / 13, 1, (i + 1) / 13)
    c.rect((60, 59, 110), 0, 0, 0.4, 7 / 13)
    for row in range(5):
        for col in range(6):
            c.circle(WHITE, 0.035 + col * 0.066, 0.06 + row * 0.105, 0.022)
    return c


def flag_gb():
    c = Canvas(NAVY)
    union(c)
    return c


def flag_au():
    c = Canvas(NAVY)
    union(c, 0.5, 0.5)
    c.star(WHITE, 0.25, 0.75, 0.13)
    for x, y in ((0.75, 0.2), (0.62, 0.45), (0.88, 0.4), (0.75, 0.82)):
        c.star(WHITE, x, y, 0.07)
    return c


def flag_my():
    c = Canvas(WHITE)
    for i in range(14):
        if i % 2 == 0:
            c.rect((204, 0, 1), 0, i / 14, 1, (i + 1) / 14)
    c.rect((1, 0, 102), 0, 0, 0.5, 8 / 14)
    c.circle(YELLOW, 0.18, 0.285, 0.21)
    c.circle((1, 0, 102), 0.22, 0.285, 0.18)
    c.star(YELLOW, 0.37, 0.285, 0.14)
    return c


def flag_jp():
    c = Canvas(WHITE)
    c.circle((188, 0, 45), 0.5, 0.5, 0.3)
    return c


def flag_kr():
    c = Canvas(WHITE)
    c.circle((205, 46, 58), 0.5, 0.5, 0.25)
    c.shape((0, 71, 160), lambda x, y: (x - 0.5) ** 2 + (y - 0.5 * H / W) ** 2 <= (0.25 * H / W) ** 2 and y > 0.5 * H / W)
    c.circle((205, 46, 58), 0.4375, 0.5, 0.125)
    c.circle((0, 71, 160), 0.5625, 0.5, 0.125)
    for x, y, d in ((0.2, 0.22, 1), (0.8, 0.78, 1), (0.8, 0.22, -1), (0.2, 0.78, -1)):
        c.band(BLACK, x - 0.06, y - 0.09 * d, x + 0.06, y + 0.09 * d, 0.05)
    return c


def flag_cn():
    c = Canvas((238, 28, 37))
    c.star(YELLOW, 0.17, 0.28, 0.16)
    for x, y in ((0.33, 0.1), (0.4, 0.2), (0.4, 0.35), (0.33, 0.45)):
        c.star(YELLOW, x, y, 0.055)
    return c


def flag_in():
    c = horizontal((255, 153, 51), WHITE, (19, 136, 8))
    c.circle((0, 0, 128), 0.5, 0.5, 0.13)
    c.circle(WHITE, 0.5, 0.5, 0.1)
    c.circle((0, 0, 128), 0.5, 0.5, 0.03)
    return c


def flag_br():
    c = Canvas((0, 148, 64))
    c.polygon((254, 223, 0), [(0.5, 0.08), (0.92, 0.5), (0.5, 0.92), (0.08, 0.5)])
    c.circle((0, 39, 118), 0.5, 0.5, 0.26)
    c.band(WHITE, 0.34, 0.45, 0.66, 0.55, 0.03)
    return c


def flag_ca():
    c = vertical(RED, WHITE, WHITE, RED)
    c.rect(WHITE, 0.25, 0, 0.75, 1)
    leaf = [(0.5, 0.15), (0.54, 0.28), (0.6, 0.25), (0.58, 0.42), (0.67, 0.33), (0.69, 0.4), (0.65, 0.52),
            (0.6, 0.6), (0.52, 0.62), (0.52, 0.8), (0.48, 0.8), (0.48, 0.62), (0.4, 0.6), (0.35, 0.52),
            (0.31, 0.4), (0.33, 0.33), (0.42, 0.42), (0.4, 0.25), (0.46, 0.28)]
    c.polygon(RED, leaf)
    return c


def flag_ph():
    c = horizontal(BLUE, RED)
    c.polygon(WHITE, [(0, 0), (0.43, 0.5), (0, 1)])
    c.circle(YELLOW, 0.14, 0.5, 0.11)
    for x, y in ((0.05, 0.12), (0.05, 0.88), (0.33, 0.5)):
        c.star(YELLOW, x, y, 0.06)
    return c


def flag_vn():
    c = Canvas((218, 37, 29))
    c.star(YELLOW, 0.5, 0.52, 0.3)
    return c


def flag_tr():
    c = Canvas((227, 10, 23))
    c.circle(WHITE, 0.38, 0.5, 0.25)
    c.circle((227, 10, 23), 0.42, 0.5, 0.2)
    c.star(WHITE, 0.56, 0.5, 0.12, turn=-math.pi / 10)
    return c


def flag_sg():
    c = horizontal((239, 51, 64), WHITE)
    c.circle(WHITE, 0.17, 0.25, 0.16)
    c.circle((239, 51, 64), 0.2, 0.25, 0.15)
    for k in range(5):
        a = -math.pi / 2 + k * 2 * math.pi / 5
        c.star(WHITE, 0.3 + 0.06 * math.cos(a) * H / W * 1.5, 0.25 + 0.09 * math.sin(a), 0.035)
    return c


def flag_th():
    c = horizontal(RED, WHITE, (45, 42, 74), (45, 42, 74), WHITE, RED)
    return c


def flag_kh():
    c = horizontal((3, 46, 161), RED, RED, (3, 46, 161))
    c.rect(WHITE, 0.38, 0.36, 0.62, 0.64)
    c.rect(RED, 0.43, 0.44, 0.57, 0.64)
    return c


def flag_sa():
    c = Canvas((0, 108, 53))
    c.rect(WHITE, 0.2, 0.38, 0.8, 0.46)
    c.rect(WHITE, 0.25, 0.62, 0.75, 0.66)
    return c


def flag_pk():
    c = Canvas((1, 65, 28))
    c.rect(WHITE, 0, 0, 0.25, 1)
    c.circle(WHITE, 0.6, 0.5, 0.3)
    c.circle((1, 65, 28), 0.65, 0.44, 0.27)
    c.star(WHITE, 0.7, 0.38, 0.1)
    return c


def flag_eg():
    c = horizontal((206, 17, 38), WHITE, BLACK)
    c.circle((192, 147, 0), 0.5, 0.5, 0.1)
    return c


def flag_za():
    c = horizontal(RED, RED, (0, 35, 149), (0, 35, 149))
    c.band(WHITE, 0, 0, 0.5, 0.5, 0.17)
    c.band(WHITE, 0, 1, 0.5, 0.5, 0.17)
    c.rect(WHITE, 0.45, 0.33, 1, 0.67)
    c.band(GREEN, 0, 0, 0.5, 0.5, 0.1)
    c.band(GREEN, 0, 1, 0.5, 0.5, 0.1)
    c.rect(GREEN, 0.45, 0.4, 1, 0.6)
    c.polygon(YELLOW, [(0, 0.1), (0.33, 0.5), (0, 0.9)])
    c.polygon(BLACK, [(0, 0.18), (0.27, 0.5), (0, 0.82)])
    return c


def flag_ng():
    return vertical((0, 135, 81), WHITE, (0, 135, 81))


def flag_ch():
    c = Canvas(RED)
    c.rect(WHITE, 0.45, 0.2, 0.55, 0.8)
    c.rect(WHITE, 0.35, 0.43, 0.65, 0.57)
    return c


def flag_gr():
    c = Canvas((13, 94, 175))
    for i in range(9):
        if i % 2 == 1:
            c.rect(WHITE, 0, i / 9, 1, (i + 1) / 9)
    c.rect((13, 94, 175), 0, 0, 0.37, 5 / 9)
    c.rect(WHITE, 0.148, 0, 0.222, 5 / 9)
    c.rect(WHITE, 0, 2 / 9, 0.37, 3 / 9)
    return c


def flag_il():
    c = Canvas(WHITE)
    c.rect((0, 56, 184), 0, 0.1, 1, 0.22)
    c.rect((0, 56, 184), 0, 0.78, 1, 0.9)
    up = [(0.5, 0.3), (0.59, 0.6), (0.41, 0.6)]
    down = [(0.5, 0.7), (0.59, 0.4), (0.41, 0.4)]
    c.polygon((0, 56, 184), up)
    c.polygon((0, 56, 184), down)
    c.polygon(WHITE, [(0.5, 0.36), (0.555, 0.56), (0.445, 0.56)])
    c.polygon(WHITE, [(0.5, 0.64), (0.555, 0.44), (0.445, 0.44)])
    return c


def flag_mx():
    c = vertical((0, 104, 71), WHITE, (206, 17, 38))
    c.circle((140, 90, 40), 0.5, 0.5, 0.12)
    c.circle((0, 104, 71), 0.5, 0.58, 0.05)
    return c


def flag_ar():
    c = horizontal((116, 172, 223), WHITE, (116, 172, 223))
    c.circle((246, 180, 14), 0.5, 0.5, 0.1)
    return c



FLAGS = {
    # Indonesia: the flag a row without a flag id shows.
    "id": lambda: horizontal(RED, WHITE),
    "my": flag_my,
    "sg": flag_sg,
    "th": flag_th,
    "vn": flag_vn,
    "ph": flag_ph,
    "kh": flag_kh,
    "mm": lambda: _mm(),
    "bn": lambda: _bn(),
    "tl": lambda: _tl(),
    "jp": flag_jp,
    "kr": flag_kr,
    "cn": flag_cn,
    "in": flag_in,
    "pk": flag_pk,
    "bd": lambda: _bd(),
    "sa": flag_sa,
    "ae": lambda: _ae(),
    "tr": flag_tr,
    "eg": flag_eg,
    "ng": flag_ng,
    "za": flag_za,
    "us": flag_us,
    "ca": flag_ca,
    "mx": flag_mx,
    "br": flag_br,
    "ar": flag_ar,
    "gb": flag_gb,
    "au": flag_au,
    "nz": lambda: _nz(),
    "de": lambda: horizontal(BLACK, (221, 0, 0), (255, 206, 0)),
    "fr": lambda: vertical((0, 35, 149), WHITE, (237, 41, 57)),
    "it": lambda: vertical((0, 146, 70), WHITE, (206, 43, 55)),
    "es": lambda: horizontal((170, 21, 27), (241, 191, 0), (241, 191, 0), (170, 21, 27)),
    "nl": lambda: horizontal((174, 28, 40), WHITE, (33, 70, 139)),
    "be": lambda: vertical(BLACK, (253, 218, 36), (239, 51, 64)),
    "ru": lambda: horizontal(WHITE, (0, 57, 166), (213, 43, 30)),
    "ua": lambda: horizontal(SKY, (255, 213, 0)),
    "pl": lambda: horizontal(WHITE, (220, 20, 60)),
    "at": lambda: horizontal((200, 16, 46), WHITE, (200, 16, 46)),
    "ie": lambda: vertical((22, 155, 98), WHITE, ORANGE),
    "se": lambda: nordic((0, 106, 167), (254, 204, 0)),
    "no": lambda: nordic((186, 12, 47), WHITE, (0, 32, 91)),
    "dk": lambda: nordic((200, 16, 46), WHITE),
    "fi": lambda: nordic(WHITE, (0, 47, 108)),
    "ch": flag_ch,
    "gr": flag_gr,
    "il": flag_il,
    "pt": lambda: _pt(),
}


def _mm():
    c = horizontal((254, 203, 0), (52, 178, 51), (234, 40, 57))
    c.star(WHITE, 0.5, 0.53, 0.36)
    return c


def _bn():
    c = Canvas((247, 224, 23))
    c.band(WHITE, 0, 0.15, 1, 0.75, 0.13)
    c.band(BLACK, 0, 0.3, 1, 0.9, 0.08)
    c.circle((207, 16, 32), 0.5, 0.5, 0.14)
    return c


def _tl():
    c = Canvas((220, 36, 31))
    c.polygon((255, 199, 38), [(0, 0), (0.5, 0.5), (0, 1)])
    c.polygon(BLACK, [(0, 0), (0.33, 0.5), (0, 1)])
    c.star(WHITE, 0.11, 0.5, 0.12, turn=-0.4)
    return c


def _bd():
    c = Canvas((0, 106, 78))
    c.circle((244, 42, 65), 0.45, 0.5, 0.3)
    return c


def _ae():
    c = horizontal((0, 115, 47), WHITE, BLACK)
    c.rect(RED, 0, 0, 0.25, 1)
    return c


def _nz():
    c = Canvas(NAVY)
    union(c, 0.5, 0.5)
    for x, y in ((0.75, 0.2), (0.65, 0.45), (0.85, 0.42), (0.75, 0.8)):
        c.star(WHITE, x, y, 0.09)
        c.star((200, 16, 46), x, y, 0.06)
    return c


def _pt():
    c = Canvas((218, 41, 28))
    c.rect((4, 106, 56), 0, 0, 0.4, 1)
    c.circle((255, 225, 0), 0.4, 0.5, 0.2)
    c.circle((218, 41, 28), 0.4, 0.5, 0.14)
    c.rect(WHITE, 0.36, 0.38, 0.44, 0.6)
    return c


def blank():
    c = Canvas((120, 126, 136))
    c.rect((150, 156, 166), 0.06, 0.09, 0.94, 0.91)
    return c


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "pictures")
    flags = os.path.join(root, "flags")
    os.makedirs(flags, exist_ok=True)
    for name, draw in FLAGS.items():
        with open(os.path.join(flags, name + ".png"), "wb") as f:
            f.write(draw().png())
    os.makedirs(os.path.join(root, "ui"), exist_ok=True)
    with open(os.path.join(root, "ui", "noflag.png"), "wb") as f:
        f.write(blank().png())
    print(f"{len(FLAGS)} flags written to {os.path.normpath(flags)}")


if __name__ == "__main__":
    main()
