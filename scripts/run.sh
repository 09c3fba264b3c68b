#!/usr/bin/env bash
# Builds and starts the game. Arguments are passed on to it.
set -euo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh

build_log="$(mktemp)"
trap 'rm -f "$build_log"' EXIT
if ! dotnet build src/Pulp.Desktop -c Release -nologo -v q >"$build_log" 2>&1; then
  grep -E "error" "$build_log" | sort -u >&2 || cat "$build_log" >&2
  echo "Build failed." >&2
  exit 1
fi

game=src/Pulp.Desktop/bin/Release/net10.0/pulp.dll
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "No display found; starting a virtual one (Xvfb) — the window is not visible"
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" "$@"
fi
exec dotnet "$game" "$@"
