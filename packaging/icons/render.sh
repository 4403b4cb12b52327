#!/usr/bin/env bash
# Renders the icon's PNG sizes from fipple.svg (apt-get install librsvg2-bin). Run after changing the SVG;
# the PNGs are committed so that installing needs no renderer.
set -euo pipefail
cd "$(dirname "$0")"
for size in 16 24 32 48 64 128 256 512; do
  rsvg-convert -w "$size" -h "$size" fipple.svg -o "fipple-$size.png"
done
