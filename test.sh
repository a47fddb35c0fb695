#!/usr/bin/env bash
# Installs what the tests need when it is missing, builds everything in Release with warnings as
# errors, and runs every test project (each under a virtual X server of its own).
set -euo pipefail
cd "$(dirname "$0")"
source ./scripts/deps.sh
ensure_system_packages

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build Chess.sln -c Release -warnaserror -nologo -v minimal

log=$(mktemp)
format_log=$(mktemp)
results=$(mktemp -d)
trap 'rm -rf "$log" "$format_log" "$results"' EXIT
status=0

# The code stays as the formatter leaves it: a change it would make fails the run. It only reads
# the sources, so it runs beside the tests rather than before them.
dotnet format Chess.sln --verify-no-changes --no-restore -v quiet >"$format_log" 2>&1 &
format_pid=$!

source ./scripts/test-projects.sh
run_test_projects "$log" "$results" || status=$?

format_status=0
wait "$format_pid" || format_status=$?
cat "$format_log"
if [ "$format_status" -ne 0 ]; then
  echo "dotnet format would change the code (run: dotnet format Chess.sln)" >&2
  [ "$status" -ne 0 ] || status=$format_status
fi

summarize_tests "$log"
exit "$status"
