#!/usr/bin/env bash
# Start-up and peak memory of every scene a player can reach, in a window on the software renderer at
# 1280x720. Each round runs a bare Raylib window (the same executable with --bench-bare-window: the
# same window, one cleared frame) and then every scene twice: with a cold cache (the data folder of a
# player with three saved builds, its cache/ removed, so masks, part meshes, sounds and the start-up's
# compile profile are made again) and with the warm cache that run left. The figure is the first
# *visible* frame: the first presented frame the game drew into that is not black, timed from process
# start (the game prints it in --bench-frames).
# Peak memory is the process's high-water resident set (/usr/bin/time's maximum RSS), over the start
# and 30 measured frames. All runs share one virtual screen, so the X server's start is left out.
# The game is measured as it ships, published ReadyToRun; RW_BENCH_BUILD=build measures the plain
# Release build instead (its code compiled as it first runs).
# Usage: bash bench/Desktop/memory-bench.sh [RUNS]   (default 5; needs xvfb-run without a display)
# RW_BENCH_SCENES="viewer|AR 15 or 308" measures only the scenes named (and the bare window).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-5}"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$PWD/bench/Desktop/memory-bench.sh" "$@"
fi
out="${RW_ARTIFACTS:-artifacts}"
if [ "${RW_BENCH_BUILD:-publish}" = build ]; then
  dotnet build src/Desktop -c Release -nologo -v quiet -warnaserror >/dev/null
  exe="$out/bin/Desktop/release/Rifleworks"
else
  # The game as it ships: published with its code compiled ahead (ReadyToRun), so a start runs
  # machine code instead of compiling a few thousand methods first.
  dotnet publish src/Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
    -o "$out/publish/Desktop" -nologo -v quiet -warnaserror >/dev/null
  exe="$out/publish/Desktop/Rifleworks"
fi
echo "measuring $exe (${RW_BENCH_BUILD:-publish}), load average $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores" >&2
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
day=(--date 2026-12-16 --seed 1 --mute)

# The scenes in the order a player meets them; a title scene is measured once the game has one.
known=$("$exe" --headless --data-dir "$work/probe" --scene '?' 2>&1 || true)
scenes=()
for s in Startup Title MainMenu SavedGuns Preset "AR 15 or 308" viewer BuildingScene Simulation; do
  if [ -n "${RW_BENCH_SCENES:-}" ] && ! grep -qxF "$s" <<<"${RW_BENCH_SCENES//|/$'\n'}"; then continue; fi
  if grep -qE "(: |, )$s(,|\.|$)" <<<"$known"; then scenes+=("$s"); fi
