#!/usr/bin/env bash
# Builds everything and runs every test. Needs only the .NET 10 SDK; restores NuGet packages itself.
set -euo pipefail
cd "$(dirname "$0")"
dotnet restore Vantorra.sln
dotnet build Vantorra.sln -c Release --no-restore
dotnet test Vantorra.sln -c Release --no-build --logger "console;verbosity=minimal"
dotnet run --project src/App -c Release --no-build -- --headless --frames 600 --data-dir "$(mktemp -d)"
