#!/usr/bin/env bash
# Whole-process speed of headless runs: 120 s of game time in the main menu and in a gameplay level
# (the autopilot driving level 1), each run ROUNDS times, medians of the wall-clock time,
# printed as seconds and as the multiple of real time. Measures the Release build and the game published
# precompiled (ReadyToRun), the way it ships.
# Usage: bench/headless-run.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-5}"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
dotnet build src/Skyramp -c Release -v q -nologo >/dev/null
rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
dotnet publish src/Skyramp -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$tmp/published" -v q -nologo >/dev/null
run() { # scene, extra args...
  local scene=$1; shift
  local start end
  start=$(date +%s.%N)
  dotnet "$game" --headless --run-for 120 --data-dir "$tmp/data-$scene" --seed 1 --scene "$scene" "$@" >/dev/null
  end=$(date +%s.%N)
  echo "$end - $start" | bc
}
for build in build published; do
game=$([ "$build" = build ] && echo src/Skyramp/bin/Release/net10.0/Skyramp.dll || echo "$tmp/published/Skyramp.dll")
for scene in MainMenu Gameplay; do
  times=()
  for ((i = 0; i < rounds; i++)); do
    if [ "$scene" = Gameplay ]; then times+=("$(run "$scene" --autopilot)"); else times+=("$(run "$scene")"); fi
  done
  median=$(printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}')
  printf '%-9s %-9s 120 s of game time in %.3f s (median of %d: %s) = %.0fx real time\n' "$build" "$scene" "$median" "$rounds" "${times[*]}" "$(echo "120 / $median" | bc -l)"
done
done
