#!/usr/bin/env bash
# A long idle run at fixed step: memory stays flat after the warm-up and game.log stays bounded.
# usage: bench/long-run.sh [GAME_SECONDS] [FIXED_DT]   (defaults: 100000 game seconds at 0.05 s a frame)
# Samples the process's resident memory once a second; fails when any sample after the warm-up (the first
# quarter of the run) is more than 10% above the first one after it, or when the logs pass their cap.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-100000}"
step="${2:-0.05}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build src/Zephyrine -c Release -v quiet -nologo >/dev/null
game=src/Zephyrine/bin/Release/net10.0/Zephyrine
"$game" --headless --autopilot --fixed-dt "$step" --seconds "$seconds" --seed 1 --strict \
    --data-dir "$work/data" --report "$work/report.json" >"$work/out.txt" 2>&1 &
pid=$!
: >"$work/rss.txt"
while kill -0 "$pid" 2>/dev/null; do
    awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null >>"$work/rss.txt" || true
    sleep 1
done
status=0
wait "$pid" || status=$?
tail -n 1 "$work/out.txt"
[ "$status" = 0 ] || { echo "the run failed with status $status"; cat "$work/out.txt"; exit 1; }
cat "$work/report.json"

log_bytes=$(cat "$work/data/logs/"*.log | wc -c)
echo "logs: $log_bytes bytes"
[ "$log_bytes" -le $((9 * 1024 * 1024)) ] || { echo "game.log grew past its cap"; exit 1; }

awk '
    { rss[NR] = $1 }
    END {
        if (NR < 8) { print "too few memory samples (" NR ")"; exit 1 }
        warm = int(NR / 4); base = rss[warm + 1]; peak = base
        for (i = warm + 1; i <= NR; i++) if (rss[i] > peak) peak = rss[i]
        growth = (peak - base) / base * 100
        printf "memory: %d samples; at start %d MB, after warm-up %d MB, peak after %d MB, last %d MB (+%.1f%%)\n",
            NR, rss[1] / 1024, base / 1024, peak / 1024, rss[NR] / 1024, growth
        if (growth > 10) { print "memory grew by more than 10% after the warm-up"; exit 1 }
    }' "$work/rss.txt"
echo "long run: flat"
