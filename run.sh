#!/usr/bin/env bash
# Builds and starts the game. Needs only the .NET 10 SDK; restores NuGet packages itself.
# Extra arguments go to the game (see --help), e.g. ./run.sh --headless --frames 600
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh
dotnet build src/App -c Release -v quiet -nologo
exec dotnet run --project src/App -c Release --no-build -- "$@"
