#!/usr/bin/env bash
# The long soak: EVENTS random UI events (default 100000) from SEED (default 7) on the real main screen on
# the headless host. Fails when an error is logged, an exception escapes, the counts of components,
# routines or audio sources run away, or the managed memory grows.
#   tools/soak.sh [EVENTS] [SEED]
set -euo pipefail
cd "$(dirname "$0")/.."
export FIPPLE_SOAK_EVENTS="${1:-100000}" FIPPLE_SOAK_SEED="${2:-7}"
timeout 3600 dotnet test tests/Game.Tests --filter "FullyQualifiedName~UiSoakTests" \
  --logger "console;verbosity=detailed" 2>&1 | grep -E "events from seed|Passed!|Failed!|Error Message|Assert"
