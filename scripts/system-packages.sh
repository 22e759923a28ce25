#!/usr/bin/env bash
# Installs the system packages that the window and the tests need, if any are missing:
# a virtual X server (and its test extension, with which the window tests press keys), Mesa's OpenGL, the X libraries the window library loads, a font with Japanese,
# and the headless Chromium that draws the web panels.
set -euo pipefail

packages=(xvfb xauth libxtst6 libgl1 libgl1-mesa-dri libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 fontconfig fonts-noto-cjk fonts-dejavu-core chromium-headless-shell)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

echo "Installing system packages: ${missing[*]}" >&2
if [ "$(id -u)" -eq 0 ]; then
  sudo=()
elif command -v sudo >/dev/null 2>&1; then
  sudo=(sudo)
else
  echo "Missing packages and no root rights: install ${missing[*]} and run again." >&2
  exit 1
fi
export DEBIAN_FRONTEND=noninteractive
"${sudo[@]}" apt-get update -q
"${sudo[@]}" apt-get install -y -q --no-install-recommends "${missing[@]}"
