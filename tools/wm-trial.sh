#!/usr/bin/env bash
# The game under a window manager, as players' displays behave: openbox on a virtual 1920x1080 screen; while a
# level is played, fullscreen toggled 20 times (F11 and Alt+Enter in turn), the window resized to 800x600 and
# 1920x1080, minimised and restored (the level pauses and stays paused), then closed from the manager
# (WM_DELETE_WINDOW), and started again to see the saved settings. Checks what shows from outside (the window's
# size after each toggle, the pause in the log and on screen, a clean exit, the stored settings) and leaves
# screenshots in OUT to look at. Keys go in as xdotool sends them: instant taps, a held Up.
#
# Needs Xvfb, openbox, xdotool, wmctrl and ImageMagick. Build first: dotnet build -c Release src/Spindrop
# Usage: tools/wm-trial.sh [OUT]     (default OUT: a new folder under /tmp)
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Spindrop/bin/Release/net10.0/Spindrop"
out=${1:-$(mktemp -d /tmp/spindrop-wm-trial.XXXXXX)}
mkdir -p "$out"
data="$out/data"
rm -rf "$data"
. "$root/tools/trial-display.sh"
pids=()
cleanup() { for p in "${pids[@]}" $wm $xvfb; do kill "$p" 2>/dev/null; done; }
trap cleanup EXIT
sleep 1

"$game" --data-dir "$data" --seed 7 --log-level debug >"$out/game.log" 2>&1 &
pid=$!
pids+=($pid)
win=$(timeout 20 xdotool search --sync --name '^Spindrop$' | head -1)
[ -n "$win" ] || { echo "FAIL  no window opened (see $out/game.log)"; exit 1; }
sleep 2
xdotool windowactivate --sync "$win" 2>/dev/null
shot 01-first-screen
size() { xdotool getwindowgeometry "$win" | sed -n 's/ *Geometry: //p'; }

# Play, switch the camera view (a setting that must be there on the next start), and roll forward.
xdotool key Return
sleep 0.3
xdotool key c
xdotool keydown Up
sleep 1

toggled=0
for i in $(seq 20); do
    before=$(size)
    if [ $((i % 2)) = 1 ]; then xdotool key F11; else xdotool key alt+Return; fi
    sleep 0.5
    after=$(size)
    [ "$before" != "$after" ] && toggled=$((toggled + 1)) || echo "      toggle $i left the window at $after"
    [ "$i" = 1 ] && shot 02-fullscreen
done
[ "$toggled" = 20 ] && check ok "fullscreen toggled 20 of 20 times" || check fail "fullscreen toggled $toggled of 20 times"
shot 03-after-20-toggles

for wh in "800 600" "1920 1080"; do
    xdotool windowsize "$win" $wh
    sleep 1
    got=$(size)
    [ "$got" = "${wh/ /x}" ] && check ok "resized to $got" || check fail "asked for ${wh/ /x}, got $got"
    shot "04-size-${wh/ /x}"
done

xdotool windowminimize --sync "$win"
sleep 1
xdotool keyup Up
grep -q "application paused (window minimised)" "$out/game.log" && check ok "minimised: the game saw it" || check fail "minimised: no pause in the log"
xdotool windowactivate --sync "$win" 2>/dev/null
sleep 1
shot 05-restored
sleep 1
shot 05-restored-later
# Paused, nothing moves: the picture a second later is the same (a running level spins the top and counts time).
moved=$(compare -metric AE "$out/05-restored.png" "$out/05-restored-later.png" null: 2>&1)
[ "$moved" = 0 ] && check ok "restored: the level waits, paused" || check fail "restored: the picture still moves ($moved pixels)"

# The manager's close: a WM_DELETE_WINDOW to the window.
wmctrl -c Spindrop
for _ in $(seq 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
if kill -0 $pid 2>/dev/null; then
    check fail "closed from the manager: still running after 10 s"
else
    wait $pid
    code=$?
    [ "$code" = 0 ] && check ok "closed from the manager: exit 0" || check fail "closed from the manager: exit $code"
fi
grep -qE '"isCameraOrto": 0' "$data/preferences.json" && check ok "the camera view was saved" || check fail "the camera view was not saved"
grep -qiE "unexpected error|exception" "$out/game.log" && check fail "errors in the log" || check ok "no error in the log"

# The next start shows what was saved: the same level and the far camera.
"$game" --data-dir "$data" --frames 60 --screenshot "$out/06-next-start.png" >"$out/next.log" 2>&1
check "$([ $? = 0 ] && echo ok || echo fail)" "the next start runs (screenshot 06-next-start.png)"

echo "screenshots and logs in $out"
[ "$failures" = 0 ]
