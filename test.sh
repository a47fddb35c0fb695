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
trap 'rm -f "$log" "$format_log"' EXIT
status=0

# The code stays as the formatter leaves it: a change it would make fails the run. It only reads
# the sources, so it runs beside the tests rather than before them.
dotnet format Chess.sln --verify-no-changes --no-restore -v quiet >"$format_log" 2>&1 &
format_pid=$!

# Each test project runs on a virtual X server of its own, all at once: a window of one project
# never opens over another's (an uncovered window is drawn again, which a test counting drawn
# frames would see), and a key pressed for one never reaches another's window. -displayfd: the
# server picks a free display and says which once it takes connections. -noreset: the window
# tests open one window after another; a server that resets when the last window closes refuses
# the next one that connects meanwhile.
run_project() {
  local project=$1 out=$2 number display pid tries=0
  number=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -noreset -nolisten tcp 3>"$number" 2>/dev/null &
  pid=$!
  while [ ! -s "$number" ] && kill -0 "$pid" 2>/dev/null && [ "$tries" -lt 200 ]; do
    sleep 0.05
    tries=$((tries + 1))
  done
  display=$(tr -d '[:space:]' <"$number")
  rm -f "$number"
  if [ -z "$display" ]; then
    echo "No virtual X server for $project" >"$out"
    kill "$pid" 2>/dev/null || true
    return 1
  fi
  local code=0
  DISPLAY=":$display" dotnet test "$project" -c Release --no-build -nologo -v minimal >"$out" 2>&1 || code=$?
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  return "$code"
}

projects=()
for csproj in tests/*/*.csproj; do projects+=("$(dirname "$csproj")"); done
pids=()
for project in "${projects[@]}"; do
  run_project "$project" "$log.$(basename "$project")" &
  pids+=($!)
done
for i in "${!projects[@]}"; do
  wait "${pids[$i]}" || status=$?
  cat "$log.$(basename "${projects[$i]}")" | tee -a "$log"
  rm -f "$log.$(basename "${projects[$i]}")"
done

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
