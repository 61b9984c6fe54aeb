# Sourced by the window benchmarks: starts a virtual X server at 1280x720 under software OpenGL and points the user
# folders at a scratch folder ($scratch), both removed on exit. Needs Xvfb (apt-get install -y xvfb).
# The server picks a free display number itself: one picked at random could be another server's (a second benchmark,
# or one still closing), whose windows and pointer would then mix with this run's.
scratch=$(mktemp -d)
Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$scratch/display" >/dev/null 2>&1 & xpid=$!
trap 'kill $xpid 2>/dev/null; rm -rf "$scratch"' EXIT
for _ in $(seq 100); do [ -s "$scratch/display" ] && break; sleep 0.1; done
[ -s "$scratch/display" ] || { echo "the virtual X server did not start"; exit 1; }
export DISPLAY=":$(head -n 1 "$scratch/display")" LIBGL_ALWAYS_SOFTWARE=1
export XDG_CONFIG_HOME=$scratch/config XDG_STATE_HOME=$scratch/state XDG_DATA_HOME=$scratch/data XDG_CACHE_HOME=$scratch/cache
