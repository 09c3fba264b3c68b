#!/usr/bin/env bash
# Records the regression recordings kept in tests/Pulp.Desktop.Tests/Recordings from real window sessions under a
# virtual display: a person's input through xdotool (keys held 80 ms, pointer moved and clicked), and the game's own
# autoplay, in real time. Run it again, and say so in the commit, when a change alters the game's behaviour on purpose.
set -euo pipefail
cd "$(dirname "$0")/.."
if [[ -z "${DISPLAY:-}" ]]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"; fi

export ALSOFT_DRIVERS=null DOTNET_NOLOGO=1
dotnet build src/Pulp.Desktop -c Release -v q -nologo >/dev/null
game=(dotnet src/Pulp.Desktop/bin/Release/net10.0/pulp.dll)
out=tests/Pulp.Desktop.Tests/Recordings
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

press() { xdotool keydown --window "$1" "$2"; sleep 0.08; xdotool keyup --window "$1" "$2"; }

# One person's session: a window, a seed, a list of moves.
person() {
  local name=$1 seed=$2; shift 2
  rm -rf "$work/data"
  "${game[@]}" --window 540x960 --seed "$seed" --data-dir "$work/data" --record "$out/$name.rec" >/dev/null 2>&1 &
  local pid=$! wid=""
  # Until the game runs: its first frame is in the recording (flushed within a second).
  for _ in $(seq 1 600); do
    grep -q '^1 dt ' "$out/$name.rec" 2>/dev/null && break
    sleep 0.1
  done
  sleep 0.5
  for _ in $(seq 1 300); do
    wid=$(xdotool search --pid "$pid" --name '^Pulp$' 2>/dev/null | tail -1 || true)
    [[ -n "$wid" ]] && break
    sleep 0.1
  done
  for move in "$@"; do
    case "$move" in
      key:*) press "$wid" "${move#key:}" ;;
      wait:*) sleep "${move#wait:}" ;;
      point:*) xdotool mousemove --window "$wid" ${move#point:} ;;
      click) xdotool mousedown 1; sleep 0.08; xdotool mouseup 1 ;;
    esac
  done
  kill -TERM "$pid"
  wait "$pid"
  echo "$name.rec: $(grep -c . "$out/$name.rec") lines"
}

person throws 21 point:"270 600" key:space wait:0.7 key:space wait:0.45 key:space wait:0.45 key:space wait:0.45 \
  key:space wait:0.45 key:space wait:0.45 key:space wait:0.45 key:space wait:1.5
person pointer 22 point:"270 700" click wait:0.8 point:"200 650" click wait:0.5 point:"330 640" click wait:0.5 \
  click wait:0.5 point:"100 100" click wait:0.6 key:Escape wait:0.6 key:Return wait:0.6 key:Escape wait:0.8

rm -rf "$work/data"
"${game[@]}" --window 540x960 --autoplay --frames 2500 --data-dir "$work/data" --record "$out/autoplay.rec" >/dev/null 2>&1
echo "autoplay.rec: $(grep -c . "$out/autoplay.rec") lines"
