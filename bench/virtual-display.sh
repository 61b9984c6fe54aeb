# Sourced by the window benchmarks: starts a virtual X server at 1280x720 under software OpenGL and points the user
# folders at a scratch folder ($scratch), both removed on exit. Needs Xvfb (apt-get install -y xvfb).
. "$(dirname "${BASH_SOURCE[0]}")/free-display.sh"
scratch=$(mktemp -d)
trap 'kill $xvfb_pid 2>/dev/null; rm -rf "$scratch"' EXIT
start_free_display "$scratch"
export DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1
export XDG_CONFIG_HOME=$scratch/config XDG_STATE_HOME=$scratch/state XDG_DATA_HOME=$scratch/data XDG_CACHE_HOME=$scratch/cache
