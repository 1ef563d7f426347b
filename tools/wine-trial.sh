#!/usr/bin/env bash
# Tries the Windows build for real under Wine in Xvfb: the window opens on the first screen (screenshot), a WAV and
# an MP3 from a music folder play (log lines, and the sound server hears them), and closing the window quits cleanly.
# Usage: tools/wine-trial.sh [BUILD_DIR] [OUT_DIR]; BUILD_DIR holds Spindrop.exe (default: the win-x64 archive that
# tools/release.sh makes, unpacked).
# Needs (Debian): wine64 wine xvfb openbox xdotool wmctrl imagemagick pulseaudio pulseaudio-utils sox lame.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

fail() {
  echo "wine-trial: $*" >&2
  exit 1
}

build=${1:-}
out=${2:-$(mktemp -d)}
mkdir -p "$out"
if [ -z "$build" ]; then
  bash tools/release.sh --out "$out/dist" win-x64 >"$out/release.log" 2>&1 \
    || fail "the win-x64 archive failed: $(tail -n 20 "$out/release.log")"
  build="$out/win-x64"
  mkdir -p "$build"
  (cd "$build" && unzip -q "$out"/dist/spindrop-*-win-x64.zip)
  exe=$(find "$build" -name Spindrop.exe | head -n 1)
  [ -n "$exe" ] || fail "the archive holds no Spindrop.exe"
  build=$(dirname "$exe")
fi
[ -f "$build/Spindrop.exe" ] || fail "no Spindrop.exe in $build"
wine=$(command -v wine64 || echo /usr/lib/wine/wine64)
[ -x "$wine" ] || fail "wine64 is not installed (apt-get install wine64 wine)"

work=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  WINEPREFIX="$work/prefix" wineserver -k 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# A private sound server with a null sink stands in for a sound card; Wine reaches it through its PulseAudio driver.
runtime="$work/pulse"
mkdir -p "$runtime" "$work/music" "$work/data"
chmod 700 "$runtime"
export XDG_RUNTIME_DIR="$runtime" PULSE_RUNTIME_PATH="$runtime" PULSE_STATE_PATH="$work/state" HOME="$work"
export PULSE_SERVER="unix:$runtime/native"
pulseaudio --daemonize=no --system=false --exit-idle-time=-1 --disallow-exit -n \
  --load="module-null-sink sink_name=trial_sink rate=48000 channels=2" \
  --load="module-native-protocol-unix socket=$runtime/native auth-anonymous=1" \
  --log-target=file:"$work/pulse.log" &
pids+=($!)
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink trial_sink || fail "the sound server did not come up"

sox -n -r 44100 -c 2 -b 16 "$work/music/01 Tone 440.wav" synth 4 sine 440 gain -6
sox -n -r 44100 -c 2 -b 16 "$work/tone660.wav" synth 4 sine 660 gain -6
lame --quiet "$work/tone660.wav" "$work/music/02 Tone 660.mp3"

Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"
openbox >/dev/null 2>&1 &
pids+=($!)

export WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml="
"$wine" wineboot --init >/dev/null 2>&1 || true
# The first start of a prefix goes on in the background; a program started before it ends cannot load its DLLs.
wineserver -w

parec -d trial_sink.monitor --format=s16le --rate=48000 --channels=2 >"$work/heard.raw" &
pids+=($!)
"$wine" "$build/Spindrop.exe" --data-dir 'Z:'"${work//\//\\}"'\data' --music-dir 'Z:'"${work//\//\\}"'\music' \
  --music-play --lang en >"$out/game.log" 2>&1 &
game=$!

# The window's title says the game is up; give the runtime and Wine's first start time.
for _ in $(seq 120); do
  wmctrl -l 2>/dev/null | grep -q Spindrop && break
  kill -0 "$game" 2>/dev/null || fail "the game exited before its window opened: $(tail -n 20 "$out/game.log")"
  sleep 0.5
done
wmctrl -l | grep -q Spindrop || fail "no Spindrop window after 60 s"
# Both tracks are 4 s long and play in turn.
sleep 10
import -window root "$out/first-screen.png"
wmctrl -c Spindrop
for _ in $(seq 40); do kill -0 "$game" 2>/dev/null || break; sleep 0.5; done
if kill -0 "$game" 2>/dev/null; then fail "the game did not quit 20 s after its window was closed"; fi
wait "$game" && code=0 || code=$?
echo "wine-trial: the game exited with $code after its window was closed"
[ "$code" = 0 ] || fail "exit code $code: $(tail -n 20 "$out/game.log")"
cp "$work/data/spindrop.log" "$out/spindrop.log" 2>/dev/null || true

sox -t raw -r 48000 -c 2 -b 16 -e signed "$work/heard.raw" "$out/heard.wav"
grep -E "music: |warning|error" "$out/game.log" || true
grep -q "music: playing 2 tracks" "$out/game.log" || fail "the music player did not start both tracks"
# Without libopenmpt.dll beside the program the tracker formats are named as missing; any other warning is a fault.
if grep -iE "warning|error" "$out/game.log" | grep -v "libopenmpt (libopenmpt.dll) is missing"; then
  fail "the log has a warning or an error"
fi
# The WAV (440 Hz) plays first, the MP3 (660 Hz) after it: what the sound server heard, past the silence before the
# first track, says both were decoded and played.
sox "$out/heard.wav" "$work/heard-mono.wav" remix 1 silence 1 0.05 0.5%
pitch() { sox "$work/heard-mono.wav" -n trim "$1" 1 stat 2>&1 | awk -F: '/Rough +frequency/ {gsub(/ /, "", $2); print $2}'; }
wav=$(pitch 1)
mp3=$(pitch 5)
echo "wine-trial: heard $wav Hz where the WAV plays and $mp3 Hz where the MP3 plays"
awk -v a="$wav" -v b="$mp3" 'BEGIN { exit !(a > 430 && a < 450 && b > 645 && b < 675) }' \
  || fail "the tracks were not heard at 440 Hz and 660 Hz"
echo "wine-trial: screenshot $out/first-screen.png, log $out/game.log, sound $out/heard.wav"
