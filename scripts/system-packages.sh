#!/usr/bin/env bash
# Installs the system packages that the window and the tests need, if any are missing:
# a virtual X server (and its test extension, with which the window tests press keys, and its damage extension, by which they see frames), Mesa's OpenGL, the X libraries the window library loads, a font with Japanese,
# the headless Chromium that draws the web panels, and Python for the source checks and the control client's example.
set -euo pipefail

packages=(xvfb xauth libxtst6 libxdamage1 libgl1 libgl1-mesa-dri libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 fontconfig fonts-noto-cjk fonts-dejavu-core chromium-headless-shell python3)

# dpkg's own record says what is on disk. Its last word is the package's state: held packages read
# "hold ok installed", and a package that another apt run is upgrading right now is briefly unpacked or
# half-configured, with its files still in place.
present() {
  local status
  status="$(dpkg-query -W -f='${Status}' "$1" 2>/dev/null)" || return 1
  case "${status##* }" in
    installed|triggers-pending|triggers-awaited|half-configured|unpacked) return 0 ;;
    *) return 1 ;;
  esac
}

missing=()
for p in "${packages[@]}"; do
  present "$p" || missing+=("$p")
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
# Another apt or dpkg run may hold the lock: wait for it (up to five minutes) instead of failing.
wait_lock=(-o DPkg::Lock::Timeout=300)
"${sudo[@]}" apt-get "${wait_lock[@]}" update -q >&2
"${sudo[@]}" apt-get "${wait_lock[@]}" install -y -q --no-install-recommends "${missing[@]}" >&2
