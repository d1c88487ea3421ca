#!/usr/bin/env bash
# Recorded runs and their verification, in the published build:
#     bash bench/replay.sh [RUNS] [BUILD_DIR]
# Plays RUNS headless autopilot runs (seeds 1..RUNS) with --record, then verifies each recording with --verify
# in a process of its own, as a board's verifier would. Prints per run: racing steps, the recording's bytes and
# the bytes of a 60 s run at that rate, the replay's own time and the whole process's wall and CPU time; then the
# runs verified per second per core (CPU time of the whole verifier processes).
set -euo pipefail
runs=${1:-8}
bin=${2:-bench/out/replay}
if [ ! -x "$bin/Kerbline.Desktop" ]; then
  dotnet publish src/Kerbline.Desktop -c Release -r linux-x64 -o "$bin" >/dev/null
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf '%5s %7s %7s %9s %10s %9s %8s\n' seed steps bytes bytes/60s replay_ms wall_ms cpu_ms
total_cpu=0
for s in $(seq 1 "$runs"); do
  "$bin/Kerbline.Desktop" --headless --autopilot --seed "$s" --data-dir "$work/d$s" --record "$work/r$s.krun" >/dev/null 2>&1
  bytes=$(stat -c %s "$work/r$s.krun")
  /usr/bin/time -f '%e %U %S' -o "$work/t" "$bin/Kerbline.Desktop" --verify "$work/r$s.krun" >"$work/v" 2>&1 || { echo "seed $s did not verify"; cat "$work/v"; exit 1; }
  steps=$(grep -o '[0-9]* steps replayed' "$work/v" | cut -d' ' -f1)
  replay=$(grep -o 'replayed in [0-9.]* ms' "$work/v" | cut -d' ' -f3)
  read -r wall user sys <"$work/t"
  cpu=$(python3 -c "print(round(($user+$sys)*1000))")
  total_cpu=$((total_cpu + cpu))
  printf '%5s %7s %7s %9s %10s %9s %8s\n' "$s" "$steps" "$bytes" "$((bytes * 3000 / steps))" "$replay" \
    "$(python3 -c "print(round($wall*1000))")" "$cpu"
done
python3 -c "print(f'verified per second per core: {$runs * 1000 / max(1, $total_cpu):.1f}')"
