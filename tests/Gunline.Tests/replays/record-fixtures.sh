#!/usr/bin/env bash
# Records the plays the test suite replays, afresh: run it from the repository root after the
# designer data or the level files change (docs/replays.md). Needs xvfb-run and xdotool.
set -euo pipefail
here=tests/Gunline.Tests/replays
dotnet build -c Release src/Gunline.Desktop -v q -nologo >/dev/null
game="dotnet src/Gunline.Desktop/bin/Release/net10.0/Gunline.Desktop.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The built-in player, levels 1 and 2, from a new game.
$game --headless --autoplay --levels 2 --seed 1 --data-dir "$work/auto" --record "$here/autoplay-levels-1-2.rec" | grep -E '^(level|play|record)'

# Level 1 by hand: a real pointer in a window under a virtual display.
xvfb-run -a bash "$here/by-hand.sh" "$game" "$work/hand" "$here/by-hand-level-1.rec" | grep -E '^(play|record)'
