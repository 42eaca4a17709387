#!/usr/bin/env bash
# Plays level 1 of a new game by hand in a window, the pointer driven by xdotool, and records it:
# a tap to start, then the hand held on one gun after another as the rig runs, and the pause menu's
# Quit once the level has ended. Run under a display: by-hand.sh GAME DATA_DIR RECORD.
set -euo pipefail
game=$1 data=$2 record=$3
$game --level 1 --size 540x960 --data-dir "$data" --record "$record" &
pid=$!
id=$(xdotool search --sync --onlyvisible --name '^Gunline$' | head -1)
xdotool windowmove --sync "$id" 0 0
sleep 1.5
xdotool mousemove --window "$id" 270 800
sleep 0.2
# One click: its press and release reach the game together, within one poll.
xdotool click 1
sleep 0.6
# Guns stand about 525 px down, at about 95, 180, 270, 356 and 466 px across.
xdotool mousemove --window "$id" 270 525 mousedown 1
for x in 262 250 236 220 204 190 180; do sleep 0.05; xdotool mousemove --window "$id" "$x" 525; done
sleep 3
for x in 200 240 280 320 356; do sleep 0.05; xdotool mousemove --window "$id" "$x" 528; done
sleep 3
xdotool mouseup 1
sleep 1
xdotool mousemove --window "$id" 95 525 mousedown 1
sleep 2.5
for x in 140 200 270; do sleep 0.08; xdotool mousemove --window "$id" "$x" 524; done
sleep 4
xdotool mouseup 1
sleep 0.4
xdotool mousemove --window "$id" 466 526
sleep 0.1
xdotool click 1
sleep 0.3
xdotool mousedown 1
sleep 7
xdotool mouseup 1
# Escape pauses; the menu's QUIT, then QUIT again on its question, ends the play.
xdotool windowfocus --sync "$id" key Escape
sleep 0.4
xdotool key Down
sleep 0.2
xdotool key Down
sleep 0.2
xdotool key Return
sleep 0.4
xdotool key Up
sleep 0.2
xdotool key Return
wait "$pid"
