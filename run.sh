#!/usr/bin/env bash
# Builds the game when needed and starts it in a window. Extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")"
source ./scripts/deps.sh
ensure_runtime_packages

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Chess/Chess.csproj -c Release -nologo -v quiet
exec dotnet src/Chess/bin/Release/net10.0/Chess.dll "$@"
