#!/usr/bin/env bash
# Installs the Debian packages the build, the game and its tests need:
# fonts for CJK and Latin text, and Xvfb for the window smoke test.
# Idempotent: does nothing when everything is already there.
set -euo pipefail

packages=(fonts-droid-fallback fonts-dejavu-core xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done

if [ ${#missing[@]} -eq 0 ]; then
  exit 0
fi

SUDO=""
if [ "$(id -u)" -ne 0 ]; then
  SUDO="sudo"
fi

echo "Installing: ${missing[*]}"
$SUDO apt-get update -qq
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}"
