#!/usr/bin/env bash
# Builds and starts the game. Arguments are passed on to it.
# The game is published ReadyToRun for this machine's runtime (compiled ahead of time, so it starts without waiting
# for the JIT); where that can't be done it falls back to a plain build.
set -euo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh

rid="$(dotnet --info 2>/dev/null | sed -n 's/^ *RID: *//p' | head -1)"
out=out/run
build_log="$(mktemp)"
trap 'rm -f "$build_log"' EXIT
game=""
if [[ -n "$rid" ]] && dotnet publish src/Pulp.Desktop -c Release -r "$rid" --self-contained false \
    -p:PublishReadyToRun=true -o "$out" -nologo -v q >"$build_log" 2>&1; then
  game="$out/pulp.dll"
elif dotnet build src/Pulp.Desktop -c Release -nologo -v q >"$build_log" 2>&1; then
  echo "(ReadyToRun publish for ${rid:-this machine} failed; running the plain build)" >&2
  game=src/Pulp.Desktop/bin/Release/net10.0/pulp.dll
else
  grep -E "error" "$build_log" | sort -u >&2 || cat "$build_log" >&2
  echo "Build failed." >&2
  exit 1
fi

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "No display found; starting a virtual one (Xvfb) — the window is not visible"
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" "$@"
fi
exec dotnet "$game" "$@"
