#!/usr/bin/env bash
# The studio look's cost on the software renderer at 1280x720, each figure beside its reference in the
# same run, block by block (each 50-frame block against the block timed beside it). At both presets:
#  - the frame as the player sees it: the host frame against the host itself drawing the plain lit scene
#    (the lit shader without the studio's backdrop, its picture and the blob), same interface, same engine;
#  - the look alone: a bare Raylib loop drawing the preset's passes against the same loop drawing the plain
#    lit scene, neither with the interface, both cleared as the host clears;
#  - the engine's share: the host frame against the bare loop drawing the same passes and the same
#    interface (and, as it always was, against the bare loop without the interface);
#  - as before: the host frame against the bare plain lit scene without the interface, cleared by Raylib's
#    clear as the game was before the studio (this one mixes the interface and the old clear into it).
# On high also against the same bare loop with the low preset's program (the look's share), the shadow pass
# against the main pass, the pass from the merged caster set against the parts' own meshes, and the bare
# loop against itself drawing a turning rifle's map as before the caster set (every other frame, from the
# parts' own meshes). Where the viewer keeps its backdrop as a picture, each preset's bare loop is also
# weighed against the same loop drawing the backdrop every frame (the frame before the picture), and high
# against low drawing it so too, and the picture's memory copy against the textured pass it was (ten frames
# of each by turns, with the process's processor time a frame). Then the time from process start to the first frame and the peak memory
# of each scene, five runs each.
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
    | grep -E "quality:|studio backdrop:|backdrop kept|backdrop picture|host frame|bare loop|host /|high / low|low preset /|high preset /|shadow pass|main pass|caster set"
done
for scene in Startup "AR 15 or 308" viewer; do
  echo "== start-up and peak memory: $scene (five runs)"
  for i in 1 2 3 4 5; do
    screen /usr/bin/time -f "peak memory %M KB" timeout 120 "$exe" --data-dir "$data" --scene "$scene" --bench-frames 30 --mute 2>&1 \
      | grep -E "start to first frame|peak memory" | tr '\n' ' '
    echo
  done
done
