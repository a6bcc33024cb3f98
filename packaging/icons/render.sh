#!/usr/bin/env bash
# Renders the icon's PNG sizes (the freedesktop hicolor sizes) from foamride.svg; the PNGs are committed.
# Needs rsvg-convert (Debian: librsvg2-bin).
set -euo pipefail
cd "$(dirname "$0")"
for size in 16 24 32 48 64 128 256 512; do
  rsvg-convert -w "$size" -h "$size" foamride.svg -o "foamride-$size.png"
done
