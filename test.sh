#!/usr/bin/env bash
# Installs what the tests need when it is missing, builds everything in Release with warnings as
# errors, and runs every test project (the window tests under a virtual X server).
set -euo pipefail
cd "$(dirname "$0")"
source ./scripts/deps.sh
ensure_system_packages

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build Chess.sln -c Release -warnaserror -nologo -v minimal

log=$(mktemp)
format_log=$(mktemp)
trap 'rm -f "$log" "$format_log"' EXIT
status=0

# The code stays as the formatter leaves it: a change it would make fails the run. It only reads
# the sources, so it runs beside the tests rather than before them.
dotnet format Chess.sln --verify-no-changes --no-restore -v quiet >"$format_log" 2>&1 &
format_pid=$!

# -noreset: the window tests open one window after another; a server that resets when the last
# window closes refuses the next one that connects meanwhile.
xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" \
  dotnet test Chess.sln -c Release --no-build -nologo -v minimal 2>&1 | tee "$log" || status=$?

format_status=0
wait "$format_pid" || format_status=$?
cat "$format_log"
if [ "$format_status" -ne 0 ]; then
  echo "dotnet format would change the code (run: dotnet format Chess.sln)" >&2
  [ "$status" -ne 0 ] || status=$format_status
fi

# One closing line for the whole suite, summed over the test projects.
awk '/(Passed|Failed)!.*Failed:.*Passed:/ {
       for (i = 1; i <= NF; i++) { g = $i; gsub(",", "", g)
         if ($(i-1) == "Failed:") f += g; if ($(i-1) == "Passed:") p += g; if ($(i-1) == "Skipped:") s += g }
     } END { printf "Tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
