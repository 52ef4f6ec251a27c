#!/usr/bin/env python3
"""Finds the jump frames of the recorded run through level 1 (tests/Hopscape.Desktop.Tests/WinReplayTests.cs).

python3 tools/find_win_route.py [END_X] runs the built game headless with a recording that holds
Right all the way; wherever the player stops moving it adds a jump ten frames earlier and runs
again, until the player is past END_X (the exit house, 93.5). It prints the jump frames and the
frame the house was reached. Build first (dotnet build).
"""
import json
import os
import subprocess
import sys
import tempfile

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
GAME = os.path.join(ROOT, "src", "Hopscape.Desktop", "bin", "Debug", "net10.0", "hopscape.dll")


def frame_line(f, keys):
    return json.dumps({"f": f, "keys": keys, "mouse": [0, 0], "buttons": 0, "scroll": 0, "stick": [0, 0], "pad": 0, "touches": []})


def run(jumps, end, work):
    keys = {5: ["Right"]}
    for j in jumps:
        keys[j] = ["Right", "Up"]
        keys[j + 14] = ["Right"]
    lines = [json.dumps({"format": "hopscape-input", "version": 1, "seed": 3, "start": "GamePlay", "level": ""})]
    lines += [frame_line(f, k) for f, k in sorted(keys.items())]
    lines.append(frame_line(end, []))
    rec, trace, data = (os.path.join(work, n) for n in ("run.input", "run.jsonl", "data"))
    with open(rec, "w") as fh:
        fh.write("\n".join(lines) + "\n")
    subprocess.run(["rm", "-rf", data], check=True)
    subprocess.run(["dotnet", GAME, "--headless", "--replay", rec, "--trace", trace, "--data-dir", data],
                   check=True, capture_output=True)
    with open(trace) as fh:
        return [json.loads(line)["pos"][0] for line in fh]


def main():
    end_x = float(sys.argv[1]) if len(sys.argv) > 1 else 93.5
    jumps = []
    with tempfile.TemporaryDirectory() as work:
        for _ in range(40):
            xs = run(jumps, 2400, work)
            reached = next((i for i, x in enumerate(xs) if x > end_x), None)
            if reached is not None:
                print("jumps", jumps, "house reached at frame", reached)
                return 0
            start = max(jumps + [5]) + 20
            stuck = next((i for i in range(start, len(xs) - 6) if xs[i + 6] - xs[i] < 0.05), None)
            if stuck is None:
                break
            jumps.append(max(stuck - 10, jumps[-1] + 16 if jumps else 6))
    print("no route found; jumps so far", jumps, file=sys.stderr)
    return 1


if __name__ == "__main__":
    sys.exit(main())
