#!/usr/bin/env bash
# Frame cost of the building scene with its panels open (the AR-15, its part buttons, the part strip
# and the paint panel) against a bare Raylib loop drawing the same meshes in the same run, with the
# meshes drawn per frame. Usage: bash bench/Desktop/building-bench.sh [FRAMES]   (default 600; needs xvfb-run without a display)
set -euo pipefail
exec bash "$(dirname "$0")/scene-bench.sh" bench-building "${1:-600}"
