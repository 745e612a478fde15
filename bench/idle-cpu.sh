#!/usr/bin/env bash
# Process CPU of the window at full load: focused, then with another window holding the focus
# (30 frames a second), then minimised (no drawing), under a private Xvfb.
# usage: bench/idle-cpu.sh SAVE_DIR [SECONDS_EACH]   (SAVE_DIR: a data folder, e.g. one at stage 13)
# Fails when the unfocused figure is above a third of the focused one.
set -euo pipefail
cd "$(dirname "$0")/.."
save="${1:?usage: bench/idle-cpu.sh SAVE_DIR [SECONDS_EACH]}"
each="${2:-10}"
for tool in Xvfb xdotool xmessage; do
    command -v "$tool" >/dev/null || { echo "idle-cpu: needs $tool"; exit 1; }
done
work="$(mktemp -d)"
display=":$(( 90 + RANDOM % 100 ))"
cleanup() {
    [ -n "${game:-}" ] && kill "$game" 2>/dev/null || true
    [ -n "${other:-}" ] && kill "$other" 2>/dev/null || true
    [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/Zephyrine -c Release -v quiet -nologo >/dev/null
cp -r "$save" "$work/data"
rm -f "$work/data/zephyrine.lock"
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
export DISPLAY="$display"
sleep 1
# The restaurant at full load, not an ad waiting to be closed.
ZEPHYRINE_AD_BACKEND=none src/Zephyrine/bin/Release/net10.0/Zephyrine --scene Restaurant --data-dir "$work/data" >"$work/out.txt" 2>&1 &
game=$!
sleep 6

ticks=$(getconf CLK_TCK)
cpu() { awk '{ print $14 + $15 }' "/proc/$game/stat"; }
# Percent of one core over the next $each seconds.
sample() {
    local a b
    a=$(cpu); sleep "$each"; b=$(cpu)
    echo $(( (b - a) * 100 / ticks / each ))
}
window=$(xdotool search --name Zephyrine | head -n 1)
xdotool windowfocus --sync "$window" 2>/dev/null || true
sleep 1
focused=$(sample)

xmessage -geometry 300x60+0+0 "another window" &
other=$!
sleep 1
xdotool windowfocus --sync "$(xdotool search --name xmessage | head -n 1)"
sleep 1
unfocused=$(sample)

xdotool windowminimize --sync "$window" 2>/dev/null || true
sleep 1
minimised=$(sample)

kill "$game"; wait "$game" || true; game=
echo "process CPU (% of one core): focused $focused, unfocused $unfocused, minimised $minimised"
grep -E "^\[error\]" "$work/out.txt" | head -n 5 || true
[ $(( unfocused * 3 )) -le "$focused" ] || { echo "unfocused is above a third of focused"; exit 1; }
