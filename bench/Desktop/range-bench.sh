#!/usr/bin/env bash
# Frame cost of the shooting range under full automatic fire for 10 s (600 frames at 60 per second)
# with every effect on: the muzzle flash, about 200 live particles, 50 cases at rest, bullets in
# flight, the close-up camera. Measured against a bare Raylib loop drawing the same meshes in the same
# run, with the worst garbage-collection pause of a measured frame.
# Usage: bash bench/Desktop/range-bench.sh [FRAMES]   (default 600; needs xvfb-run without a display)
set -euo pipefail
exec bash "$(dirname "$0")/scene-bench.sh" bench-simulation "${1:-600}" --seed 1
