#!/usr/bin/env bash
# Writes packaging/startup-order.txt: the compiled methods that the shipped build runs from its launch to the
# resting main screen, in the order the compiler placed them. The shipped build lays these out first and
# together (packaging/ShippedBuild.props), so the pages of code the app touches at start and at rest are few
# and adjacent, instead of one or two methods on each of most of its pages.
#   tools/startup-order.sh [SECONDS]     (how long the app runs under valgrind; 100 unless told)
# Publishes the app as it ships (with its native symbols kept aside), runs it under valgrind's callgrind in a
# window under Xvfb with a PulseAudio null sink, and maps every executed instruction to its method. About
# three minutes. Needs valgrind, binutils, python3 and the packages of bench/Fipple.Measure. Run it again
# after large changes to the start-up path; methods it does not name are placed after the named ones, so an
# old list costs memory, never correctness.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
seconds="${1:-100}"
for tool in valgrind nm objcopy python3 Xvfb pulseaudio pactl; do
  command -v "$tool" >/dev/null 2>&1 || { echo "$tool is missing" >&2; exit 1; }
done
work="$(mktemp -d /tmp/fipple-order-XXXXXX)"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

# The build as it ships, but without the order (the list must name the compiler's own layout) and with symbols.
export FIPPLE_ARTIFACTS="$work/artifacts" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet publish "$root/src/Game/Game.csproj" -c Release -r linux-x64 -p:FippleShippedBuild=true -p:FippleStartupOrder=false \
  -o "$work/app" -v minimal -nologo >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }
dbg="$(find "$work/artifacts" -name Fipple.dbg | head -1)"
nm -S --defined-only "$dbg" >"$work/symbols.txt"

mkdir -p "$work/run/pulse" "$work/home"
Xvfb -displayfd 3 -screen 0 1144x1984x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
pids+=($!)
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -1 "$work/display")" XDG_RUNTIME_DIR="$work/run" PULSE_RUNTIME_PATH="$work/run/pulse"
export XDG_STATE_HOME="$work/home/state" XDG_CONFIG_HOME="$work/home/config" XDG_DATA_HOME="$work/home/data" XDG_CACHE_HOME="$work/home/cache"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --system=false --load=module-native-protocol-unix \
  "--load=module-null-sink sink_name=order" >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink order

timeout -s TERM "$seconds" valgrind --tool=callgrind --callgrind-out-file="$work/callgrind.out" --dump-instr=yes \
  --compress-strings=no --compress-pos=no "$work/app/Fipple" --size 1080x1920 --settings-dir "$work/home/settings" \
  >"$work/valgrind.log" 2>&1 || true
grep -q "MainScene\|Sound output" "$work/valgrind.log" || { echo "the app did not reach its main screen under valgrind:" >&2; tail -20 "$work/valgrind.log" >&2; exit 1; }

python3 - "$work/callgrind.out" "$work/symbols.txt" "$work/app/Fipple" "$root/packaging/startup-order.txt" <<'EOF'
import bisect, sys
out, symbols, exe, target = sys.argv[1:]
syms = []
for line in open(symbols):
    p = line.split()
    if len(p) == 4 and p[2] in 'tTwW': syms.append((int(p[0], 16), int(p[1], 16), p[3]))
syms.sort()
starts = [s[0] for s in syms]
# valgrind loads a position-independent executable at 0x108000; code it cannot name is listed under "???"
# with absolute addresses, code it can under the executable with addresses from its start.
base, size = 0x108000, max(s[0] + s[1] for s in syms)
obj = fn_obj = None
addresses = set()
for line in open(out, errors='replace'):
    if line.startswith('ob='): obj = line[3:].strip()
    elif line.startswith('fn='): fn_obj = obj
    elif line.startswith('0x'):
        a = int(line.split()[0], 16)
        if fn_obj == '???' and base <= a < base + size: addresses.add(a - base)
        elif fn_obj == exe: addresses.add(a)
used = {}
for a in addresses:
    i = bisect.bisect_right(starts, a) - 1
    if i >= 0 and syms[i][0] <= a < syms[i][0] + max(syms[i][1], 1): used[syms[i][2]] = syms[i][0]
# The runtime's own native code and the compiler's small helper stubs are not laid out by the compiler.
names = [n for n, _ in sorted(used.items(), key=lambda kv: kv[1])
         if not n.startswith(('__GetNonGCStaticBase', '__GetGCStaticBase', 'SystemNative_', 'minipal_', 'GlobalizationNative_', '_start'))
         and n not in ('main', 'atexit')]
if len(names) < 1000: sys.exit(f'only {len(names)} methods ran; is the run too short?')
with open(target, 'w') as f: f.write('\n'.join(names) + '\n')
print(f'{len(names)} methods, {sum(s[1] for s in syms if s[2] in used) // 1024} KB of code, written to {target}')
EOF
