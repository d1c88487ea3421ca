#!/usr/bin/env bash
# Kills headless autopilot runs with SIGKILL at random moments (menu, race, results) and checks after every
# kill that the save reads whole and never has fewer coins than after the kill before: a completed save is
# never lost. Lanes run side by side, each on a data folder of its own, games in a lane one after another.
#
#   bash bench/kill-saves.sh [KILLS=1000] [LANES=8]
#
# Prints the kills, how many left a save, damaged saves and coins lost; exit code 1 if any save was damaged
# or lost. Everything goes into a temporary folder that is removed at the end.
set -uo pipefail
kills=${1:-1000}
lanes=${2:-8}
cd "$(dirname "$0")/.."
root=$(mktemp -d /tmp/kerbline-kills-XXXXXX)
trap 'rm -rf "$root"' EXIT
dotnet build -c Release -v q -nologo src/Kerbline.Desktop -o "$root/game" >/dev/null || { echo "build failed"; exit 1; }
dotnet build -c Release -v q -nologo bench/Kerbline.Benchmarks -o "$root/bench" >/dev/null || { echo "build failed"; exit 1; }

lane() {
  local l=$1 n=$2 dir="$root/lane$1" last=0 saved=0 damaged=0 lost=0 k=0 seed=0
  # One whole run first: how long a run lasts here, so the kills fall anywhere inside one.
  local t0 t1 span
  t0=$(date +%s%N)
  dotnet "$root/game/Kerbline.Desktop.dll" --headless --autopilot --seed $((l * 100000)) --data-dir "$dir" >/dev/null 2>&1
  t1=$(date +%s%N)
  span=$(((t1 - t0) / 1000000))
  while ((k < n)); do
    seed=$((seed + 1))
    dotnet "$root/game/Kerbline.Desktop.dll" --headless --autopilot --seed $((l * 100000 + seed)) --data-dir "$dir" >/dev/null 2>&1 &
    local pid=$!
    sleep "$(awk -v r=$RANDOM -v s=$span 'BEGIN { printf "%.3f", (0.05 + r / 32767 * 0.9) * s / 1000 }')"
    # A run that already ended was not killed: it does not count.
    if ! kill -9 "$pid" 2>/dev/null; then wait "$pid" 2>/dev/null; continue; fi
    wait "$pid" 2>/dev/null
    k=$((k + 1))
    [[ -f "$dir/lw_kelp_pr.klp" ]] || continue
    saved=$((saved + 1))
    local line coins
    if ! line=$(dotnet "$root/bench/Kerbline.Benchmarks.dll" save-check "$dir"); then
      damaged=$((damaged + 1)); echo "lane $l kill $k: $line" >&2; continue
    fi
    coins=${line##* }
    if ((coins < last)); then lost=$((lost + 1)); echo "lane $l kill $k: coins $last -> $coins" >&2; fi
    last=$coins
  done
  echo "$n $saved $damaged $lost $last" >"$root/lane$l.result"
}

start=$(date +%s)
per=$((kills / lanes))
for ((l = 0; l < lanes; l++)); do
  n=$per
  ((l < kills % lanes)) && n=$((n + 1))
  lane "$l" "$n" &
done
wait
total=0 saved=0 damaged=0 lost=0 coins=0
for f in "$root"/lane*.result; do
  read -r a b c d e <"$f"
  total=$((total + a)) saved=$((saved + b)) damaged=$((damaged + c)) lost=$((lost + d)) coins=$((coins + e))
done
echo "kills $total, saves on disk after $saved of them, damaged saves $damaged, saves that lost coins $lost, coins saved in the end $coins ($(( $(date +%s) - start )) s, $lanes lanes)"
((damaged == 0 && lost == 0))
