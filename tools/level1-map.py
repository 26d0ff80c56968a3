#!/usr/bin/env python3
"""Draws the map of the first level from its level file: docs/level1-map.png.

    python3 tools/level1-map.py      (needs ImageMagick's convert)

Top-down, north up, one cell of 2.5 m to 8 pixels. Walls dark, floors carpet, lamps as dots (pale:
working, orange: flickering, grey: dead), pits black, low ceilings hatched, ledges and platforms
lighter. The way is the shortest walk from the start through the checkpoints in order to the exit
lift (green); mechanisms are marked and named from the object lines.
"""
import subprocess
import sys
from collections import deque
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
LEVEL = ROOT / "src/Game/Content/Levels/Data/Level1.txt"
OUT = ROOT / "docs/level1-map.png"
PX = 12


def parse(text):
    blocks, objects, cur = [], [], None
    for line in text.splitlines():
        if cur is not None:
            if line.strip() == "end":
                cur = None
            else:
                cur[2].append(line.rstrip())
            continue
        s = line.strip()
        if not s or s.startswith("#"):
            continue
        p = s.split()
        if p[0] == "plan":
            cur = (int(p[2]), int(p[3]), []) if len(p) == 4 else (0, 0, [])
            blocks.append(cur)
        elif p[0] in ("name", "cell", "height"):
            continue
        else:
            props = dict(kv.split("=", 1) for kv in p[5:])
            objects.append((p[0], p[1], float(p[2]), float(p[3]), float(p[4]), props))
    first = len(blocks[0][2])
    top = min(b[1] for b in blocks)
    width = max(b[0] + max(len(r) for r in b[2]) for b in blocks)
    depth = first - top
    grid = [[None] * width for _ in range(depth)]
    for (bc, br, rows) in blocks:
        for r, row in enumerate(rows):
            for c, ch in enumerate(row):
                if ch == " ":
                    continue
                old = grid[br + r - top][bc + c]
                if old in (None, "#"):
                    grid[br + r - top][bc + c] = ch
    return [[ch or "#" for ch in row] for row in grid], objects, depth


grid, objects, depth = parse(LEVEL.read_text())
W, D = len(grid[0]), len(grid)