done
if [ ${#scenes[@]} -eq 0 ]; then echo "The game named no scenes: $known" >&2; exit 1; fi

# The player's folder: two AR-15 builds and one .308 saved through the building scene, as a player would.
seed="$work/seed"
# save_script FAMILY NAME... writes a script that opens FAMILY's building scene and saves one build per
# NAME into the slots in order.
save_script() {
  local family=$1 slot=0 name; shift
  printf 'frames 3\nclick "%s"\nclick "CONTINUE"\nwait-scene BuildingScene 10\nwait-text "Stock" 5\nwait 0.6\n' "$family"
  for name in "$@"; do
    printf 'click "SAVE"\nwait 0.5\nclick-path BuildCanvas/SavePanel/Body/Card/Body/Slot%d/NameField\ntype "%s"\n' "$slot" "$name"
    printf 'click-path BuildCanvas/SavePanel/Body/Card/Body/Slot%d/SaveSlotButton\nwait 0.6\n' "$slot"
    slot=$((slot + 1))
  done
  printf 'expect-text "%s"\nquit\n' "$name"
}
save_script "AR-15" "Desert Fox" "Night Watch" > "$work/ar15.script"
save_script ".308" "Marksman" > "$work/ar308.script"
for s in ar15 ar308; do
  "$exe" --headless --data-dir "$seed" --scene "AR 15 or 308" "${day[@]}" --script "$work/$s.script" >"$work/seed.log" 2>&1 ||
    { echo "Making the saved builds failed:" >&2; tail -5 "$work/seed.log" >&2; exit 1; }
done
rm -rf "$seed/cache" "$seed"/rifleworks*.log

results="$work/results"
: > "$results"
# One run: "MS KB" (first visible frame, peak resident set).
measure() {
  local log ms kb
  if ! log=$(/usr/bin/time -f "peak %M" timeout 120 "$exe" "$@" 2>&1); then
    echo "A run failed: $exe $*" >&2; tail -5 <<<"$log" >&2; return 1
  fi
  ms=$(grep -oE 'start to first visible frame: [0-9]+' <<<"$log" | grep -oE '[0-9]+$' || true)
  kb=$(grep -oE '^peak [0-9]+' <<<"$log" | tail -1 | cut -d' ' -f2)
  if [ -z "$ms" ]; then echo "No visible frame in: $exe $*" >&2; tail -5 <<<"$log" >&2; return 1; fi
  echo "$ms $kb"
}
for round in $(seq "$runs"); do
  echo "bare|-|$(measure --bench-bare-window)" >> "$results"
  for s in "${scenes[@]}"; do
    data="$work/run"
    rm -rf "$data"; cp -r "$seed" "$data"
    echo "$s|cold|$(measure --data-dir "$data" --scene "$s" "${day[@]}" --bench-frames 30)" >> "$results"
    echo "$s|warm|$(measure --data-dir "$data" --scene "$s" "${day[@]}" --bench-frames 30)" >> "$results"
  done
  echo "round $round of $runs done" >&2
done

# Median, min and max of a column (1: ms, 2: KB) of one scene's runs of one kind.
stats() { # scene kind column -> "median min max"
  awk -F'|' -v s="$1" -v k="$2" '$1 == s && $2 == k {print $3}' "$results" | awk -v c="$3" '{print $c}' | sort -n |
    awk '{a[NR]=$1} END {m = NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2; print m, a[1], a[NR]}'
}
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)" >&2
read -r bare_ms bare_min bare_max < <(stats bare - 1)
read -r bare_kb bare_kbmin bare_kbmax < <(stats bare - 2)
printf 'bare window: first visible frame median %.2f s (%.2f-%.2f), peak %.0f-%.0f MB, %s runs\n' \
  "$(bc -l <<<"$bare_ms/1000")" "$(bc -l <<<"$bare_min/1000")" "$(bc -l <<<"$bare_max/1000")" "$(bc -l <<<"$bare_kbmin/1024")" "$(bc -l <<<"$bare_kbmax/1024")" "$runs"
printf '%-14s | %-32s | %-32s | %-23s\n' scene "first visible frame, cold" "first visible frame, warm" "peak memory cold / warm"
for s in "${scenes[@]}"; do
  line="$(printf '%-14s' "$s")"
  misses=()
  for kind in cold warm; do
    read -r med min max < <(stats "$s" "$kind" 1)
    ratio=$(bc -l <<<"$med/$bare_ms")
    line+=" | $(printf 'median %.2f s (%.2f-%.2f) %.1f x' "$(bc -l <<<"$med/1000")" "$(bc -l <<<"$min/1000")" "$(bc -l <<<"$max/1000")" "$ratio")"
    limit=$([ "$kind" = cold ] && echo 1200 || echo 600)
    if [ "$(bc <<<"$med > $limit")" = 1 ]; then misses+=("$kind over $((limit))ms"); fi
    if [ "$kind" = warm ] && [ "$(bc -l <<<"$ratio > 3")" = 1 ]; then misses+=("warm over 3 x bare"); fi
  done
  read -r _ cmin cmax < <(stats "$s" cold 2)
  read -r _ wmin wmax < <(stats "$s" warm 2)
  line+=" | $(printf '%.0f-%.0f / %.0f-%.0f MB' "$(bc -l <<<"$cmin/1024")" "$(bc -l <<<"$cmax/1024")" "$(bc -l <<<"$wmin/1024")" "$(bc -l <<<"$wmax/1024")")"
  if [ "$(bc <<<"$cmax > 256000 || $wmax > 256000")" = 1 ]; then misses+=("peak over 250 MB"); fi
  if [ ${#misses[@]} -gt 0 ]; then line+="  MISSES: $(IFS=,; echo "${misses[*]}")"; fi
  echo "$line"
done
