#!/usr/bin/env python3
"""How far apart the piece gradients stay for players with colour-blind sight.

Reads the gradients from src/Piecefit/game/level/PieceGradients.cs, simulates protan, deutan and tritan
vision (Machado, Oliveira and Fernandes 2009, full severity, on linear RGB) and prints, for normal sight
and each simulation, the closest pair of gradients and of gradient against the empty board: the CIEDE2000
difference at the worst of five points along the two gradients (pieces that touch show their gradients
at the same place of the board). Only the standard library.
"""
import itertools
import math
import os
import re

BOARD = "#1B2036"
VISION = {
    "normal": [[1, 0, 0], [0, 1, 0], [0, 0, 1]],
    "protan": [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]],
    "deutan": [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]],
    "tritan": [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]],
}
STEPS = [0, 0.25, 0.5, 0.75, 1]


def rgb(hex_colour):
    h = hex_colour.lstrip("#")
    return [int(h[i:i + 2], 16) / 255 for i in (0, 2, 4)]


def linear(c):
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


def seen(colour, kind):
    lin = [linear(c) for c in colour]
    m = VISION[kind]
    return [max(0.0, min(1.0, sum(m[i][j] * lin[j] for j in range(3)))) for i in range(3)]


def lab(lin):
    x = (0.4124 * lin[0] + 0.3576 * lin[1] + 0.1805 * lin[2]) / 0.95047
    y = 0.2126 * lin[0] + 0.7152 * lin[1] + 0.0722 * lin[2]
    z = (0.0193 * lin[0] + 0.1192 * lin[1] + 0.9505 * lin[2]) / 1.08883
    f = lambda t: t ** (1 / 3) if t > 0.008856 else 7.787 * t + 16 / 116
    return 116 * f(y) - 16, 500 * (f(x) - f(y)), 200 * (f(y) - f(z))


def ciede2000(p, q):
    l1, a1, b1 = p
    l2, a2, b2 = q
    cb = (math.hypot(a1, b1) + math.hypot(a2, b2)) / 2
    g = 0.5 * (1 - math.sqrt(cb ** 7 / (cb ** 7 + 25 ** 7)))
    a1, a2 = (1 + g) * a1, (1 + g) * a2
    c1, c2 = math.hypot(a1, b1), math.hypot(a2, b2)
    h1, h2 = math.degrees(math.atan2(b1, a1)) % 360, math.degrees(math.atan2(b2, a2)) % 360
    dh = 0 if c1 * c2 == 0 else (h2 - h1 - 360 if h2 - h1 > 180 else h2 - h1 + 360 if h2 - h1 < -180 else h2 - h1)
    dl, dc = l2 - l1, c2 - c1
    dhh = 2 * math.sqrt(c1 * c2) * math.sin(math.radians(dh / 2))
    lb, cbp = (l1 + l2) / 2, (c1 + c2) / 2
    if c1 * c2 == 0:
        hb = h1 + h2
    elif abs(h1 - h2) <= 180:
        hb = (h1 + h2) / 2
    else:
        hb = (h1 + h2 + 360) / 2 if h1 + h2 < 360 else (h1 + h2 - 360) / 2
    t = (1 - 0.17 * math.cos(math.radians(hb - 30)) + 0.24 * math.cos(math.radians(2 * hb))
         + 0.32 * math.cos(math.radians(3 * hb + 6)) - 0.20 * math.cos(math.radians(4 * hb - 63)))
    rc = 2 * math.sqrt(cbp ** 7 / (cbp ** 7 + 25 ** 7))
    sl = 1 + 0.015 * (lb - 50) ** 2 / math.sqrt(20 + (lb - 50) ** 2)
    sc, sh = 1 + 0.045 * cbp, 1 + 0.015 * cbp * t
    rt = -math.sin(math.radians(60 * math.exp(-((hb - 275) / 25) ** 2))) * rc
    return math.sqrt((dl / sl) ** 2 + (dc / sc) ** 2 + (dhh / sh) ** 2 + rt * (dc / sc) * (dhh / sh))


def at(gradient, t):
    a, b = gradient
    return [a[i] + (b[i] - a[i]) * t for i in range(3)]


def distance(g1, g2, kind):
    return min(ciede2000(lab(seen(at(g1, t), kind)), lab(seen(at(g2, t), kind))) for t in STEPS)


def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    source = open(os.path.join(root, "src", "Piecefit", "game", "level", "PieceGradients.cs"), encoding="utf-8").read()
    pairs = re.findall(r'\(Color\.Hex\("(#[0-9A-Fa-f]{6})"\), Color\.Hex\("(#[0-9A-Fa-f]{6})"\)\)', source)
    gradients = [(rgb(a), rgb(b)) for a, b in pairs]
    names = ["%s-%s" % p for p in pairs]
    board = (rgb(BOARD), rgb(BOARD))
    worst = None
    for kind in VISION:
        pair = min(((distance(gradients[i], gradients[j], kind), names[i], names[j])
                    for i, j in itertools.combinations(range(len(gradients)), 2)))
        empty = min((distance(g, board, kind), n, "board") for g, n in zip(gradients, names))
        print("%-7s closest gradients %5.1f (%s / %s); closest to the empty board %5.1f (%s)"
              % (kind, pair[0], pair[1], pair[2], empty[0], empty[1]))
        worst = pair[0] if worst is None else min(worst, pair[0])
    print("closest pair over all kinds of sight: CIEDE2000 %.1f" % worst)


if __name__ == "__main__":
    main()
