#!/usr/bin/env bash
# One scene's frame cost against a bare Raylib loop drawing the same meshes in the same run, in a
# window at 1280x720 (on a virtual screen when there is no display): the shared body of the scene
# benchmarks beside this file. Usage: bash bench/Desktop/scene-bench.sh SCENE [FRAMES] [OPTION...]
set -euo pipefail
cd "$(dirname "$0")/../.."
scene="$1"
frames="${2:-600}"
shift $(( $# >= 2 ? 2 : 1 ))
out="${RW_ARTIFACTS:-artifacts}"
dotnet build src/Desktop -c Release -nologo -v quiet -warnaserror >/dev/null
exe="$out/bin/Desktop/release/Rifleworks"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run=("$exe" --data-dir "$data" --scene "$scene" "$@" --bench-frames "$frames" --bench-baseline --mute)
if [ -n "${DISPLAY:-}" ]; then
  timeout 300 "${run[@]}" 2>/dev/null
else
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" 2>/dev/null
fi
