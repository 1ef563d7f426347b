#!/usr/bin/env bash
# The window comes back as it was left, under a window manager: openbox on a virtual 1920x1080 screen. Resized and
# moved, then closed from the manager: the next start has the same size and place. F11, closed: the next start is
# fullscreen, and F11 there comes back to the plain window. Maximised, closed: the next start is maximised. A
# --fullscreen run leaves the stored state as it was; a nonsense stored size gives one warning and the default.
# Leaves screenshots in OUT.
#
# Needs Xvfb, openbox, xdotool, wmctrl and ImageMagick. Build first: dotnet build -c Release src/Spindrop
# Usage: tools/window-state-trial.sh [OUT]     (default OUT: a new folder under /tmp)
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Spindrop/bin/Release/net10.0/Spindrop"
out=${1:-$(mktemp -d /tmp/spindrop-window-state.XXXXXX)}
mkdir -p "$out"
data="$out/data"
prefs="$data/preferences.json"
rm -rf "$data"
expect() { [ "$2" = "$3" ] && check ok "$1: $2" || check fail "$1: expected $3, got $2"; }
stored() { sed -n "s/.*\"$1\": \(-\?[0-9]*\).*/\1/p" "$prefs"; }
. "$root/tools/trial-display.sh"
pid=
cleanup() { [ -n "$pid" ] && kill "$pid" 2>/dev/null; kill $wm $xvfb 2>/dev/null; }
trap cleanup EXIT
sleep 1

run=0
start() {
    run=$((run + 1))
    "$game" --data-dir "$data" --seed 7 --log-level debug "$@" >"$out/run$run.log" 2>&1 &
    pid=$!
    win=$(timeout 20 xdotool search --sync --name '^Spindrop$' | head -1)
    [ -n "$win" ] || { echo "FAIL  no window opened (see $out/run$run.log)"; exit 1; }
    sleep 3
}
size() { xdotool getwindowgeometry "$win" | sed -n 's/ *Geometry: //p'; }
place() { xdotool getwindowgeometry "$win" | sed -n 's/ *Position: \([-0-9]*,[-0-9]*\).*/\1/p'; }
close() {
    wmctrl -c Spindrop
    for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$pid" 2>/dev/null; then check fail "run $run: still running 10 s after the manager's close"; kill "$pid"; fi
    wait "$pid"
    expect "run $run: exit code" "$?" 0
    pid=
}

start
expect "first start: the default size" "$(size)" 1280x720
xdotool windowsize "$win" 1000 700
xdotool windowmove "$win" 200 150
sleep 1
moved_to=$(place)
shot 01-resized-and-moved
close
expect "stored size after a resize" "$(stored WindowWidth)x$(stored WindowHeight)" 1000x700
expect "stored fullscreen" "$(stored WindowFullscreen)" 0

start
expect "second start: the size it was left at" "$(size)" 1000x700
expect "second start: the place it was left at" "$(place)" "$moved_to"
shot 02-next-start-same-size
xdotool key F11
sleep 1
expect "F11: fullscreen" "$(size)" 1920x1080
close
expect "stored fullscreen after F11" "$(stored WindowFullscreen)" 1
expect "stored plain size after F11" "$(stored WindowWidth)x$(stored WindowHeight)" 1000x700

start
expect "third start: fullscreen" "$(size)" 1920x1080
shot 03-next-start-fullscreen
xdotool key F11
sleep 1
expect "F11 there: back to the plain window" "$(size)" 1000x700
shot 04-left-fullscreen
wmctrl -r Spindrop -b add,maximized_vert,maximized_horz
sleep 1
maximised=$(size)
close
expect "stored maximised" "$(stored WindowMaximized)" 1
expect "stored plain size while maximised" "$(stored WindowWidth)x$(stored WindowHeight)" 1000x700

start
expect "fourth start: maximised" "$(size)" "$maximised"
shot 05-next-start-maximised
wmctrl -r Spindrop -b remove,maximized_vert,maximized_horz
sleep 1
expect "unmaximised: the plain size" "$(size)" 1000x700
close

start --fullscreen
expect "--fullscreen: fullscreen" "$(size)" 1920x1080
close
expect "a --fullscreen run leaves the stored fullscreen" "$(stored WindowFullscreen)" 0

sed -i 's/"WindowWidth": [0-9]*/"WindowWidth": 99999/' "$prefs"
start
expect "a nonsense stored size: the default" "$(size)" 1280x720
warnings=$(grep -c "stored window size 99999" "$out/run$run.log")
expect "warning lines for it" "$warnings" 1
shot 06-nonsense-size
close

grep -qiE "unexpected error|exception" "$out"/run*.log && check fail "errors in the logs" || check ok "no error in the logs"
echo "screenshots and logs in $out"
[ "$failures" = 0 ]
