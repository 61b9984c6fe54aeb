# Sourced by the window benchmarks: starts a virtual X server at 1280x720 under software OpenGL and points the user
# folders at a scratch folder ($scratch), both removed on exit. Needs Xvfb (apt-get install -y xvfb).
n=$((600 + RANDOM % 300)); Xvfb ":$n" -screen 0 1280x720x24 >/dev/null 2>&1 & xpid=$!
scratch=$(mktemp -d)
trap 'kill $xpid 2>/dev/null; rm -rf "$scratch"' EXIT
sleep 1
export DISPLAY=":$n" LIBGL_ALWAYS_SOFTWARE=1
export XDG_CONFIG_HOME=$scratch/config XDG_STATE_HOME=$scratch/state XDG_DATA_HOME=$scratch/data XDG_CACHE_HOME=$scratch/cache
