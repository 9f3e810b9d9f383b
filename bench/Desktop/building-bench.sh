#!/usr/bin/env bash
# Frame cost of the building scene with its panels open (the AR-15, its part buttons, the part strip
# and the paint panel) against a bare Raylib loop drawing the same meshes in the same run, with the
# meshes drawn per frame. Usage: bash bench/Desktop/building-bench.sh [FRAMES]   (default 600; needs xvfb-run without a display)
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
out="${RW_ARTIFACTS:-artifacts}"
dotnet build src/Desktop -c Release -nologo -v quiet -warnaserror >/dev/null
exe="$out/bin/Desktop/release/Rifleworks"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run=("$exe" --data-dir "$data" --scene bench-building --bench-frames "$frames" --bench-baseline --mute)
if [ -n "${DISPLAY:-}" ]; then
  timeout 300 "${run[@]}" 2>/dev/null
else
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" 2>/dev/null
fi
