#!/usr/bin/env bash
# Usage: scripts/suite-under-load.sh N
# Runs the test projects N times, as test.sh does, beside two busy loops per core (CI shares its
# machine: a test that holds only on an idle one fails there), and prints each run's result. The
# Release is built once, before the load starts. Exits non-zero when a run failed; the output of
# each failed run is kept, and its path printed.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${1:-}
if ! [[ "$runs" =~ ^[1-9][0-9]*$ ]]; then
  echo "Usage: $0 N (the number of runs, at least 1)" >&2
  exit 2
fi

source ./scripts/deps.sh
ensure_system_packages
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build Chess.sln -c Release -warnaserror -nologo -v minimal
source ./scripts/test-projects.sh

work=$(mktemp -d)
loops=()
stop() {
  local pid
  for pid in "${loops[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
  for pid in "${loops[@]}"; do
    wait "$pid" 2>/dev/null || true
  done
  rm -rf "$work"
}
trap stop EXIT
trap 'exit 130' INT TERM

cores=$(nproc)
for ((i = 0; i < 2 * cores; i++)); do
  sh -c 'while :; do :; done' &
  loops+=($!)
done
echo "Load: ${#loops[@]} busy loops on $cores cores"

failed=0
for ((run = 1; run <= runs; run++)); do
  log="$work/run-$run.log"
  : >"$log"
  started=$SECONDS
  code=0
  run_test_projects "$log" "$work/results-$run" quiet || code=$?
  summary=$(summarize_tests "$log")
  echo "Run $run of $runs ($((SECONDS - started)) s, load $(cut -d' ' -f1 /proc/loadavg)): ${summary%%$'\n'*}"
  grep -E '^(Passed|Failed)!' "$log" | sed 's/^/  /' || true
  if [ "$code" -ne 0 ]; then
    failed=$((failed + 1))
    { grep -E '^\s+Failed ' "$log" || true; grep '^Stopped the run' <<<"$summary" || true; } | sed 's/^ */  /'
    kept=$(mktemp --suffix=".suite-run-$run.log")
    cp "$log" "$kept"
    echo "  the run's output: $kept"
  fi
done

echo "$((runs - failed)) of $runs runs passed"
[ "$failed" -eq 0 ]
