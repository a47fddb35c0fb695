#!/usr/bin/env bash
# Builds the game when needed and starts it in a window. Extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")"
source ./scripts/deps.sh
ensure_runtime_packages

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
# Published ahead of time (ReadyToRun): the window opens on code that is already compiled.
out=src/Chess/bin/Release/game
game=$out/Chess.dll

# Up to date when the built game is newer than every source and build file it comes from
# (a cheap check; any change, an added or a deleted file's folder included, rebuilds).
stale() {
  [ -f "$game" ] || return 0
  [ -n "$(find src Directory.Build.props Directory.Packages.props LibraryList.targets \
      \( -name bin -o -name obj \) -prune -o -newer "$game" -print -quit 2>/dev/null)" ]
}
if stale; then
  dotnet publish src/Chess/Chess.csproj -c Release --use-current-runtime --self-contained false \
    -p:PublishReadyToRun=true -o "$out" -nologo -v quiet
  # A build that had nothing to do leaves the game's time as it was: mark it checked.
  touch "$game"
fi
exec dotnet "$game" "$@"
