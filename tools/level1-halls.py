#!/usr/bin/env python3
"""Grows the first level: writes the new halls east and north of its first plan block.

Deterministic (a fixed seed): running it twice gives the same file. It rewrites the section of
src/Game/Content/Levels/Data/Level1.txt between the lines BEGIN and END below and leaves the rest
of the file alone, so the first block and everybody else's object lines are never touched.

    python3 tools/level1-halls.py            # rewrite the section
    python3 tools/level1-halls.py --check    # exit 1 when the committed section is stale

Coordinates: (col, row) count cells east and south of the first block's top-left cell; rows
north of the first block are negative. The first block is 28 x 35 cells of 2.5 m.
"""
import math
import random
import sys
from pathlib import Path

LEVEL = Path(__file__).resolve().parent.parent / "src/Game/Content/Levels/Data/Level1.txt"
BEGIN = "# ==== The new halls: written by tools/level1-halls.py; change the tool, not these lines ===="
END = "# ==== End of the new halls ===="

CELL = 2.5
FIRST_COLS, FIRST_ROWS = 28, 35
COL0, COL1 = 0, 62          # the whole level's columns
ROW0, ROW1 = -26, 34        # and rows
SEED = 1717

rng = random.Random(SEED)


def world(c, r, y=0.0):
    return ((c + 0.5) * CELL, y, (FIRST_ROWS - r - 0.5) * CELL)


def fmt(v):
    s = f"{v:.2f}".rstrip("0").rstrip(".")
    return "0" if s == "-0" else s


def in_first(c, r):
    return 0 <= c < FIRST_COLS and 0 <= r < FIRST_ROWS


grid = {}
for r in range(ROW0, ROW1 + 1):
    for c in range(COL0, COL1 + 1):
        if not in_first(c, r) or c == FIRST_COLS - 1 or r == 0:
            grid[(c, r)] = "#"


def interior(c, r):
    """A cell the maze may open: inside the outer wall and off the first block's walls."""
    return COL0 < c < COL1 and ROW0 < r < ROW1 and not in_first(c, r)


