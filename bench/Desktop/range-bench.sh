#!/usr/bin/env bash
# Frame cost of the shooting range under full automatic fire for 10 s (600 frames at 60 per second)
# with every effect on: the muzzle flash, about 200 live particles, 50 cases at rest, bullets in
# flight, the close-up camera. Measured against a bare Raylib loop drawing the same meshes in the same
# run, with the worst garbage-collection pause of a measured frame.
# Usage: bash bench/Desktop/range-bench.sh [FRAMES]   (default 600; needs xvfb-run without a display)
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
out="${RW_ARTIFACTS:-artifacts}"
dotnet build src/Desktop -c Release -nologo -v quiet -warnaserror >/dev/null
exe="$out/bin/Desktop/release/Rifleworks"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run=("$exe" --data-dir "$data" --scene bench-simulation --seed 1 --bench-frames "$frames" --bench-baseline --mute)
if [ -n "${DISPLAY:-}" ]; then
  timeout 300 "${run[@]}" 2>/dev/null
else
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" 2>/dev/null
fi
