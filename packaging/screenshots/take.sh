#!/usr/bin/env bash
# Takes the metainfo's screenshots from the app's real window under Xvfb: the main screen, and the main
# screen with the piano open, at the default size (540x960).
#   packaging/screenshots/take.sh APP_EXECUTABLE
# Needs xvfb, xdotool and imagemagick (import).
set -euo pipefail
app="$(realpath "$1")"
out="$(cd "$(dirname "$0")" && pwd)"
work="$(mktemp -d)"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

display=""
for n in $(seq 140 180); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
[ -n "$display" ] || { echo "no free X display number" >&2; exit 1; }
Xvfb "$display" -screen 0 640x1060x24 -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
export DISPLAY="$display"
# The pointer off the window from the start, so that nothing shows as hovered.
xdotool mousemove 630 1050

# A settings, state and cache folder of its own, no sound.
XDG_STATE_HOME="$work/state" XDG_CONFIG_HOME="$work/config" XDG_CACHE_HOME="$work/cache" PULSE_SERVER="unix:$work/none" \
  "$app" --settings-dir "$work/settings" >"$work/app.log" 2>&1 &
pids+=($!)
window="$(timeout 30 xdotool search --sync --onlyvisible --name Fipple | head -n 1)"
xdotool windowfocus --sync "$window"
# Past the start-up screen and the short message that there is no sound device.
sleep 9
import -window "$window" "$out/main.png"
# The Piano button, bottom left.
xdotool mousemove --window "$window" 75 918 mousedown 1 sleep 0.1 mouseup 1 sleep 0.2 mousemove 630 1050
sleep 1.5
import -window "$window" "$out/piano.png"
xdotool key Escape
echo "$out/main.png"
echo "$out/piano.png"
