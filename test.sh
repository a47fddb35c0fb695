#!/usr/bin/env bash
# Installs what the tests need when it is missing, builds everything in Release with warnings as
# errors, and runs every test project (the window tests under a virtual X server).
set -euo pipefail
cd "$(dirname "$0")"
source ./scripts/deps.sh
ensure_system_packages

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build Chess.sln -c Release -warnaserror -nologo -v minimal
# The code stays as the formatter leaves it: a change it would make fails the run.
dotnet format Chess.sln --verify-no-changes --no-restore -v quiet

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
# -noreset: the window tests open one window after another; a server that resets when the last
# window closes refuses the next one that connects meanwhile.
xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" \
  dotnet test Chess.sln -c Release --no-build -nologo -v minimal 2>&1 | tee "$log" || status=$?

# One closing line for the whole suite, summed over the test projects.
awk '/(Passed|Failed)!.*Failed:.*Passed:/ {
       for (i = 1; i <= NF; i++) { g = $i; gsub(",", "", g)
         if ($(i-1) == "Failed:") f += g; if ($(i-1) == "Passed:") p += g; if ($(i-1) == "Skipped:") s += g }
     } END { printf "Tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
