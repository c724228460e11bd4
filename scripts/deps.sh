#!/usr/bin/env bash
# Installs what the project needs from Debian's packages, only when something is missing:
# fonts for CJK and Latin text, Xvfb and Mesa GL for the window and its smoke test, xdotool for the window
# tests' clicks through the display's own pointer, openssl for the
# hot-fix test that checks a signature made outside the project, python3 for the test that runs the placeholder
# sound script.
set -euo pipefail

need=()
have_pkg() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
for p in fonts-droid-fallback fonts-dejavu-core xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri xdotool openssl dbus-daemon python3; do
  have_pkg "$p" || need+=("$p")
done

if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK is required (dotnet on PATH)" >&2
  exit 1
fi
