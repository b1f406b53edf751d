#!/usr/bin/env bash
# Builds and starts the game. Needs only the .NET 10 SDK; restores NuGet packages itself.
# Extra arguments go to the game (see --help), e.g. ./run.sh --headless --frames 600
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh
# The game is compiled ahead of time for this machine (ReadyToRun), so a launch waits less for the compiler. It is
# compiled together with the runtime's own libraries into one image and carries that runtime with it: the list,
# dictionary and sort code the game uses over its own types can only be compiled ahead inside one image with the
# library code (compiled apart, each first use of one in a battle would wait for the compiler). Where the packages
# that takes cannot be restored (an offline machine), the plain build runs instead.
ready="src/App/bin/Release/ready"
image="$ready/Vantorra.r2r.dll"
if [ ! -e "$image" ] || [ -n "$(find src \( -name bin -o -name obj \) -prune -o \( -name '*.cs' -o -name '*.csproj' \) -newer "$image" -print -quit)" ]; then
  # Its first compiling, and the one after a change to the code, takes a minute or so.
  echo "run: compiling the game ahead of time for this machine (a minute or so)." >&2
fi
if dotnet publish src/App -c Release --use-current-runtime --self-contained true -p:PublishReadyToRun=true \
     -p:PublishReadyToRunComposite=true -o "$ready" -v quiet -nologo >/dev/null 2>&1; then
  exec "$ready/Vantorra" "$@"
fi
echo "run: the ahead-of-time build is not available here; starting the plain build." >&2
dotnet build src/App -c Release -v quiet -nologo
exec dotnet run --project src/App -c Release --no-build -- "$@"
