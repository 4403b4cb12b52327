#!/usr/bin/env bash
# CPU of listening in the real app: the app in a window under Xvfb, listening to a PulseAudio null sink's
# monitor while a recorder tone plays into the sink. Prints the capture thread's share of a core, and the
# whole process's share while listening and while not (the difference is what listening costs; under Xvfb
# most of the process's CPU is Mesa's software GL drawing the frames).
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

# A long tone to play into the sink: A5 with vibrato.
dotnet run -c Release --project bench/Fipple.Bench --no-build -- --write-tone "$work/tone.wav" $((2 * seconds + 10))

XDG_STATE_HOME=$work/state XDG_CACHE_HOME=$work/cache dotnet "$app" --settings-dir "$work/settings" --size 540x960 \
  --input-device cap.monitor >"$work/app.log" 2>&1 &
app_pid=$!
pids+=($app_pid)
win=$(timeout 30 xdotool search --sync --onlyvisible --name Fipple | head -1)
sleep 3
paplay -d cap "$work/tone.wav" &
pids+=($!)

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
echo "not listening:  process $(share "$p0" "$p1") of a core, main thread $(share "$m0" "$m1")"
xdotool windowfocus --sync "$win"; xdotool key l; sleep 1
p0=$(ticks); m0=$(ticks main); c0=$(ticks "Sound capture"); sleep "$seconds"; p1=$(ticks); m1=$(ticks main); c1=$(ticks "Sound capture")
echo "listening:      process $(share "$p0" "$p1") of a core, main thread $(share "$m0" "$m1"), capture thread $(share "$c0" "$c1")"
grep -q "Listening is off" "$work/app.log" && { echo "listening failed:"; grep "Listening" "$work/app.log"; }
xdotool key Escape
