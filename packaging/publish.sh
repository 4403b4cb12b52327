#!/usr/bin/env bash
# Publishes a project the way the app ships (Native AOT; packaging/ShippedBuild.props) into OUTDIR:
# the native executable, the native libraries beside it and the packaged resources, nothing else.
#   packaging/publish.sh OUTDIR [PROJECT]     (PROJECT: src/Game by default)
# Needs the .NET SDK, clang and lld (apt-get install clang lld).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
if [ $# -lt 1 ] || [ $# -gt 2 ]; then echo "usage: $0 OUTDIR [PROJECT]" >&2; exit 2; fi
out="$1"
project="${2:-$root/src/Game/Game.csproj}"

if [ -e "$out" ] && [ -n "$(ls -A "$out" 2>/dev/null)" ]; then
  echo "$out is not empty; publish into a new or empty folder" >&2; exit 2
fi
for tool in dotnet clang ld.lld; do
  command -v "$tool" >/dev/null 2>&1 || { echo "$tool is missing (the .NET SDK; apt-get install clang lld)" >&2; exit 1; }
done
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) echo "no ahead-of-time build for $(uname -m)" >&2; exit 1 ;;
esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet publish "$project" -c Release -r "$rid" -p:FippleShippedBuild=true -o "$out" -v minimal -nologo
# Symbols are for debugging a crash, not for the installed app.
find "$out" -maxdepth 1 \( -name '*.dbg' -o -name '*.pdb' \) -delete
