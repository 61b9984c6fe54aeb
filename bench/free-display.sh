# Sourced: start_free_display FOLDER starts a virtual X server at 1280x720 on a display number it picks itself (a
# number picked at random could be another server's: a second benchmark, or one still closing, whose windows and
# pointer would then mix with this run's). Sets display (":N") and xvfb_pid; FOLDER holds the number's file.
start_free_display() {
  Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$1/display" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -s "$1/display" ] && break; sleep 0.1; done
  [ -s "$1/display" ] || { echo "the virtual X server did not start"; exit 1; }
  display=":$(head -n 1 "$1/display")"
}