def cell_of(x, z):
    return int(x // 2.5), depth - 1 - int(z // 2.5)


COLOURS = {"#": (28, 24, 18), "_": (0, 0, 0), "V": (10, 10, 30), "c": (92, 78, 52), "=": (150, 128, 86), "^": (170, 150, 104),
           "H": (120, 104, 70), "E": (60, 90, 150), "O": (70, 58, 40)}
FLOOR = (118, 100, 66)
img = bytearray()
for r in range(D * PX):
    for c in range(W * PX):
        ch = grid[r // PX][c // PX]
        col = COLOURS.get(ch, FLOOR)
        if ch == "c" and ((r + c) // 2) % 3 == 0:
            col = (60, 50, 34)
        img += bytes(col)
base = ROOT / "docs/.map-base.ppm"
base.write_bytes(f"P6 {W * PX} {D * PX} 255\n".encode() + img)

draw = []


def centre(c, r):
    return c * PX + PX // 2, r * PX + PX // 2


for r in range(D):
    for c in range(W):
        ch = grid[r][c]
        if ch in "LFD":
            fill = {"L": "#fff4c0", "F": "#ff9a30", "D": "#6a6a6a"}[ch]
            x, y = centre(c, r)
            draw.append(f"fill '{fill}' circle {x},{y} {x + 2},{y}")

# The way: shortest walks between the start, the checkpoints in order and the lift's landing.
def walkable(c, r):
    return 0 <= c < W and 0 <= r < D and grid[r][c] not in "#_"


def shortest(a, b):
    prev = {a: None}
    q = deque([a])
    while q:
        cur = q.popleft()
        if cur == b:
            break
        for dc, dr in ((1, 0), (-1, 0), (0, 1), (0, -1)):
            n = (cur[0] + dc, cur[1] + dr)
            if n not in prev and walkable(*n):
                prev[n] = cur
                q.append(n)
    path, cur = [], b
    while cur is not None:
        path.append(cur)
        cur = prev.get(cur)
    return path[::-1]


stops = [next((c, r) for r in range(D) for c in range(W) if grid[r][c] == "P")]
for d in "123456789":
    cells = [(c, r) for r in range(D) for c in range(W) if grid[r][c] == d]
    if cells:
        stops.append(cells[0])
# The ninth checkpoint is a side trip (the closing walls); the way proper goes 1 to 8, then the lift.
order = [s for s in stops if grid[s[1]][s[0]] != "9"]
lift = next(o for o in objects if o[1] == "LiftExit")
order.append(cell_of(lift[2] - 1.25, lift[4]))
way = []
for a, b in zip(order, order[1:]):
    way += shortest(a, b)
pts = " ".join(f"{x},{y}" for x, y in (centre(c, r) for c, r in way))
draw.append(f"fill none stroke '#40ff70' stroke-width 2 polyline {pts}")
draw.append("stroke none")

labels = {"door": "door", "gate": "gate", "cabinet": "key", "vent": "vent", "box": "box", "FallDown": "fall",
          "Portal": "portal", "DeathZone": "", "Bacteria": "bacteria", "WallsCorridor": "walls", "Lift": "EXIT",
          "Monster": "monster"}
for kind, name, x, y, z, props in objects:
    c, r = cell_of(x, z)
    px, py = c * PX + PX // 2, r * PX + PX // 2
    if kind == "Monster" and "territory" in props:
        x0, z0, x1, z1 = map(float, props["territory"].split(","))
        a, b = cell_of(x0, z1 - 0.01)
        e, f = cell_of(x1 - 0.01, z0)
        draw.append(f"fill none stroke '#ff4040' stroke-width 1 rectangle {a * PX},{b * PX} {(e + 1) * PX},{(f + 1) * PX}")
        draw.append("stroke none")
    if kind == "item" and props.get("def") in ("Flashlight", "Pistol", "Screwdriver", "KeyArchive", "DuckToy"):
        draw.append(f"fill '#80d0ff' circle {px},{py} {px + 3},{py}")
        draw.append(f"fill '#c0e8ff' font-size 10 text {px + 5},{py + 4} '{props['def'].lower()}'")
    elif kind in labels and labels[kind]:
        colour = "#ff6060" if kind in ("Portal", "FallDown", "Bacteria", "Monster", "WallsCorridor") else "#ffe080"
        draw.append(f"fill '{colour}' rectangle {px - 3},{py - 3} {px + 3},{py + 3}")
        tx = px + 5 if px < W * PX - 40 else px - 5 - 7 * len(labels[kind])
        draw.append(f"fill '{colour}' font-size 10 text {tx},{py + 4} '{labels[kind]}'")
for i, (c, r) in enumerate(stops):
    x, y = centre(c, r)
    ch = grid[r][c]
    draw.append(f"fill '#40ff70' circle {x},{y} {x + 5},{y}")
    draw.append(f"fill black font-size 10 text {x - 3},{y + 4} '{'S' if ch == 'P' else ch}'")
draw.append(f"fill '#e0d8c0' font-size 12 text 6,{D * PX + 16} 'Level1: {W * 2.5:g} m x {D * 2.5:g} m. Green: the way, start S to checkpoints 1-8 and the exit lift; red frame: the monster'")

FONT = ROOT / "src/Desktop/Assets/Fonts/DejaVuSans.ttf"
draw.insert(0, f"font '{FONT}'")
try:
    done = subprocess.run(["convert", str(base), "-background", "#1c1812", "-gravity", "south", "-splice", "0x22", "-gravity", "northwest", "-draw", "\n".join(draw), str(OUT)])
    if done.returncode != 0:
        sys.exit(f"convert failed ({done.returncode})")
finally:
    base.unlink(missing_ok=True)
print(f"{OUT.relative_to(ROOT)}: {W} x {D} cells, way of {len(way)} cells ({len(way) * 2.5:g} m)")
sys.exit(0)
