# Shared by test.sh and scripts/suite-under-load.sh: runs every test project of the built Release,
# as the suite runs them, and sums up what they said. Sourced from the repository's root.

# A test that hangs fails its project's run, named, instead of holding the suite until CI's own
# limit: when no test has started or ended for this long, the test host is ended and the tests it
# was running are named. No test comes near it (the whole suite takes a few minutes), and no dump
# is taken: the name is what CI needs, and a dump needs tools the machine may lack.
hang_timeout=5min

# Each test project runs on a virtual X server of its own, all at once: a window of one project
# never opens over another's (an uncovered window is drawn again, which a test counting drawn
# frames would see), and a key pressed for one never reaches another's window. -displayfd: the
# server picks a free display and says which once it takes connections. -noreset: the window
# tests open one window after another; a server that resets when the last window closes refuses
# the next one that connects meanwhile.
run_project() {
  local project=$1 out=$2 results=$3 number display pid tries=0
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
  DISPLAY=":$display" dotnet test "$project" -c Release --no-build -nologo -v minimal \
    --blame-hang-timeout "$hang_timeout" --blame-hang-dump-type none \
    --results-directory "$results/$(basename "$project")" >"$out" 2>&1 || code=$?
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  return "$code"
}

# run_test_projects LOG RESULTS [quiet]: runs every project under tests/ at once and appends each
# one's output to LOG, in order (and to standard output unless quiet); RESULTS takes the test
# hosts' own files. Fails when a project failed.
run_test_projects() {
  local log=$1 results=$2 quiet=${3:-} status=0 csproj project i
  local projects=() pids=()
  for csproj in tests/*/*.csproj; do projects+=("$(dirname "$csproj")"); done
  for project in "${projects[@]}"; do
    run_project "$project" "$log.$(basename "$project")" "$results" &
    pids+=($!)
  done
  for i in "${!projects[@]}"; do
    wait "${pids[$i]}" || status=$?
    if [ -n "$quiet" ]; then
      cat "$log.$(basename "${projects[$i]}")" >>"$log"
    else
      tee -a "$log" <"$log.$(basename "${projects[$i]}")"
    fi
    rm -f "$log.$(basename "${projects[$i]}")"
  done
  return "$status"
}

# summarize_tests LOG: one closing line for the whole suite, summed over the test projects. A
# project whose test host was ended (a hang, a crash) prints no count of its own; the tests it
# names as running then count as failed, each named again here.
summarize_tests() {
  awk '/(Passed|Failed)!.*Failed:.*Passed:/ {
         for (i = 1; i <= NF; i++) { g = $i; gsub(",", "", g)
           if ($(i-1) == "Failed:") f += g; if ($(i-1) == "Passed:") p += g; if ($(i-1) == "Skipped:") s += g }
       }
       /^The tests? running when the crash occurred:/ { naming = 1; next }
       naming && NF == 0 { naming = 0; next }
       naming { stopped[++n] = $1; next }
       END {
         printf "Tests: %d passed, %d failed, %d skipped\n", p, f + n, s
         for (i = 1; i <= n; i++) printf "Stopped the run (hung or crashed): %s\n", stopped[i]
       }' "$1"
}
