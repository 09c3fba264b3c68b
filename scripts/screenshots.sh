#!/usr/bin/env bash
# Makes the README pictures with the game itself: play, a level-complete panel, the knife shop and a focus ring.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Pulp.Desktop -c Release -nologo -v q >/dev/null
pulp=(dotnet src/Pulp.Desktop/bin/Release/net10.0/pulp.dll)
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export ALSOFT_DRIVERS=null
run() { xvfb-run -a -s "-screen 0 1280x1024x24" "${pulp[@]}" "$@" >/dev/null; }

# Play: start, then throw a few knives, and catch the pieces in the air.
cat > "$work/play.txt" <<SCRIPT
10 key Space
40 key Space
70 key Space
100 key Space
112 screenshot docs/play.png
113 quit
SCRIPT
run --data-dir "$work/play" --seed 3 --window 540x960 --input-script "$work/play.txt"

# Level complete: the autoplayer finds the frame headless, then the same run is repeated in the window
# (a seed whose first level goes without a miss, so the panel shows all three stars).
frame=$("${pulp[@]}" --headless --autoplay --fixed-step --frames 7200 --seed 3 --data-dir "$work/find" 2>&1 \
  | sed -n 's/.*autoplay: LevelCompletePanel on screen at frame \([0-9]*\).*/\1/p' | head -1)
[[ -n "$frame" ]] || { echo "the autoplayer did not complete a level" >&2; exit 1; }
cat > "$work/complete.txt" <<SCRIPT
$((frame + 40)) screenshot docs/level-complete.png
$((frame + 41)) quit
SCRIPT
run --autoplay --data-dir "$work/complete" --seed 3 --window 540x960 --input-script "$work/complete.txt"

# Knife shop: with coins saved, open the knife menu and buy knife 5.
"${pulp[@]}" store set CoinBalance 6000 --data-dir "$work/shop" >/dev/null
cat > "$work/shop.txt" <<SCRIPT
20 click KnifeMenuButton
60 click 5
100 screenshot docs/knife-shop.png
101 quit
SCRIPT
run --data-dir "$work/shop" --seed 2 --window 540x960 --input-script "$work/shop.txt"
# The focus ring: the keyboard-only autoplayer's first failed attempt, its panel on screen with CONTINUE focused.
frame=$("${pulp[@]}" --headless --autoplay --play-with keyboard --fixed-step --frames 20000 --seed 3 --data-dir "$work/findfail" 2>&1 \
  | sed -n 's/.*autoplay: FailPanel on screen at frame \([0-9]*\).*/\1/p' | head -1)
[[ -n "$frame" ]] || { echo "the autoplayer did not miss" >&2; exit 1; }
cat > "$work/focus.txt" <<SCRIPT
$((frame + 30)) screenshot docs/focus-ring.png
$((frame + 31)) quit
SCRIPT
run --autoplay --play-with keyboard --data-dir "$work/focus" --seed 3 --window 540x960 --input-script "$work/focus.txt"
echo "docs/play.png docs/level-complete.png docs/knife-shop.png docs/focus-ring.png"