# ---- 1. The filler maze: a spanning tree over a lattice of pitch 2, then extra openings (loops).
# Cells kept as wall whatever the maze does: around the portal's dead end and the lift's shaft.
KEEP_WALL = [(45, -9), (46, -9), (47, -9), (48, -8), (46, -7), (47, -7), (61, -21), (61, -23)]
nodes = [(c, r) for c in range(1, COL1, 2) for r in range(ROW0 + 1, ROW1, 2) if interior(c, r) and (c, r) not in KEEP_WALL]
node_set = set(nodes)
seen = set()
stack = [rng.choice(nodes)]
seen.add(stack[0])
grid[stack[0]] = "."
while stack:
    c, r = stack[-1]
    options = [(c + dc, r + dr, dc, dr) for dc, dr in ((2, 0), (-2, 0), (0, 2), (0, -2))
               if (c + dc, r + dr) in node_set and (c + dc, r + dr) not in seen]
    if not options:
        stack.pop()
        continue
    nc, nr, dc, dr = rng.choice(options)
    grid[(c + dc // 2, r + dr // 2)] = "."
    grid[(nc, nr)] = "."
    seen.add((nc, nr))
    stack.append((nc, nr))
# Loops: knock through about one wall in seven between two open lattice cells.
for (c, r) in nodes:
    for dc, dr in ((2, 0), (0, 2)):
        if (c + dc, r + dr) in node_set and grid[(c + dc // 2, r + dr // 2)] == "#" and rng.random() < 0.14:
            grid[(c + dc // 2, r + dr // 2)] = "."

# ---- 2. Rooms and halls, stamped over the maze: (kind, col0, row0, col1, row1) inclusive.
ROOMS = [
    ("office", 32, 25, 39, 31),     # the first office, the way in
    ("storage", 52, 26, 58, 32),
    ("office", 46, 22, 50, 26),
    ("hall", 42, 6, 56, 17),        # the pillar hall
    ("break", 30, 12, 34, 16),
    ("storage", 30, 2, 36, 6),
    ("office", 14, -8, 21, -3),     # the records office: the key's cabinet
    ("office", 2, -24, 8, -19),
    ("hall", 22, -25, 34, -18),     # the north hall
    ("storage", 26, -8, 32, -4),
    ("office", 52, -17, 58, -13),
    ("break", 8, -6, 11, -3),
    ("office", 37, -17, 43, -13),
]
room_of = {}
for i, (kind, c0, r0, c1, r1) in enumerate(ROOMS):
    for r in range(r0, r1 + 1):
        for c in range(c0, c1 + 1):
            grid[(c, r)] = "."
            room_of[(c, r)] = i


# ---- 3. The darkest stretch: a winding run of the north block whose panels have nearly all died.
DARK = (41, -9, 56, -1)


def in_dark(c, r):
    return DARK[0] <= c <= DARK[2] and DARK[1] <= r <= DARK[3]


# ---- 4. The route, from the first block's east landing to the exit lift: waypoints joined by
# straight runs.
ROUTE = [
    (26, 28), (36, 28), (36, 24), (36, 19), (44, 19), (44, 8), (50, 8), (50, -4), (45, -4),
    (45, -7), (42, -7), (42, -10), (6, -10), (6, -22), (60, -22),
]
route = []
for (a, b) in zip(ROUTE, ROUTE[1:]):
    (c0, r0), (c1, r1) = a, b
    dc = (c1 > c0) - (c1 < c0)
    dr = (r1 > r0) - (r1 < r0)
    c, r = c0, r0
    while (c, r) != (c1, r1):
        if not route or route[-1] != (c, r):
            route.append((c, r))
        c, r = c + dc, r + dr
route.append(ROUTE[-1])
route_set = set(route)
for cell in route:
    if cell in grid:
        grid[cell] = "."
# Pillars every third cell of the halls, a cell clear of their walls, and an aisle clear along the way.
for (kind, c0, r0, c1, r1) in ROOMS:
    if kind != "hall":
        continue
    for r in range(r0 + 2, r1 - 1, 3):
        for c in range(c0 + 2, c1 - 1, 3):
            if all((c + dc, r + dr) not in route_set for dc, dr in ((0, 0), (0, -1), (1, 0), (0, 1), (-1, 0))):
                grid[(c, r)] = "#"
                room_of.pop((c, r), None)

# Mechanisms on the route, in the order a player meets them.
CHECKPOINTS = {(28, 28): "4", (44, 18): "5", (42, -10): "6", (6, -15): "7", (44, -22): "8"}
FALL = (40, 19)            # where the floor gave way, walking east
CRAWL = [(47, -4), (48, -4)]   # a duct under the dark stretch, crouched
DOOR = (6, -12)            # the records door, locked; its key is in the records office
LIFT_SHAFT = (61, -22)
PORTAL_END = [(45, -8), (46, -8), (47, -8)]   # a dead end off the dark stretch, the last cell not there
for cell in PORTAL_END:
    grid[cell] = "."
for cell in CRAWL:
    grid[cell] = "c"
grid[FALL] = "O"
grid[LIFT_SHAFT] = "E"
# The lift stands at the end of a corridor of its own: wall beside the landing.
for cell, ch in CHECKPOINTS.items():
    grid[cell] = ch
# The east pit of the pillar hall: a drop beside the way, with a death zone well down.
PIT = [(c, r) for c in range(53, 56) for r in range(13, 17)]
for cell in PIT:
    grid[cell] = "_"
# Beyond the records door: a wall right across the north block, so the door is the only way on.
for c in range(COL0 + 1, COL1):
    if (c, DOOR[1]) != DOOR:
        grid[(c, DOOR[1])] = "#"
# The dead end of the portal and the lift's shaft keep to themselves.
# The corridor to the pillar hall and the long corridor end in a wall just past their turns, so the
# way on is plain.
for cell in KEEP_WALL + [(45, 19), (5, -10)]:
    grid[cell] = "#"
# What the route cannot reach is wall: no sealed pockets.
reach, todo = {(27, 28)}, [(27, 28)]
while todo:
    c, r = todo.pop()
    for dc, dr in ((0, -1), (1, 0), (0, 1), (-1, 0)):
        n = (c + dc, r + dr)
        if n in grid and grid[n] != "#" and n not in reach:
            reach.add(n)
            todo.append(n)
for cell, ch in list(grid.items()):
    if ch != "#" and cell not in reach:
        grid[cell] = "#"
        room_of.pop(cell, None)
assert all(c in reach for c in route if c in grid), "the route is cut"

# ---- 5. Lamps: steady along the route every third cell, in rooms on a 3-cell grid, and in lit
# parts of the maze; dark parts between. About one in eight dead, one in six flickering.
lit_zone = {}
for zc in range(0, COL1 + 6, 6):
    for zr in range(ROW0, ROW1 + 6, 6):
        lit_zone[(zc // 6, zr // 6)] = rng.random() < 0.55


def zone_lit(c, r):
    return lit_zone[(c // 6, r // 6)]


lamps = set()


def near_lamp(c, r, d):
    return any(abs(c - lc) + abs(r - lr) < d for (lc, lr) in lamps)


for i, cell in enumerate(route):
    if i % 3 == 1 and grid.get(cell) == "." and not in_dark(*cell):
        lamps.add(cell)
for i, (kind, c0, r0, c1, r1) in enumerate(ROOMS):
    for r in range(r0 + 1, r1 + 1, 3):
        for c in range(c0 + 1, c1 + 1, 3):
            if grid.get((c, r)) == "." and not in_dark(c, r) and not near_lamp(c, r, 2):
                lamps.add((c, r))
cells = sorted(k for k, v in grid.items() if v == ".")
rng.shuffle(cells)
for (c, r) in cells:
    if in_dark(c, r) and not near_lamp(c, r, 4):
        lamps.add((c, r))
for (c, r) in cells:
    if zone_lit(c, r) and not in_dark(c, r) and (c, r) not in room_of and not near_lamp(c, r, 3):
        lamps.add((c, r))
# The checkpoints and the landing get no lamp of their own (a digit is the cell's character), but
# a lamp beside them lights the way.
for cell in sorted(lamps):
    if grid[cell] != ".":
        continue
    x = rng.random()
    if in_dark(*cell):
        # The darkest stretch: panels that have mostly died, a failing one now and then, so the
        # dark is deep but never black.
        grid[cell] = "D" if x < 0.35 else "F" if x < 0.7 else "L"
    else:
        grid[cell] = "D" if x < 1 / 8 else "F" if x < 1 / 8 + 1 / 6 else "L"
# Lit doorways: the way into the records office and the exit corridor always have a working lamp.
for cell in [(17, -9), (59, -22), (27, 28)]:
    grid[cell] = "L"

# ---- 6. Props: offices get desks and chairs in clusters, storage rooms shelves and cartons, break
# rooms a water cooler; corridors a few traces. None on the route but flat ones.
props = []


def wall_side(c, r):
    """The sides (dc, dr) of a cell that are walls, in a fixed order."""
    return [(dc, dr) for dc, dr in ((0, -1), (1, 0), (0, 1), (-1, 0)) if grid.get((c + dc, r + dr), "#") == "#"]


def yaw_facing_from(dc, dr):
    # A prop backed against the wall on side (dc, dr) faces the other way. Yaw 0 faces +Z (north,
    # row - 1), 90 faces +X (east).
    return {(0, -1): 180, (1, 0): 270, (0, 1): 0, (-1, 0): 90}[(dc, dr)]


def add(kind, c, r, dx=0.0, dz=0.0, yaw=0.0, y=0.0):
    x, _, z = world(c, r)
    props.append((kind, x + dx, y, z + dz, yaw))


def against(kind, c, r, depth, jitter=0.15):
    sides = wall_side(c, r)
    if not sides:
        return False
    dc, dr = sides[0]
    off = CELL / 2 - depth / 2 - 0.06
    add(kind, c, r, dc * off + rng.uniform(-jitter, jitter) * (dr != 0), -dr * off + rng.uniform(-jitter, jitter) * (dc != 0), yaw_facing_from(dc, dr))
    return True


# Where the food of the new halls lies: no prop there, so nothing lands on a desk.
ITEMS = [("CannedFood_2", "CannedFood", (37, 30), 20), ("Soda_2", "Soda", (44, 6), 140), ("Water_3", "Water", (40, -10), 0),
         ("SnackBar_2", "SnackBar", (12, -10), 75), ("Coffee_2", "Coffee", (24, -21), 0)]
# A clear lane from the doorway of the records office to its cabinet.
LANE = [(17, -8), (17, -7), (17, -6), (18, -6), (19, -6), (20, -6), (20, -5)]
RESERVED = {(21, -5), DOOR, (6, -11), (6, -13), LIFT_SHAFT, (60, -22)} | {cell for (_, _, cell, _) in ITEMS} | set(LANE)


def off_route(c, r, margin=1):
    if (c, r) in RESERVED:
        return False
    return all((c + dc, r + dr) not in route_set for dc in range(-margin, margin + 1) for dr in range(-margin, margin + 1))


for i, (kind, c0, r0, c1, r1) in enumerate(ROOMS):
    for r in range(r0, r1 + 1):
        for c in range(c0, c1 + 1):
            if grid.get((c, r)) not in (".", "L", "F", "D") or not off_route(c, r, 0):
                continue
            x = rng.random()
            if kind == "office" and (c - c0) % 2 == 1 and (r - r0) % 2 == 1 and x < 0.85:
                # A desk with its chair, the pair turned as one.
                yaw = rng.choice([0, 90, 180, 270]) + rng.uniform(-4, 4)
                add("desk", c, r, yaw=yaw)
                if rng.random() < 0.85:
                    a = math.radians(yaw)
                    add("chair", c, r, dx=-0.75 * math.sin(a), dz=-0.75 * math.cos(a), yaw=yaw + rng.uniform(-35, 35))
            elif kind == "office" and wall_side(c, r) and x < 0.2:
                against("cabinet", c, r, 0.6)
            elif kind == "storage" and wall_side(c, r) and x < 0.55:
                against("shelf", c, r, 0.45)
            elif kind == "storage" and x < 0.25:
                for k in range(rng.randint(1, 3)):
                    add("carton", c, r, rng.uniform(-0.7, 0.7), rng.uniform(-0.7, 0.7), rng.uniform(0, 90))
            elif kind == "break" and wall_side(c, r) and x < 0.3:
                against("cooler", c, r, 0.4)
            elif kind == "break" and x < 0.3:
                add("desk", c, r, yaw=rng.choice([0, 90]))
            elif kind == "hall" and x < 0.05:
                add("stain", c, r, rng.uniform(-0.5, 0.5), rng.uniform(-0.5, 0.5), rng.uniform(0, 360), 0.004)
            elif kind == "hall" and x < 0.09:
                add("tile", c, r, rng.uniform(-0.6, 0.6), rng.uniform(-0.6, 0.6), rng.uniform(0, 360), 0.0)

# Corridors: clusters of traces in the maze, one in every few cells.
corridor = sorted(k for k, v in grid.items() if v in ".LFD" and k not in room_of)
rng.shuffle(corridor)
taken = set()
for (c, r) in corridor:
    if (c, r) in taken:
        continue
    x = rng.random()
    sides = wall_side(c, r)
    blocked = (c, r) in route_set or len(sides) < 2 or (c, r) in RESERVED
    if x < 0.05 and not blocked:
        against("cooler", c, r, 0.4)
    elif x < 0.11 and not blocked:
        n = rng.randint(1, 4)
        sx, sz = rng.uniform(-0.4, 0.4), rng.uniform(-0.4, 0.4)
        dc, dr = sides[0]
        for k in range(n):
            add("carton", c, r, dc * 0.65 + sx * (dr != 0) + rng.uniform(-0.2, 0.2), -dr * 0.65 + sz * (dc != 0) + rng.uniform(-0.2, 0.2), rng.uniform(0, 90))
    elif x < 0.15:
        add("stain", c, r, rng.uniform(-0.6, 0.6), rng.uniform(-0.6, 0.6), rng.uniform(0, 360), 0.004)
    elif x < 0.18:
        dc, dr = sides[0] if sides else (0, -1)
        add("cables", c, r, dc * 0.9, -dr * 0.9, yaw_facing_from(dc, dr) + 90, 0.0)
    elif x < 0.21:
        add("tile", c, r, rng.uniform(-0.6, 0.6), rng.uniform(-0.6, 0.6), rng.uniform(0, 360), 0.0)
    else:
        continue
    for dc in (-1, 0, 1):
        for dr in (-1, 0, 1):
            taken.add((c + dc, r + dr))

# ---- 7. Signs of the way: an arrow on the floor where the route turns or passes an opening.
arrows = []
for i in range(1, len(route) - 1):
    c, r = route[i]
    nc, nr = route[i + 1]
    pc, pr = route[i - 1]
    turning = (nc - c, nr - r) != (c - pc, r - pr)
    side_open = any(grid.get((c + dc, r + dr), "#") != "#" and (c + dc, r + dr) not in route_set
                    for dc, dr in ((0, -1), (1, 0), (0, 1), (-1, 0)))
    if (turning or side_open) and (not arrows or abs(arrows[-1][0] - c) + abs(arrows[-1][1] - r) >= 3) \
            and (c, r) not in room_of and grid[(c, r)] in ".LFD":
        yaw = {(0, -1): 0, (1, 0): 90, (0, 1): 180, (-1, 0): 270}[(nc - c, nr - r)]
        arrows.append((c, r, yaw))

# ---- 8. Write the blocks and the object lines.
def block(c0, r0, c1, r1, skip):
    out = []
    for r in range(r0, r1 + 1):
        line = "".join(" " if skip(c, r) else grid.get((c, r), " ") for c in range(c0, c1 + 1))
        out.append(line.rstrip())
    return out


lines = [BEGIN,
         "# The halls east of the first block (its east wall shared) and north of both (the first",
         "# block's north wall shared). A space leaves the cell to the first block.",
         f"plan at {FIRST_COLS - 1} 0"]
lines += block(FIRST_COLS - 1, 0, COL1, ROW1, lambda c, r: c == FIRST_COLS - 1 and grid[(c, r)] == "#")
lines += ["end", f"plan at 0 {ROW0}"]
lines += block(0, ROW0, COL1, 0, lambda c, r: r == 0 and c < FIRST_COLS and grid[(c, r)] == "#")
lines += ["end", ""]


def obj(kind, name, pos, **kw):
    extra = "".join(f" {k}={v}" for k, v in kw.items())
    return f"{kind} {name} {fmt(pos[0])} {fmt(pos[1])} {fmt(pos[2])}{extra}"


lx, _, lz = world(*LIFT_SHAFT)
lines += [
    "# The way out, at the far end of the north corridor: the lift stands open, heading west.",
    obj("Lift", "LiftExit", (lx - CELL / 2, 0, lz), yaw=270, button="ButtonBaseExit", trigger="LoadLevelTrigger2",
        open="true", controlled="false", count="true", sign="1"),
    "# Where the floor gave way on the way to the pillar hall: walking east, it drops you a metre.",
    obj("FallDown", "FallDown2", (world(*FALL)[0] - CELL / 2 - 0.25, 0.125, world(*FALL)[2]), size="0.4,0.25,2.5", moveX=1, moveZ=0),
    "# The last cell of a dead end off the dark stretch is not really there.",
    obj("Portal", "Portal2", world(*PORTAL_END[-1], 0.15), size="1.4,0.3,1.4"),
    "# The pillar hall's pit: no need to wait for the long fall.",
    obj("DeathZone", "DeathZone2", world(54, 14.5, -4), size="7.5,4,10"),
    "# The records door, locked; the key lies in the upper drawer of the cabinet in the records office",
    "# off the long corridor.",
    obj("door", "Door_Records", world(*DOOR), yaw=180, id="records", locked=1),
    obj("cabinet", "Cabinet_Records", (world(21, -5)[0] + 1.0, 0, world(21, -5)[2]), yaw=0,
        drawers="Drawer_R1,Drawer_R2", contents="Water:Water_Records,KeyRecords:Key_Records"),
    "# Food along the new halls, and areas there for the level's two spawners (their lines name them).",
    *[obj("item", name, world(*cell, 0.005), **{"def": d, "yaw": yaw}) for (name, d, cell, yaw) in ITEMS],
    obj("SpawnArea", "SpawnArea_Office", world(32.5, 28), size="16,1.5"),
    obj("SpawnArea", "SpawnArea_Long", world(24, -10), size="40,1.5"),
    obj("SpawnArea", "SpawnArea_North", world(40, -22), size="25,1.5"),
    "# Signs of the way: arrows painted on the carpet where the way turns or passes an opening.",
]
for i, (c, r, yaw) in enumerate(arrows):
    lines.append(obj("Prop", f"Arrow_{i + 1}", world(c, r, 0.004), model="arrow", yaw=yaw))
lines.append("# What the offices left behind.")
counts = {}
for (kind, x, y, z, yaw) in props:
    counts[kind] = counts.get(kind, 0) + 1
    lines.append(obj("Prop", f"{kind.capitalize()}_{counts[kind]}", (x, y, z), model=kind, yaw=fmt(yaw % 360)))
lines.append(END)

text = LEVEL.read_text()
head, sep, rest = text.partition(BEGIN)
if sep:
    _, sep2, tail = rest.partition(END)
    tail = tail.lstrip("\n")
else:
    head, tail = text.rstrip("\n") + "\n\n", ""
new = head + "\n".join(lines) + "\n" + (("\n" + tail) if tail else "")
if "--check" in sys.argv:
    sys.exit(0 if new == text else 1)
LEVEL.write_text(new)
print(f"{len(route)} route cells, {len(lamps)} lamps, {len(props)} props, {len(arrows)} arrows")
