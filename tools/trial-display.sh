# Sourced by the window trials: their checks and screenshots, and a virtual 1920x1080 screen with openbox on it.
# Expects $game and $out; sets DISPLAY, $xvfb and $wm (the caller's cleanup stops them).
failures=0
check() { if [ "$1" = ok ]; then echo "ok    $2"; else echo "FAIL  $2"; failures=$((failures + 1)); fi; }
shot() { import -window root "$out/$1.png"; }
[ -x "$game" ] || { echo "no game at $game: dotnet build -c Release src/Spindrop" >&2; exit 2; }

Xvfb -displayfd 3 -screen 0 1920x1080x24 3>"$out/display" >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -s "$out/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$out/display")"
openbox >/dev/null 2>&1 &
wm=$!
