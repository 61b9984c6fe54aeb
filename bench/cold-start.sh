#!/usr/bin/env bash
# Cold start to the first presented frame, against a bare raylib program that opens the same window and presents
# one cleared frame (bench/BareWindow). Runs them interleaved (bare, game, bare, game, ...) on a virtual X server
# at 1280x720 under software OpenGL, each run with fresh user folders (a first launch: no preferences), and
# prints the time from starting the process to the return of its first present, min and median of each side and
# of the ratio, and the game's start-up phases (median over its runs, from --start-times). The game's first present
# is the first frame the last start kept (shown while its own first frame is made) where one was kept for this
# build, content, renderer and window size; its own first drawn frame is printed beside it.
#
# Usage (from the project's root): bench/cold-start.sh [PAIRS] [SCENE]   (default 7 pairs, the game's start scene)
# COLD_START_SHADER_CACHE=fresh empties the OpenGL shader cache before every run too (a machine's first launch ever:
# software OpenGL then compiles every shader at its first draw), and the game's JIT profile and drawn images kept in
# the same cache folder; by default the cache is kept, warmed by untimed runs of each program: three of the game's,
# because software OpenGL's shader cache settles only then (the second and the third launch each still compile one
# more of the UI's shaders, 100-130 ms; from the fourth on every shader comes from the cache), so the figure is a
# settled launch's. Needs Xvfb (apt-get install -y xvfb).
set -u
pairs=${1:-7}; scene=${2:-}
dotnet build app -c Release -nologo -v quiet >/dev/null || { echo "app build failed"; exit 1; }
dotnet build bench/BareWindow -c Release -nologo -v quiet >/dev/null || { echo "bare window build failed"; exit 1; }
app=app/bin/Release/net10.0/GunSim
bare=bench/BareWindow/bin/Release/net10.0/BareWindow
[ -x "$app" ] && [ -x "$bare" ] || { echo "no app or bare window binary"; exit 1; }

# Each run below gets user folders of its own.
. "$(dirname "$0")/virtual-display.sh"

# Runs one program with fresh user folders; prints its --start-times lines and, last, "elapsed MS" measured
# from just before the process was started to the wall-clock stamp of its first present.
run() {
  local home; home=$(mktemp -d -p "$scratch")
  local cache=$scratch/shader-cache
  [ "${COLD_START_SHADER_CACHE:-kept}" = fresh ] && cache=$home/cache
  local t0; t0=$(date +%s%3N)
  XDG_CONFIG_HOME=$home/config XDG_STATE_HOME=$home/state XDG_DATA_HOME=$home/data XDG_CACHE_HOME=$cache \
    "$@" 2>/dev/null > "$home/out"
  grep '^start-times:' "$home/out"
  # The first present: the game's, where it showed the last start's kept first frame, comes before its own first
  # frame (whose present is the last mark); the bare program's is its last mark.
  local t1; t1=$(sed -n 's/.*first present at unix \([0-9]*\) ms.*/\1/p' "$home/out")
  [ -n "$t1" ] || t1=$(sed -n 's/.*last mark at unix \([0-9]*\) ms.*/\1/p' "$home/out")
  local t2; t2=$(sed -n 's/.*last mark at unix \([0-9]*\) ms.*/\1/p' "$home/out")
  [ -n "$t1" ] && echo "elapsed $((t1 - t0))"
  [ -n "$t2" ] && echo "drawn $((t2 - t0))"
  rm -rf "$home"
}

args=(--frames 1 --start-times)
[ -n "$scene" ] && args+=(--scene "$scene")
: > "$scratch/phases"
run "$bare" >/dev/null
for _ in 1 2 3; do run "$app" "${args[@]}" >/dev/null; done
bares=(); games=(); ratios=(); drawns=()
for ((i = 1; i <= pairs; i++)); do
  b=$(run "$bare" | sed -n 's/^elapsed //p')
  out=$(run "$app" "${args[@]}")
  g=$(sed -n 's/^elapsed //p' <<< "$out")
  [ -n "$b" ] && [ -n "$g" ] || { echo "pair $i gave no figure"; continue; }
  grep -v 'at unix' <<< "$out" | grep '^start-times:' >> "$scratch/phases"
  drawns+=("$(sed -n 's/^drawn //p' <<< "$out")")
  bares+=("$b"); games+=("$g"); ratios+=("$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }')")
  printf '  pair %d: bare %4d ms, game %4d ms, ratio %s\n' "$i" "$b" "$g" "${ratios[-1]}"
done
[ ${#ratios[@]} -gt 0 ] || exit 1
python3 - "${bares[*]}" "${games[*]}" "${ratios[*]}" "$scratch/phases" "${drawns[*]}" <<'PY'
import re, statistics, sys
b, g, r, d = ([float(x) for x in c.split()] for c in sys.argv[1:4] + sys.argv[5:6])
print(f"{len(r)} pairs: bare {min(b):.0f}/{statistics.median(b):.0f} ms, game {min(g):.0f}/{statistics.median(g):.0f} ms "
      f"(min/median); ratio min {min(r):.2f}, median {statistics.median(r):.2f}")
if d:
    rd = [x / y for x, y in zip(d, b)]
    print(f"the game's own first drawn frame: {min(d):.0f}/{statistics.median(d):.0f} ms, ratio min {min(rd):.2f}, "
          f"median {statistics.median(rd):.2f} (the same as the first present where no kept picture was shown)")
phases = {}
for line in open(sys.argv[4]):
    m = re.match(r"start-times:\s*([\d.]+) ms\s+\(\+\s*([\d.]+)\)\s+(.*)", line)
    if m: phases.setdefault(m.group(3), []).append((float(m.group(1)), float(m.group(2))))
print("game's phases, median over its runs (ms since the process started, and the step from the mark before):")
for name, xs in sorted(phases.items(), key=lambda kv: statistics.median(a for a, _ in kv[1])):
    print(f"  {statistics.median(a for a, _ in xs):7.1f}  (+{statistics.median(d for _, d in xs):6.1f})  {name}")
PY
