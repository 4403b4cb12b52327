#!/usr/bin/env bash
# The long storage kill run: ROUNDS (default 1000) processes saving the settings in a loop, each killed
# with SIGKILL inside a save or at a random point after one; every reopen must hold an old or a new value.
#   tools/kill-settings.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
export FIPPLE_KILL_ROUNDS="${1:-1000}"
timeout 3600 dotnet test tests/Engine.Tests --filter "FullyQualifiedName~SettingsKillTests" \
  --logger "console;verbosity=detailed" 2>&1 | grep -E "kills:|Passed!|Failed!"
