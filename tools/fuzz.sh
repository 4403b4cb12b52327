#!/usr/bin/env bash
# The long fuzzing run: CASES mutated content sets (default 5000) from SEED (default 1) through the real
# start-up on the headless host (the data files, trills, bodies, phrase tables, ads, the UI font, clips and
# pictures, and any of them made a FIFO, a device or a folder) and as many mutated instrument files through
# the instrument loader; then WINDOW_CASES (default 60) copies of the
# built app with one packaged file damaged, each run in the real window (fonts, photos, the icon, trills,
# phrase tables: raylib's own loaders); then CASES mutated tune files (ABC, MusicXML, compressed MusicXML,
# MIDI) through the readers, each read or refused with a one-line message, allocating less than 256 MB;
# then CLOSE_CASES (default 100) starts of the built app closed by the window's close box at random moments
# of the start-up and just after keys, each of which must quit.
# A content case fails when an exception escapes, the start-up blocks or never reaches the main screen, an
# error is logged or a problem takes more than one line. Ends with one summary line; fails unless every part
# ran and none of its cases failed. FIPPLE_EXECUTABLE picks the build to run in the window.
#   tools/fuzz.sh [CASES] [SEED] [WINDOW_CASES] [CLOSE_CASES]
set -uo pipefail
cd "$(dirname "$0")/.."
export FIPPLE_FUZZ_CASES="${1:-5000}" FIPPLE_FUZZ_SEED="${2:-1}" FIPPLE_WINDOW_FUZZ_CASES="${3:-60}" FIPPLE_CLOSE_CASES="${4:-100}"
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
timeout 3600 dotnet test tests/Game.Tests --filter "FullyQualifiedName~DataFuzzTests|FullyQualifiedName~InstrumentFileFuzzTests" --logger "console;verbosity=detailed" >"$log" 2>&1
headless_code=$?
timeout 3600 dotnet test tests/EndToEnd.Tests --filter "FullyQualifiedName~WindowFuzzTests" --logger "console;verbosity=detailed" >>"$log" 2>&1
window_code=$?
timeout 3600 dotnet test tests/Tunes.Tests --filter "FullyQualifiedName~TuneFuzzTests" --logger "console;verbosity=detailed" >>"$log" 2>&1
tunes_code=$?
timeout 3600 dotnet test tests/EndToEnd.Tests --filter "FullyQualifiedName~CloseBoxTests" --logger "console;verbosity=detailed" >>"$log" 2>&1
close_code=$?
grep -E "seed [0-9]+ \(|case [0-9]+ \(|Skipped|Error Message" "$log" | head -40
headless="$(grep -oE "[0-9]+ mutated content sets from seed [0-9]+ \([^)]*\): [0-9]+ failed" "$log" | head -1)"
window="$(grep -oE "[0-9]+ damaged app copies in the real window from seed [0-9]+ \([^)]*\): [0-9]+ failed" "$log" | head -1)"
close="$(grep -oE "[0-9]+ closes from seed [0-9]+: [0-9]+ did not quit" "$log" | head -1)"
tunes="$(grep -oE "[0-9]+ mutated tune files from seed [0-9]+: [0-9]+ read, [0-9]+ refused with a message" "$log" | head -1)"
echo "fuzz: headless ${headless:-did not run}; window ${window:-did not run}; tunes ${tunes:-did not run}$([ "$tunes_code" = 0 ] || echo " FAILED"); close box ${close:-did not run}"
[ "$headless_code" = 0 ] && [ "$window_code" = 0 ] && [ "$tunes_code" = 0 ] && [[ "$headless" == *": 0 failed" ]] && [[ "$window" == *": 0 failed" ]] && [ -n "$tunes" ] && [ "$close_code" = 0 ] && [[ "$close" == *": 0 did not quit" ]]
