#!/usr/bin/env bash
# Shot-to-ear time of the game against a bare raylib PlaySound, on a PulseAudio null sink under a virtual X server.
#
#   bench/audio-latency.sh [SCENES] [ROUNDS] [CLICKS]      e.g. bench/audio-latency.sh AK47,9MMwArms 6 8
#
# Needs Xvfb, PulseAudio and its tools (apt-get install -y xvfb pulseaudio pulseaudio-utils) and the X test
# extension (Xvfb has it). Starts its own X server and PulseAudio daemon in a scratch folder, so a desktop's own are
# left alone, builds the game and the benchmarks in Release, then runs rounds of: the bare program (bench
# --bare-click SCENE), then the game in SCENE, each clicked CLICKS times (one warm-up click more) at random phases.
# Each figure is the time from the press to the first sample above -40 dBFS on the sink's monitor; the summary gives
# min and median of each side and of the per-round ratio of medians.
set -euo pipefail
scenes=${1:-AK47,9MMwArms}
rounds=${2:-6}
clicks=${3:-8}
root=$(cd "$(dirname "$0")/.." && pwd)
scratch=$(mktemp -d)
display=${LATENCY_DISPLAY:-}

cleanup() {
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  [ -f "$scratch/pulse/pid" ] && kill "$(cat "$scratch/pulse/pid")" 2>/dev/null || true
  rm -rf "$scratch"
}
trap cleanup EXIT

dotnet build "$root/app" -c Release -v quiet -nologo >/dev/null
dotnet build "$root/bench" -c Release -v quiet -nologo >/dev/null

if [ -n "${LATENCY_DISPLAY:-}" ]; then
  Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
  xvfb_pid=$!
else
  . "$root/bench/free-display.sh"
  start_free_display "$scratch"
fi
mkdir -p "$scratch/pulse" "$scratch/config" "$scratch/state" "$scratch/data" "$scratch/cache"
export PULSE_RUNTIME_PATH="$scratch/pulse" PULSE_SERVER="unix:$scratch/pulse/native"
pulseaudio -D -n --exit-idle-time=-1 --system=false --log-target=file:"$scratch/pulse.log" \
  --load="module-native-protocol-unix socket=$scratch/pulse/native auth-anonymous=1" \
  --load="module-null-sink sink_name=latency"
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink latency

export DISPLAY="$display" LIBGL_ALWAYS_SOFTWARE=1
export XDG_CONFIG_HOME="$scratch/config" XDG_STATE_HOME="$scratch/state" XDG_DATA_HOME="$scratch/data" XDG_CACHE_HOME="$scratch/cache"
dotnet "$root/bench/bin/Release/net10.0/GunSim.Benchmarks.dll" --ear-latency "$scenes" "$rounds" "$clicks"
