#!/usr/bin/env bash
# Builds everything and runs every test. Needs only the .NET 10 SDK; restores NuGet packages itself.
# On Debian, ./setup.sh first installs Xvfb, GL and a Hangul font when missing (as root or with sudo); with xvfb-run
# present the real window is then opened under Xvfb, draws the showcase for 90 frames and the screenshot is checked.
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh --tests
dotnet restore Vantorra.sln
dotnet build Vantorra.sln -c Release --no-restore
dotnet test Vantorra.sln -c Release --no-build --logger "console;verbosity=minimal"
dotnet run --project src/App -c Release --no-build -- --headless --frames 600 --data-dir "$(mktemp -d)"
if command -v xvfb-run >/dev/null 2>&1; then
  shot="$(mktemp -d)/showcase.png"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/App -c Release --no-build -- \
    --scene Showcase --frames 90 --screenshot "$shot" --data-dir "$(mktemp -d)" 2>/dev/null
  python3 - "$shot" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], 'rb').read()
assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
w, h = struct.unpack('>II', data[16:24])
assert (w, h) == (1280, 720), f'screenshot is {w}x{h}, not 1280x720'
idat, i = b'', 8
while i < len(data):
    n = struct.unpack('>I', data[i:i+4])[0]; kind = data[i+4:i+8]
    if kind == b'IDAT': idat += data[i+8:i+8+n]
    i += 12 + n
raw = zlib.decompress(idat)
assert len(set(raw[::97])) > 8, 'screenshot is a single colour'
print(f'Window smoke test: {sys.argv[1]} is {w}x{h} and not a single colour.')
PY
else
  echo "xvfb-run not found: window smoke test skipped (install xvfb to run it)."
fi
