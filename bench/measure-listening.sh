#!/usr/bin/env bash
# CPU of listening in the real app: the app in a window under Xvfb, listening to a PulseAudio null sink's
# monitor while a recorder tone plays into the sink: first a steady one, then one with vibrato (the meter
# moves, so frames are drawn). Prints the process's, the main thread's and the capture thread's share of a
# core, not listening and listening to each (under Xvfb a drawn frame is Mesa's software GL's work).
#   bash bench/measure-listening.sh [--seconds N]
# Needs: xvfb xdotool libgl1-mesa-dri libglx-mesa0 pulseaudio pulseaudio-utils (apt-get).
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=10
[ "${1:-}" = "--seconds" ] && seconds=$2

artifacts=${FIPPLE_ARTIFACTS:-$PWD/artifacts}
export FIPPLE_ARTIFACTS=$artifacts DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d /tmp/fipple-listen-XXXXXX)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

echo "building (Release)..."
dotnet build -c Release src/Game -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dotnet build -c Release bench/Fipple.Bench -v q -nologo >>"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
app="$artifacts/bin/Game/release/Fipple.dll"
[ -f "$app" ] || { echo "no built app at $app" >&2; exit 1; }

display=""
for n in $(seq 140 180); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
Xvfb "$display" -screen 0 1200x1100x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
pids+=($!)
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
export DISPLAY=$display

export PULSE_RUNTIME_PATH=$work/pulse XDG_RUNTIME_DIR=$work/pulse PULSE_STATE_PATH=$work/pulse
mkdir -p "$work/pulse"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --system=false --use-pid-file=no \
  "--load=module-native-protocol-unix auth-anonymous=1 socket=$work/pulse/native" "--load=module-null-sink sink_name=cap" \
  >"$work/pulse.log" 2>&1 &
pids+=($!)
export PULSE_SERVER=unix:$work/pulse/native
for _ in $(seq 50); do pactl set-default-sink cap 2>/dev/null && break; sleep 0.1; done

# Long tones to play into the sink: A5 steady, and A5 with a vibrato of 20 cents.
dotnet run -c Release --project bench/Fipple.Bench --no-build -- --write-tone "$work/steady.wav" $((seconds + 5)) 0
dotnet run -c Release --project bench/Fipple.Bench --no-build -- --write-tone "$work/vibrato.wav" $((seconds + 5)) 20

XDG_STATE_HOME=$work/state XDG_CACHE_HOME=$work/cache dotnet "$app" --settings-dir "$work/settings" --size 540x960 \
  --input-device cap.monitor >"$work/app.log" 2>&1 &
app_pid=$!
pids+=($app_pid)
win=$(timeout 30 xdotool search --sync --onlyvisible --name Fipple | head -1)
sleep 3

ticks() { # utime+stime of the process, of its main thread (main), or of its thread named $1
  if [ -z "${1:-}" ]; then awk '{print $14 + $15}' "/proc/$app_pid/stat"; return; fi
  if [ "$1" = main ]; then awk '{print $14 + $15}' "/proc/$app_pid/task/$app_pid/stat"; return; fi
  for t in /proc/$app_pid/task/*; do
    if [ "$(cat "$t/comm")" = "$1" ]; then awk '{print $14 + $15}' "$t/stat"; return; fi
  done
  echo 0
}
hz=$(getconf CLK_TCK)
share() { awk -v a="$1" -v b="$2" -v s="$seconds" -v hz="$hz" 'BEGIN { printf "%.1f%%", 100 * (b - a) / hz / s }'; }

p0=$(ticks); m0=$(ticks main); sleep "$seconds"; p1=$(ticks); m1=$(ticks main)
echo "not listening:            process $(share "$p0" "$p1") of a core, main thread $(share "$m0" "$m1")"
xdotool windowfocus --sync "$win"; xdotool key l
for tone in steady vibrato; do
  paplay -d cap "$work/$tone.wav" &
  player=$!
  sleep 1.5
  p0=$(ticks); m0=$(ticks main); c0=$(ticks "Sound capture"); sleep "$seconds"; p1=$(ticks); m1=$(ticks main); c1=$(ticks "Sound capture")
  printf 'listening, %-8s process %s of a core, main thread %s, capture thread %s\n' "$tone:" "$(share "$p0" "$p1")" "$(share "$m0" "$m1")" "$(share "$c0" "$c1")"
  kill "$player" 2>/dev/null || true
done
grep -q "Listening is off" "$work/app.log" && { echo "listening failed:"; grep "Listening" "$work/app.log"; }
xdotool key Escape
