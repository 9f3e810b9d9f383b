#!/usr/bin/env bash
# Peak memory and the time from process start to the first frame of each scene, in a window on the
# software renderer at 1280x720: five runs per scene with a cold cache (a fresh data folder, so masks,
# pictures and sounds are made and cached) and five with the warm cache the cold run left, and the same
# two headless. Peak memory is the process's high-water resident set (/usr/bin/time's maximum RSS).
# Usage: bash bench/Desktop/memory-bench.sh [RUNS]   (default 5; needs xvfb-run without a display)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-5}"
out="${RW_ARTIFACTS:-artifacts}"
dotnet build src/Desktop -c Release -nologo -v quiet -warnaserror >/dev/null
exe="$out/bin/Desktop/release/Rifleworks"
screen() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi
}
peak() { # mode data-dir scene -> "KB first-frame"
  local mode="$1" data="$2" scene="$3" log
  if [ "$mode" = window ]; then
    log=$(screen /usr/bin/time -f "peak %M" timeout 120 "$exe" --data-dir "$data" --scene "$scene" --bench-frames 30 --mute 2>&1)
  else
    log=$(/usr/bin/time -f "peak %M" timeout 120 "$exe" --headless --data-dir "$data" --scene "$scene" --frames 30 --mute 2>&1)
  fi
  echo "$(grep -oE 'peak [0-9]+' <<<"$log" | tail -1 | cut -d' ' -f2) $(grep -oE 'start to first frame[^,;]*' <<<"$log" | head -1 | grep -oE '[0-9.]+ *m?s' | head -1)"
}
for mode in window headless; do
  for scene in Startup "AR 15 or 308" viewer BuildingScene; do
    cold=(); warm=()
    for i in $(seq "$runs"); do
      data="$(mktemp -d)"
      cold+=("$(peak "$mode" "$data" "$scene")")
      warm+=("$(peak "$mode" "$data" "$scene")")
      rm -rf "$data"
    done
    summary() { printf '%s\n' "$@" | awk '{kb=$1/1024; if(min==""||kb<min)min=kb; if(kb>max)max=kb; t=t" "$2$3} END {printf "%.0f-%.0f MB (first frame:%s)", min, max, t}'; }
    echo "$mode, $scene: cold $(summary "${cold[@]}") | warm $(summary "${warm[@]}")"
  done
done
