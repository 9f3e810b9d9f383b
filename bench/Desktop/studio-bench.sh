#!/usr/bin/env bash
# The studio look's cost on the software renderer at 1280x720, each figure beside its reference in the
# same run: the viewer at the low and the high preset, each against a bare Raylib loop drawing the same
# passes (the engine's share); on both also the host frame against the lit shader drawing the same scene
# without the studio (no backdrop, no blob: the lit scene as it was before the studio); on high also against the same bare loop with the low preset's shader (the
# look's share), the shadow pass against the main pass, the pass from the merged caster set against the parts'
# own meshes, and the bare loop against itself drawing a turning rifle's map as before the caster set (every
# other frame, from the parts' own meshes). Where the viewer keeps its backdrop as a picture,
# each preset's bare loop is also weighed against the same loop drawing the backdrop every frame (the frame
# before the picture), and high against low drawing it so too. Then the time from process start to the first
# frame and the peak memory of each scene, five runs each.
# Usage: bash bench/Desktop/studio-bench.sh [FRAMES]   (default 400; needs xvfb-run without a display)
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-400}"
out="${RW_ARTIFACTS:-artifacts}"
dotnet build src/Desktop -c Release -nologo -v quiet -warnaserror >/dev/null
exe="$out/bin/Desktop/release/Rifleworks"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
screen() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi
}
for q in low high; do
  echo "== viewer, quality $q"
  screen timeout 300 "$exe" --data-dir "$data" --scene viewer --quality "$q" --bench-frames "$frames" --bench-baseline --mute 2>/dev/null \
    | grep -E "quality:|studio backdrop:|backdrop kept|host frame|bare loop|host /|high / low|low preset /|high preset /|shadow pass|main pass|caster set"
done
for scene in Startup "AR 15 or 308" viewer; do
  echo "== start-up and peak memory: $scene (five runs)"
  for i in 1 2 3 4 5; do
    screen /usr/bin/time -f "peak memory %M KB" timeout 120 "$exe" --data-dir "$data" --scene "$scene" --bench-frames 30 --mute 2>&1 \
      | grep -E "start to first frame|peak memory" | tr '\n' ' '
    echo
  done
done
