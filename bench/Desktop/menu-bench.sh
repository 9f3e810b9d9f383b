#!/usr/bin/env bash
# Start-up of the title and the main menu in a window, five runs each, from process start:
#  - the start-up scene's first frame and exit (the reference: the least a window of this game costs);
#  - the title shown (its first frame) and exit, on the warm data folder and on a fresh one (cold cache);
#  - the main menu interactive and exit: the click on the title delivered as soon as the title takes
#    input, then the menu's mode buttons drawn and taking clicks (a script waits for BUILD to be
#    interactable, then quits), on a data folder whose day's reward is already collected (the
#    calendar stays shut, as for a returning player).
# Each line gives the runs' wall times (to the process's exit), the first frame of the title and of the
# menu from process start as the game reports it (RIFLEWORKS_SCENE_TIMES=1), and the runs' peak memory
# (the process's maximum resident set).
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
printf 'wait-scene Title 10\nframes 2\nquit\n' > "$work/title.script"
printf 'wait-scene Title 10\nclick "Click to start"\nwait-scene MainMenu 10\nexpect-interactable "BUILD" true\nframes 1\nquit\n' > "$work/menu.script"
wrap=()
[ -z "${DISPLAY:-}" ] && wrap=(xvfb-run -a -s "-screen 0 1280x720x24")
day=(--date 2026-12-16 --seed 1 --mute --data-dir "$data")
"${wrap[@]}" "$exe" "${day[@]}" --scene MainMenu --script "$work/collect.script" >/dev/null 2>&1
# One virtual screen for all timed runs, so the figures leave out the X server's own start.
# measure LABEL COLD ARGS...: COLD=1 gives every run a fresh data folder (nothing cached yet).
measure() {
  local label="$1" cold="$2"; shift 2
  local times=() peaks=() titles=() menus=()
  for _ in $(seq "$runs"); do
    local t0 t1 args=("$@") fresh=""
    if [ "$cold" = 1 ]; then fresh="$(mktemp -d)"; args+=(--data-dir "$fresh"); fi
    t0=$(date +%s%N)
    RIFLEWORKS_SCENE_TIMES=1 /usr/bin/time -o "$work/peak" -f "%M" "$exe" "${args[@]}" >"$work/out" 2>&1 || echo "$label: a run failed" >&2
    t1=$(date +%s%N)
    titles+=("$(grep -oE 'first frame of Title: [0-9]+' "$work/out" | grep -oE '[0-9]+$' || echo -)")
    menus+=("$(grep -oE 'first frame of MainMenu: [0-9]+' "$work/out" | grep -oE '[0-9]+$' || echo -)")
    [ -n "$fresh" ] && rm -rf "$fresh"
    times+=($(( (t1 - t0) / 1000000 )))
    peaks+=($(( $(tail -1 "$work/peak") / 1024 )))
  done
  local median
  median=$(printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
  echo "$label: runs ${times[*]} ms; median $median ms; title's first frame ${titles[*]} ms; menu's ${menus[*]} ms; peak memory ${peaks[*]} MB"
}
run_all() {
  measure "start-up, first frame and exit (reference)" 0 "${day[@]}" --scene Startup --frames 1
  measure "title shown and exit, warm" 0 "${day[@]}" --script "$work/title.script"
  measure "title shown and exit, cold cache" 1 --date 2026-12-16 --seed 1 --mute --script "$work/title.script"
  measure "main menu interactive past the title and exit" 0 "${day[@]}" --script "$work/menu.script"
}
if [ -n "${DISPLAY:-}" ]; then run_all; else
  export exe runs work; export -f measure run_all
  declare -p day > "$work/day.sh"
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "source '$work/day.sh'; $(declare -f measure run_all); run_all"
fi
