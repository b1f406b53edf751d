#!/usr/bin/env bash
# One-time machine set-up shared by ./run.sh and ./test.sh. On Debian it installs what the window needs (X11 and GL
# libraries, a font with Hangul) and, for the tests, Xvfb, when they are missing and root or sudo without a password
# is available; elsewhere it only says what is missing. It never prompts.
set -uo pipefail
[ "$(uname -s)" = "Linux" ] || exit 0
command -v apt-get >/dev/null 2>&1 || exit 0

lib() { ldconfig -p 2>/dev/null | grep -q "$1" || [ -e "/usr/lib/x86_64-linux-gnu/$1" ] || [ -e "/usr/lib/aarch64-linux-gnu/$1" ]; }
need=()
lib libGL.so.1 || need+=(libgl1 libgl1-mesa-dri)
lib libX11.so.6 || need+=(libx11-6)
lib libXrandr.so.2 || need+=(libxrandr2 libxi6 libxcursor1 libxinerama1)
{ command -v fc-list >/dev/null 2>&1 && fc-list :lang=ko 2>/dev/null | grep -q .; } || need+=(fontconfig fonts-nanum)
if [ "${1:-}" = "--tests" ]; then
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
fi
[ ${#need[@]} -eq 0 ] && exit 0

SUDO=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then SUDO="sudo -n"; else
    echo "setup: missing Debian packages: ${need[*]} (install them as root to get the window and its tests)." >&2
    exit 0
  fi
fi
echo "setup: installing ${need[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq >/dev/null && $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null \
  || echo "setup: could not install ${need[*]}; the window smoke test may be skipped." >&2
exit 0
