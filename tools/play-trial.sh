#!/usr/bin/env bash
# A new player's first level, through real key and mouse events in the window (xdotool on a virtual 1280x720
# screen, no window manager): the first screen, Enter (a tap) for Play, Escape to close the help, Up held down the
# course (level 1 of seed 7 needs no steering; a shorter or different course may), until the level is passed; then
# the settings button and "Quit the game" clicked as a person clicks, and the saved level read back. Screenshots
# every few seconds in OUT to look at.
#
# Needs Xvfb, xdotool, ImageMagick and tesseract. Build first: dotnet build -c Release src/Spindrop
# Usage: tools/play-trial.sh [OUT] [SEED]     (default OUT: a new folder under /tmp; SEED 7)
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Spindrop/bin/Release/net10.0/Spindrop"
out=${1:-$(mktemp -d /tmp/spindrop-play-trial.XXXXXX)}
seed=${2:-7}
mkdir -p "$out"
data="$out/data"
rm -rf "$data"
[ -x "$game" ] || { echo "no game at $game: dotnet build -c Release src/Spindrop" >&2; exit 2; }

Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$out/display" >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -s "$out/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$out/display")"
"$game" --data-dir "$data" --seed "$seed" --lang en >"$out/game.log" 2>&1 &
pid=$!
trap 'kill $pid $xvfb 2>/dev/null' EXIT
timeout 20 xdotool search --sync --name '^Spindrop$' >/dev/null || { echo "FAIL  no window opened (see $out/game.log)"; exit 1; }
sleep 2
import -window root "$out/00-first-screen.png"

# A person's click: press, a tenth of a second, release.
click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }

xdotool key Return
sleep 0.3
xdotool key Escape
xdotool keydown Up
began=$SECONDS
passed=
while [ $((SECONDS - began)) -lt 180 ]; do
    sleep 5
    shot="$out/play-$(printf %03d $((SECONDS - began)))s.png"
    import -window root "$shot"
    # The middle panel's white text, cut out of the busy course behind it, reads well.
    convert "$shot" -crop 400x220+440+220 -colorspace gray -threshold 75% -negate -resize 200% "$out/panel.png"
    text=$(tesseract "$out/panel.png" - 2>/dev/null)
    if grep -q PASSED <<<"$text"; then passed=$((SECONDS - began)); break; fi
    grep -q LOSS <<<"$text" && break
done
xdotool keyup Up
if [ -n "$passed" ]; then echo "ok    level 1 passed within $passed s of play"; else echo "FAIL  level 1 not passed (see the last play-*.png)"; fi

# The settings button at the strip's right, then its last row, "Quit the game" (places at 1280x720).
click 1188 32
sleep 0.5
import -window root "$out/90-settings.png"
click 1078 498
for _ in $(seq 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
if kill -0 $pid 2>/dev/null; then echo "FAIL  Quit did not end the game"; exit 1; fi
wait $pid
code=$?
echo "$([ $code = 0 ] && echo ok || echo FAIL)    quit from the menu: exit $code"
level=$(sed -n 's/.*"GameLevel": \([0-9]*\).*/\1/p' "$data/preferences.json")
echo "$([ "$level" = 2 ] && echo ok || echo FAIL)    saved level: $level"
echo "screenshots and log in $out"
[ -n "$passed" ] && [ "$code" = 0 ] && [ "$level" = 2 ]
