#!/usr/bin/env bash
# Checks (and as root, installs) what the game and its tests need on Debian 12.
# Silent when everything is already there.
set -euo pipefail
cd "$(dirname "$0")/.."

# MonoGame's DesktopGL package bundles SDL2 and OpenAL Soft, so neither is listed here;
# these are what those bundled libraries and SkiaSharp load from the system.
packages=(
  libicu72          # .NET globalization
  libfontconfig1    # SkiaSharp's font lookup
  fonts-dejavu-core # the UI font
  libgl1 libegl1 libgl1-mesa-dri             # OpenGL for SDL2 (Mesa's software renderer under Xvfb)
  libx11-6 libxext6 libxcursor1 libxi6 libxrandr2  # SDL2's X11 window, cursor and input
  libasound2        # OpenAL Soft's sound output; without it the game runs muted
  xvfb xauth        # virtual display for tests and display-less runs
  xdotool           # scripted input for window tests
  x11-utils         # xprop: the package test reads the window's icon
  zip               # packaging: the Windows and macOS archives
)

if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  cat >&2 <<'MSG'
The .NET 10 SDK is required but was not found.
Install it (see https://learn.microsoft.com/dotnet/core/install/linux-debian), for example:
  wget https://dot.net/v1/dotnet-install.sh && bash dotnet-install.sh --channel 10.0
  export PATH="$HOME/.dotnet:$PATH"
then run this script again.
MSG
  exit 1
fi

if ! command -v dpkg-query >/dev/null 2>&1; then
  echo "setup: not a Debian-based system; make sure the equivalents of these are installed: ${packages[*]}" >&2
  exit 0
fi

missing=()
for p in "${packages[@]}"; do
  if [[ "$(dpkg-query -W -f='${Status}' "$p" 2>/dev/null || true)" != "install ok installed" ]]; then
    missing+=("$p")
  fi
done

if ((${#missing[@]} == 0)); then
  exit 0
fi

if [[ "$(id -u)" -eq 0 ]]; then
  echo "setup: installing ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
else
  echo "Missing packages: ${missing[*]}" >&2
  echo "Install them with:" >&2
  echo "  sudo apt-get install -y ${missing[*]}" >&2
  exit 1
fi
