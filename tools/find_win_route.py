#!/usr/bin/env python3
"""Scripts a run that completes a level and writes it as content/replays/levelN.input.

    python3 tools/find_win_route.py --level N [--write] [--hold FRAMES]

It runs the built game headless (`--level N --replay ... --trace ...`, a fresh data folder each
time) with a recording that holds Right all the way. Wherever the player stops moving it adds a
jump (Up held `--hold` frames) ten frames earlier; where the player dies it adds one a little
before the death. It runs again until the trace shows the level's "level_complete" event, then
prints the jump frames and, with --write, saves the recording (ending a second after the exit)
for tests/Hopscape.Desktop.Tests/LevelReplayTests.cs. A level that needs more than running and
jumping gets its extra key changes in ROUTES (frame -> keys, kept over the search's own).
Build first (dotnet build). tests/Hopscape.Desktop.Tests/WinReplayTests.cs keeps its own
jump list for level 1; `--level 1` finds it again when the level changes.
"""
import argparse
import json
import os
import subprocess
import sys
import tempfile

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
GAME = os.path.join(ROOT, "src", "Hopscape.Desktop", "bin", "Debug", "net10.0", "hopscape.dll")
COMPLETE = "level_complete"
START = 5           # the first frame that holds Right
AFTER_EXIT = 60     # frames the recording goes on after the exit, so the result is saved in the trace
LIMIT = 6000        # frames one try may take (100 s of game time)

# Levels whose way needs more than running right and jumping: extra key changes by frame, which
# replace the search's own at that frame. Found by trying, with the trace open.
ROUTES = {}


def held(*spans):
    """Keys held over spans of frames, (first, last, keys) each, as ROUTES entries."""
    return {f: keys for first, last, keys in spans for f in range(first, last + 1)}


def jumps_at(*frames, hold=14):
    """Jumps (Up held `hold` frames while running right) at the given frames, as held() spans."""
    return [(f, f + hold - 1, ["Right", "Up"]) for f in frames]


# Level 7: up the vines, a rope over the dip, up the wall shaft, a rope over the pit into vines up
# the cliff, over the walker, the rope off the cliff's edge, into the hanging vines and off them with
# Space and a second jump.
ROUTES[7] = held(
    (70, 279, ["Right", "Up"]),
    *jumps_at(405, 444), (505, 506, []),
    *jumps_at(576, 592, 608, 624, 640, 656, 737, 776),
    (840, 1115, ["Right", "Up"]), (1116, 1117, []),
    *jumps_at(1140, 1202, 1304), (1378, 1379, []),
    *jumps_at(1390), (1405, 1457, ["Right", "Up"]), (1458, 1467, ["Right", "Space"]),
    *jumps_at(1476))

# Level 8: sinks (no key held) by the hanging walls onto the switches before the doors, under the
# tunnel's reveal block before stroking up into it, and under the lintel before the exit.
ROUTES[8] = held((255, 794, []), (811, 870, []), (1137, 1746, []), (1856, 1883, []), (1950, 2009, []),
                 (2265, 2599, []), (2765, 2829, []))


def frame_line(f, keys):
    return json.dumps({"f": f, "keys": keys, "mouse": [0, 0], "buttons": 0, "scroll": 0, "stick": [0, 0], "pad": 0, "touches": []})


def swimming(level):
    """A water level (environment 1 in the level table) is crossed stroking all the way."""
    with open(os.path.join(ROOT, "content", "tables", "levels.json")) as fh:
        maps = json.load(fh)["maps"]
    return level <= len(maps) and maps[level - 1].get("environment") == 1


STILL = 20   # frames without moving that count as stuck
STROKE = 16  # frames of one swim stroke: Up held 14, let go 2


def script(level, jumps, hold, end, swim=False):
    """On land each entry of `jumps` is a jump (Up held `hold` frames) while running right; in water
    the player strokes all the way and each entry is a pause of `hold` frames, sinking straight down."""
    lines = [json.dumps({"format": "hopscape-input", "version": 1, "seed": 3, "start": "GamePlay", "level": ""})]
    extra = ROUTES.get(level, {})
    prev = None
    for f in range(START, end):
        if f in extra:
            keys = extra[f]
        else:
            inside = any(j <= f < j + hold for j in jumps)
            if swim:  # a pause lets go of everything: holding Right against a rock would hang on it
                keys = [] if inside else ["Right", "Up"] if (f - START) % STROKE < STROKE - 2 else ["Right"]
            else:
                keys = ["Right", "Up"] if inside else ["Right"]
        if keys != prev:
            lines.append(frame_line(f, keys))
            prev = keys
    lines.append(frame_line(end, []))
    return "\n".join(lines) + "\n"


