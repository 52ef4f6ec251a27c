#!/bin/sh
# Writes a screenshot of every level of the level table at its start, middle and end, so the looks
# can be reviewed without playing: OUT/level<N>_<place>.png. Needs a display (Xvfb will do:
# `xvfb-run -s "-screen 0 1280x720x24" tools/level_shots.sh shots`).
#
#   tools/level_shots.sh OUT [FRAMES]
#
# Each shot is its own run of the game with --level N --camera PLACE --screenshot, with a data
# folder of its own so the player's saves are never touched. FRAMES (default 120) is how long each
# level runs first: past the fade-in, with the clouds, bubbles or snow on their way.
set -eu
out=${1:?usage: tools/level_shots.sh OUT [FRAMES]}
frames=${2:-120}
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet build "$root/src/Hopscape.Desktop" -v q -nologo >/dev/null
game="$root/src/Hopscape.Desktop/bin/Debug/net10.0/hopscape.dll"
levels=$(grep -c '"map"' "$root/content/tables/levels.json")
n=1
while [ "$n" -le "$levels" ]; do
  for place in start middle end; do
    dotnet "$game" --data-dir "$data" --level "$n" --camera "$place" --frames "$frames" \
      --screenshot "$out/level${n}_$place.png" 2>/dev/null | grep '^hopscape: wrote' || { echo "level $n $place: no screenshot" >&2; exit 1; }
  done
  n=$((n + 1))
done
