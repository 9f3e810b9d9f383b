#!/usr/bin/env bash
# Frame cost of the desktop host against a bare Raylib loop drawing the same 150 meshes with the same
# shader, in the same run, and the time from process start to the first presented frame.
# Usage: bash bench/Desktop/frame-bench.sh [FRAMES]   (default 600; needs xvfb-run without a display)
set -euo pipefail
exec bash "$(dirname "$0")/scene-bench.sh" bench-range "${1:-600}"
