#!/usr/bin/env bash
# Frame cost of a weapon scene in motion (the trigger held from the first frames: shots, recoil, shells, reloads)
# in a window under software OpenGL, against the bare raylib loop of frame-cost.sh drawing the same meshes.
# Runs them interleaved (bare, firing, firing with --redraw-settled, bare, ...) on a virtual X server at 1280x720
# without multisampling (unless FIRE_COST_MSAA=on), and prints the wall time per frame of each side and their
# ratio, min and median. The game lays the settled part of the scene (the room, the targets, the gun between shots) back from a copy kept with
# its depth; --redraw-settled shades it every frame instead.
#
# Usage (from the project's root): bench/fire-cost.sh [SCENE] [PAIRS] [FRAMES]   (default AK47 5 1500)
# FIRE_MODE=click clicks every 0.6 s instead of holding the button: single shots, the gun at rest between them
# while its shell falls and bounces.
# FIRE_COST_MSAA=on draws both sides with multisampling.
# FIRE_LEAVE_OUT=PARTS has the game leave those parts out (--leave-out: hud, sprites, map-lights), to see what each
# costs in a real frame: software OpenGL overlaps the parts, so timing each one alone says little.
# Needs Xvfb and xdotool (apt-get install -y xvfb xdotool).
set -u
scene=${1:-AK47}; pairs=${2:-5}; frames=${3:-1500}; mode=${FIRE_MODE:-hold}
flag=--no-msaa; bareflag=""; msaa=off
leave=(); [ -n "${FIRE_LEAVE_OUT:-}" ] && leave=(--leave-out "$FIRE_LEAVE_OUT")
[ "${FIRE_COST_MSAA:-off}" = on ] && { flag=--msaa; bareflag=--msaa; msaa=on; }
dotnet build app -c Release -nologo -v quiet >/dev/null || { echo "app build failed"; exit 1; }
dotnet build bench -c Release -nologo -v quiet >/dev/null || { echo "bench build failed"; exit 1; }
app=$(find app/bin/Release -maxdepth 3 -type f -name GunSim | head -n 1)
bench=$(find bench/bin/Release -maxdepth 3 -type f -name GunSim.Benchmarks | head -n 1)
[ -x "$app" ] && [ -x "$bench" ] || { echo "no app or bench binary"; exit 1; }
command -v xdotool >/dev/null || { echo "needs xdotool"; exit 1; }

. "$(dirname "$0")/virtual-display.sh"

wall() { sed -n 's/.* \([0-9.]*\) ms\/frame wall.*/\1/p' | tail -n 1; }

# Runs the game with the left button held on the scene from as soon as its window shows; prints its stats line.
# Now and then (about one run in thirty, on a fresh window) the press goes unseen and the scene stands still the
# whole run, which would time a still scene: such a run is made again, once.
firing() {
  local out; out=$(firing_once "$@")
  local still; still=$(echo "$out" | sed -n 's/.* \([0-9]*\) still frames shown from a copy.*/\1/p')
  if [ -n "$still" ] && [ "$still" -gt $((frames / 2)) ]; then
    echo "  (the game never fired: $still of $frames frames still; run again)" >&2
    out=$(firing_once "$@")
  fi
  echo "$out"
}

firing_once() {
  local out; out=$(mktemp)
  "$app" --scene "$scene" --frames "$frames" --stats --mute --no-frame-cap $flag "${leave[@]}" "$@" >"$out" 2>/dev/null & local pid=$!
  xdotool search --sync --onlyvisible --pid "$pid" >/dev/null 2>&1
  xdotool mousemove 640 300 2>/dev/null
  if [ "$mode" = click ]; then
    while kill -0 "$pid" 2>/dev/null; do xdotool click 1 2>/dev/null; sleep 0.6; done
  else
    xdotool mousedown 1 2>/dev/null
  fi
  wait "$pid"; xdotool mouseup 1 2>/dev/null
  cat "$out"; rm -f "$out"
}

bares=(); games=(); ratios=(); fulls=(); fratios=(); laid=()
for ((i = 1; i <= pairs; i++)); do
  b=$("$bench" --bare-frame "$scene" "$frames" $bareflag 2>/dev/null | wall)
  gl=$(firing); g=$(echo "$gl" | wall)
  f=$(firing --redraw-settled | wall)
  [ -n "$b" ] && [ -n "$g" ] && [ -n "$f" ] || { echo "run $i gave no figure"; continue; }
  laid+=("$(echo "$gl" | sed -n 's/.* \([0-9]*\) frames laying settled draws back.*/\1/p')")
  bares+=("$b"); games+=("$g"); ratios+=("$(awk -v g="$g" -v b="$b" 'BEGIN { print g / b }')")
  fulls+=("$f"); fratios+=("$(awk -v g="$f" -v b="$b" 'BEGIN { print g / b }')")
  printf '  round %d: bare %6.2f ms, firing %6.2f ms (ratio %.2f, %s of %s frames laid settled draws back), firing shaded in full %6.2f ms (ratio %.2f)\n' \
    "$i" "$b" "$g" "${ratios[-1]}" "${laid[-1]}" "$frames" "$f" "${fratios[-1]}"
done
[ ${#ratios[@]} -gt 0 ] || exit 1
python3 - "$scene${FIRE_LEAVE_OUT:+ without $FIRE_LEAVE_OUT}" "$msaa" "${bares[*]}" "${games[*]}" "${ratios[*]}" "${fulls[*]}" "${fratios[*]}" <<'PY'
import statistics, sys
scene, msaa, *cols = sys.argv[1:]
b, g, r, f, fr = ([float(x) for x in c.split()] for c in cols)
med = statistics.median
print(f"{scene} firing, msaa {msaa}, {len(r)} rounds (min/median): bare {min(b):.2f}/{med(b):.2f} ms; "
      f"firing {min(g):.2f}/{med(g):.2f} ms, ratio {min(r):.2f}/{med(r):.2f}; "
      f"shaded in full {min(f):.2f}/{med(f):.2f} ms, ratio {min(fr):.2f}/{med(fr):.2f}")
PY
