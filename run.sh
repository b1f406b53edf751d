#!/usr/bin/env bash
# Builds and starts the game. Needs only the .NET 10 SDK; restores NuGet packages itself.
# Extra arguments go to the game (see --help), e.g. ./run.sh --headless --frames 600
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh
# The game is compiled ahead of time for this machine (ReadyToRun), so a launch waits less for the compiler. Where
# the packages that takes cannot be restored (an offline machine), the plain build runs instead.
ready="src/App/bin/Release/ready"
if dotnet publish src/App -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
     -o "$ready" -v quiet -nologo >/dev/null 2>&1; then
  exec dotnet "$ready/Vantorra.dll" "$@"
fi
echo "run: the ahead-of-time build is not available here; starting the plain build." >&2
dotnet build src/App -c Release -v quiet -nologo
exec dotnet run --project src/App -c Release --no-build -- "$@"
