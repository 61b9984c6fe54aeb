#!/usr/bin/env bash
# The HUD's cost under software OpenGL as a share of a bare frame: the bare raylib loop drawing a weapon scene's
# meshes (bench --bare-frame) against the same loop with the scene's HUD painted over it by the game's UI painter
# (--bare-frame ... --hud). Runs them interleaved (bare, with HUD, bare, ...) on a virtual X server at 1280x720
# without multisampling and prints the wall time per frame of each side, and the HUD's extra time over the bare
# frame (with HUD / bare - 1), min and median. With LP_NUM_THREADS=0 the software rasteriser works on the main
# thread, so METRIC="process CPU" times the work itself, which a machine busy with other jobs disturbs far less.
#
# Usage (from the project's root): bench/hud-cost.sh [SCENE] [PAIRS] [FRAMES]   (default AK47 7 300)
# Needs Xvfb (apt-get install -y xvfb).
set -u
scene=${1:-AK47}; pairs=${2:-7}; frames=${3:-300}
dotnet build bench -c Release -nologo -v quiet >/dev/null || { echo "bench build failed"; exit 1; }
bench=$(find bench/bin/Release -maxdepth 3 -type f -name GunSim.Benchmarks | head -n 1)
[ -x "$bench" ] || { echo "no bench binary"; exit 1; }

. "$(dirname "$0")/virtual-display.sh"

metric=${METRIC:-wall}
wall() { sed -n "s/.* \([0-9.]*\) ms\/frame $metric.*/\1/p" | tail -n 1; }

bares=(); huds=(); shares=()
for ((i = 1; i <= pairs; i++)); do
  b=$("$bench" --bare-frame "$scene" "$frames" 2>/dev/null | wall)
  h=$("$bench" --bare-frame "$scene" "$frames" --hud 2>/dev/null | wall)
  [ -n "$b" ] && [ -n "$h" ] || { echo "run $i gave no figure"; continue; }
  bares+=("$b"); huds+=("$h"); shares+=("$(awk -v h="$h" -v b="$b" 'BEGIN { print h / b - 1 }')")
  printf '  pair %d: bare %6.2f ms, with HUD %6.2f ms, HUD share %.3f\n' "$i" "$b" "$h" "${shares[-1]}"
done
[ ${#shares[@]} -gt 0 ] || exit 1
python3 - "$scene" "${bares[*]}" "${huds[*]}" "${shares[*]}" <<'PY'
import statistics, sys
scene, *cols = sys.argv[1:]
b, h, s = ([float(x) for x in c.split()] for c in cols)
print(f"{scene} HUD, {len(s)} pairs: bare {min(b):.2f}/{statistics.median(b):.2f} ms, "
      f"with HUD {min(h):.2f}/{statistics.median(h):.2f} ms (min/median); "
      f"HUD share of a bare frame min {min(s):.3f}, median {statistics.median(s):.3f}")
PY
