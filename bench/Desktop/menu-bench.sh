#!/usr/bin/env bash
# Start-up of the main menu in a window: from process start until the menu's mode buttons are drawn
# and take clicks (a script waits for BUILD to be interactable, then quits), five runs, on a data
# folder whose day's reward is already collected (the calendar stays shut, as for a returning
# player). The reference in the same run: the title scene's first frame and exit, the least a
# window of this game costs.
# Usage: bash bench/Desktop/menu-bench.sh [RUNS]   (default 5; needs xvfb-run without a display)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-5}"
out="${RW_ARTIFACTS:-artifacts}"
dotnet build src/Desktop -c Release -nologo -v quiet -warnaserror >/dev/null
exe="$out/bin/Desktop/release/Rifleworks"
data="$(mktemp -d)"
work="$(mktemp -d)"
trap 'rm -rf "$data" "$work"' EXIT
printf 'wait-scene MainMenu 10\nwait 0.5\nclick "COLLECT"\nwait 0.5\nquit\n' > "$work/collect.script"
printf 'expect-interactable "BUILD" true\nquit\n' > "$work/menu.script"
wrap=()
[ -z "${DISPLAY:-}" ] && wrap=(xvfb-run -a -s "-screen 0 1280x720x24")
day=(--date 2026-12-16 --seed 1 --mute --data-dir "$data")
"${wrap[@]}" "$exe" "${day[@]}" --scene MainMenu --script "$work/collect.script" >/dev/null 2>&1
# One virtual screen for all timed runs, so the figures leave out the X server's own start.
measure() {
  local label="$1"; shift
  local times=()
  for _ in $(seq "$runs"); do
    local t0 t1
    t0=$(date +%s%N)
    "$exe" "$@" >/dev/null 2>&1
    t1=$(date +%s%N)
    times+=($(( (t1 - t0) / 1000000 )))
  done
  local sorted
  sorted=$(printf '%s\n' "${times[@]}" | sort -n | tr '\n' ' ')
  echo "$label: runs ${times[*]} ms; median $(printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}') ms (sorted: $sorted)"
}
run_all() {
  measure "title, first frame and exit (reference)" "${day[@]}" --scene Startup --frames 1
  measure "main menu interactive and exit" "${day[@]}" --scene MainMenu --script "$work/menu.script"
}
export -f measure
if [ -n "${DISPLAY:-}" ]; then run_all; else
  export exe runs work; export -f run_all
  declare -p day > "$work/day.sh"
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "source '$work/day.sh'; $(declare -f measure run_all); run_all"
fi
