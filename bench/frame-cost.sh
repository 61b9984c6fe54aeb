#!/usr/bin/env bash
# Frame cost of a weapon scene in a window under software OpenGL, against a bare raylib loop drawing the same
# meshes from the same camera with raylib's default shader and no HUD (bench --bare-frame).
# Runs them interleaved (bare, game, game shading every frame, bare, ...) on a virtual X server at 1280x720,
# without and with multisampling, and prints the wall time per frame of each side and their ratio, min and median.
# The game shows a still scene from a copy of its last frame; "shaded" runs it with --redraw-still --redraw-settled,
# which shades every frame in full as a scene whose every draw moves would (bench/fire-cost.sh times real motion).
#
# Usage (from the project's root): bench/frame-cost.sh [SCENE] [PAIRS] [FRAMES]   (default AK47 5 300)
# Needs Xvfb (apt-get install -y xvfb). Set FRAME_COST_MODES="off" or "on" to run one mode only.
set -u
scene=${1:-AK47}; pairs=${2:-5}; frames=${3:-300}
modes=${FRAME_COST_MODES:-off on}
dotnet build app -c Release -nologo -v quiet >/dev/null || { echo "app build failed"; exit 1; }
dotnet build bench -c Release -nologo -v quiet >/dev/null || { echo "bench build failed"; exit 1; }
app=$(find app/bin/Release -maxdepth 3 -type f -name GunSim | head -n 1)
bench=$(find bench/bin/Release -maxdepth 3 -type f -name GunSim.Benchmarks | head -n 1)
[ -x "$app" ] && [ -x "$bench" ] || { echo "no app or bench binary"; exit 1; }

. "$(dirname "$0")/virtual-display.sh"

# The "ms/frame wall" figure of a stats line.
wall() { sed -n 's/.* \([0-9.]*\) ms\/frame wall.*/\1/p' | tail -n 1; }

for mode in $modes; do
  flag=--no-msaa; bareflag=""
  [ "$mode" = on ] && { flag=--msaa; bareflag=--msaa; }
  bares=(); games=(); ratios=(); shadeds=(); sratios=()
  for ((i = 1; i <= pairs; i++)); do
    b=$("$bench" --bare-frame "$scene" "$frames" $bareflag 2>/dev/null | wall)
    g=$("$app" --scene "$scene" --frames "$frames" --stats --mute --no-frame-cap $flag 2>/dev/null | wall)
    s=$("$app" --scene "$scene" --frames "$frames" --stats --mute --no-frame-cap --redraw-still --redraw-settled $flag 2>/dev/null | wall)
    [ -n "$b" ] && [ -n "$g" ] && [ -n "$s" ] || { echo "run $i (msaa $mode) gave no figure"; continue; }
    bares+=("$b"); games+=("$g"); ratios+=("$(awk -v g="$g" -v b="$b" 'BEGIN { print g / b }')")
    shadeds+=("$s"); sratios+=("$(awk -v g="$s" -v b="$b" 'BEGIN { print g / b }')")
    printf '  msaa %-3s round %d: bare %6.2f ms, game %6.2f ms (ratio %.2f), shaded %6.2f ms (ratio %.2f)\n' \
      "$mode" "$i" "$b" "$g" "${ratios[-1]}" "$s" "${sratios[-1]}"
  done
  [ ${#ratios[@]} -gt 0 ] || continue
  python3 - "$scene" "$mode" "${bares[*]}" "${games[*]}" "${ratios[*]}" "${shadeds[*]}" "${sratios[*]}" <<'EOF'
import statistics, sys
scene, mode, *cols = sys.argv[1:]
b, g, r, s, sr = ([float(x) for x in c.split()] for c in cols)
med = statistics.median
print(f"{scene} msaa {mode}, {len(r)} rounds (min/median): bare {min(b):.2f}/{med(b):.2f} ms; "
      f"game {min(g):.2f}/{med(g):.2f} ms, ratio {min(r):.2f}/{med(r):.2f}; "
      f"shaded every frame {min(s):.2f}/{med(s):.2f} ms, ratio {min(sr):.2f}/{med(sr):.2f}")
EOF
done