def run(level, text, work):
    rec, trace, data = (os.path.join(work, n) for n in ("run.input", "run.jsonl", "data"))
    with open(rec, "w") as fh:
        fh.write(text)
    subprocess.run(["rm", "-rf", data], check=True)
    subprocess.run(["dotnet", GAME, "--headless", "--level", str(level), "--replay", rec, "--trace", trace,
                    "--data-dir", data], check=True, capture_output=True)
    with open(trace) as fh:
        return [json.loads(line) for line in fh]


def trouble(frames, jumps):
    """The first frame where the run goes wrong: the player dies, or stands still after the last jump
    (sliding down a wall or sinking in water is moving: it ends by itself)."""
    xs = [t["pos"][0] for t in frames]
    ys = [t["pos"][1] for t in frames]
    died = next((i for i in range(1, len(frames)) if frames[i].get("isDie") and not frames[i - 1].get("isDie")), None)
    start = max(jumps + [START]) + 20
    stuck = next((i for i in range(start, len(xs) - STILL) if xs[i + STILL] - xs[i] < 0.05 and abs(ys[i + STILL] - ys[i]) < 0.1), None)
    found = [x for x in (died, stuck) if x is not None]
    return (min(found), "died" if min(found) == died else "stuck") if found else (None, None)


def find(level, hold, work):
    """Greedy: at each trouble spot try a jump a few frames before it and keep the one that gets furthest."""
    jumps = []
    swim = swimming(level)
    if swim:
        hold = max(hold, 60)
    gap = hold if swim else hold + 2  # pauses may run into each other; jumps need Up let go between
    window = 900  # a try runs this far past the last jump (the whole LIMIT once nothing is found in it)

    def attempt(js):
        end = min(LIMIT, max(js + [START] + list(ROUTES.get(level, {}))) + window)
        frames = run(level, script(level, js, hold, end, swim), work)
        done = next((i for i, t in enumerate(frames) if COMPLETE in t.get("events", [])), None)
        at, kind = trouble(frames, js)
        return done, at, kind, end, frames

    done, at, kind, end, frames = attempt(jumps)
    for _ in range(60):
        if done is not None:
            return jumps, done, hold, swim
        if at is None:
            if end < LIMIT:
                window = LIMIT
                done, at, kind, end, frames = attempt(jumps)
                continue
            break
        window = 900
        print(f"  {len(jumps)} jumps: {kind} at frame {at}, x = {frames[at]['pos'][0]:.1f}", flush=True)
        best = None
        # one jump (or pause) a little before the spot, or a chain of them (wall jumps up a shaft,
        # a long sink under a rock)
        if kind == "died":  # a fall into a pit: jump from the last footing before it
            footing = next((i for i in range(at, max(at - 120, 0), -1) if frames[i]["grounded"]), None)
            if footing is not None and footing < at - 20:
                at = footing + 2
        tries = [(back, 1) for back in ((10, 4, 18, 26, 36) if kind == "stuck" else (14, 2, 8, 22, 30, 40, 52))]
        tries += [(10, n) for n in (3, 6, 10)]
        # or, stuck inside a chain (sunk to the floor, say), the chain cut short
        tries += [(None, k) for k in (1, 2, 4) if jumps and at < jumps[-1] + hold]
        for back, n in tries:
            if back is None:
                js = jumps[:-n]
            else:
                new = [at - back + k * gap for k in range(n)]
                if new[0] <= START:
                    continue
                # the new ones replace any they would run into
                js = sorted([o for o in jumps if all(abs(j - o) >= gap for j in new)] + new)
            r = attempt(js)
            # the furthest right before the trouble counts, then how late it comes: a jump into a
            # pit dies later but gets no further
            until = r[1] if r[1] is not None else len(r[4]) - 1
            score = 10 ** 9 if r[0] is not None else round(max(t["pos"][0] for t in r[4][:until + 1]), 1) * 10 ** 5 + until
            if best is None or score > best[0]:
                best = (score, js, r)
            if r[0] is not None:
                break
        if best is None:
            break
        jumps = best[1]
        done, at, kind, end, frames = best[2]
    print(f"level {level}: no route found; jumps so far {jumps}", file=sys.stderr)
    return None, None, hold, swim


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--level", type=int, default=1)
    ap.add_argument("--hold", type=int, default=14, help="frames each jump holds Up")
    ap.add_argument("--write", action="store_true", help="save content/replays/levelN.input")
    a = ap.parse_args()
    with tempfile.TemporaryDirectory() as work:
        jumps, done, hold, swim = find(a.level, a.hold, work)
    if jumps is None:
        return 1
    print(f"level {a.level}: {'pauses' if swim else 'jumps'} {jumps}, exit reached at frame {done}")
    if a.write:
        path = os.path.join(ROOT, "content", "replays", f"level{a.level}.input")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", newline="\n") as fh:
            fh.write(script(a.level, jumps, hold, done + AFTER_EXIT, swim))
        print("wrote", os.path.relpath(path, ROOT))
    return 0


if __name__ == "__main__":
    sys.exit(main())
