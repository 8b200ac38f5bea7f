#!/usr/bin/env bash
# Real X events on the settings menu's SOUND switch while frames are slow (a large window at High quality under
# Xvfb), counting the preference writes the clicks cause: every click that takes writes preferences.json once.
# Needs Xvfb, xdotool and inotifywait (Debian: xvfb xdotool inotify-tools) and a Release build:
#   dotnet build -c Release src/BallotRoad && bench/real-clicks.sh [WxH] [clicks] [press-ms]
set -u
size=${1:-1080x1920}; clicks=${2:-20}; press=${3:-30}
root=$(cd "$(dirname "$0")/.." && pwd)
data=$(mktemp -d); events=$(mktemp)
export DISPLAY=:77
Xvfb :77 -screen 0 2200x2200x24 >/dev/null 2>&1 & xvfb=$!
sleep 1
dotnet "$root/src/BallotRoad/bin/Release/net10.0/BallotRoad.dll" --data-dir "$data" --size "$size" --quality high --render-scale 1 >/dev/null 2>&1 & game=$!
sleep 9
win=$(xdotool search --name BallotRoad | head -1)
eval "$(xdotool getwindowgeometry --shell "$win")"
at() { python3 -c "print(int($X + $1 * $WIDTH), int($Y + $2 * $HEIGHT))"; }
tap() { xdotool mousemove $(at "$1" "$2") mousedown 1; sleep "$(python3 -c "print($press / 1000)")"; xdotool mouseup 1; }
tap 0.92 0.036   # the settings gear
sleep 1.5
inotifywait -m -e moved_to --format '%f' "$data" > "$events" 2>/dev/null & watch=$!
sleep 0.5
for _ in $(seq 1 "$clicks"); do tap 0.78 0.156; sleep 0.5; done
sleep 1
kill "$watch" "$game"; sleep 1; kill "$xvfb"
echo "$(grep -c '^preferences.json$' "$events") of $clicks clicks of $press ms took"
rm -rf "$data" "$events"
