#!/usr/bin/env bash
# Memory over a long session of play: the real game under Xvfb runs a generated script of
# single-player games (a few real moves against the engine, then a resignation or a mate, back
# home, the next game) with a turn of the window every few games, and the resident set size of
# the game is sampled from /proc every interval. Prints the curve and the growth after warm-up.
#
#   scripts/memsoak.sh [minutes=60] [warm-up minutes=10] [sample seconds=60] [games per turn=3] [size=540x960]
#
# The built game is copied to a temporary folder first, so a rebuild during the run does not
# touch the running game. The game logs its managed-heap figures with CHESS_MEMLOG=1 (see the log
# file printed at the end).
set -euo pipefail
# A copy of this script run from elsewhere (so edits cannot touch a run) names the repo in MEMSOAK_REPO.
cd "${MEMSOAK_REPO:-$(dirname "$0")/..}"

minutes=${1:-60}
warm=${2:-10}
every=${3:-60}
per_turn=${4:-3}
size=${5:-540x960}

source ./scripts/deps.sh
ensure_runtime_packages
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Chess/Chess.csproj -c Release -nologo -v quiet >/dev/null

work=$(mktemp -d /tmp/memsoak.XXXXXX)
mkdir -p "$work/game" "$work/data"
find src/Chess/bin/Release/net10.0 -maxdepth 1 -type f -exec cp {} "$work/game/" \;
mkdir -p "$work/game/runtimes"
cp -r src/Chess/bin/Release/net10.0/runtimes/linux-x64 "$work/game/runtimes/"
cp -r resources "$work/game/resources"

# The tour's first-start offer counts as made (the home screen opens on its buttons) and the
# view follows the window's shape, so a turn switches between the flat and the 3D board; the
# rating prompt counts as answered.
printf '{"First_Guide": {"int": 1}, "FirstEnterGame": {"int": 1}, "View": {"int": 0}, "HasRate": {"int": 1}}' >"$work/data/store.json"

script="$work/script.txt"
turn_after() { # a turn of the window every per_turn games, while no popup is pending
  if (($1 % per_turn == per_turn - 1)); then
    echo "turn"
    echo "wait 30"
  fi
}
# Two games: a mate in one with a new game from its popup, then a few real moves and a resignation.
games() {
  echo "click SingleBtn"
  echo "wait 40"
  echo "click PlayBtn"
  echo "wait 30"
  echo "board wait"
  turn_after "$1"
  # A mate in one: the victory popup, then a new game from it.
  echo "board fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1"
  echo "wait 5"
  echo "board click a1 a8"
  echo "board wait"
  echo "wait 90"
  echo "click replay"
  echo "wait 40"
  echo "board wait"
  # A few real moves against the engine, then a resignation and back home.
  echo "board click e2 e4"
  echo "board wait"
  turn_after $(($1 + 1))
  echo "board click g1 f3"
  echo "board wait"
  echo "board click f1 c4"
  echo "board wait"
  echo "click ResignBtn"
  echo "wait 30"
  echo "click yesBtn"
  echo "wait 60"
  echo "click menu"
  echo "wait 60"
}
{
  # The day's bonus opens on the home screen at the start; back closes it.
  echo "wait 60"
  echo "back"
  echo "wait 30"
  echo "expect Home active"
} >"$script"
# As many games as the game reads in one script (a two-game block takes some 10 s, so the script
# lasts hours); the run is stopped when the time is up.
cap=$((1024 * 1024))
bytes=$(stat -c %s "$script")
tail_line="quit"
games_in_script=0
while :; do
  block=$(games "$games_in_script")$'\n'
  if ((bytes + ${#block} + ${#tail_line} + 1 > cap)); then
    break
  fi
  printf '%s' "$block" >>"$script"
  bytes=$((bytes + ${#block}))
  games_in_script=$((games_in_script + 2))
done
echo "$tail_line" >>"$script"

log="$work/game.log"
(
  cd "$work"
  CHESS_AD_MODE=never CHESS_MEMLOG=1 exec xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" \
    dotnet "$work/game/Chess.dll" --script "$script" --size "$size" --data "$work/data" --fps "${FPS:-60}"
) >"$log" 2>&1 &
runner=$!

# The game is the dotnet process whose command line names the copied game (not xvfb-run's shell).
pid=""
for _ in $(seq 1 120); do
  for p in $(pgrep -f "$work/game/Chess.dll" || true); do
    if [ "$(cat "/proc/$p/comm" 2>/dev/null)" = dotnet ]; then
      pid=$p
    fi
  done
  [ -n "$pid" ] && break
  sleep 0.5
done
if [ -z "$pid" ]; then
  echo "the game did not start; log: $log" >&2
  cat "$log" >&2
  exit 1
fi

echo "minute  rss_mb  (game pid $pid, script $script: $games_in_script games, $(stat -c %s "$script") bytes)"
base=""
after=()
start=$(date +%s)
end=$((start + minutes * 60))
while [ "$(date +%s)" -lt "$end" ] && kill -0 "$pid" 2>/dev/null; do
  sleep "$every"
  kill -0 "$pid" 2>/dev/null || break
  kb=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status")
  now=$(($(date +%s) - start))
  mb=$(awk -v k="$kb" 'BEGIN {printf "%.1f", k / 1024}')
  printf '%6.1f  %6s\n' "$(awk -v s="$now" 'BEGIN {print s / 60}')" "$mb"
  if [ "$now" -ge $((warm * 60)) ]; then
    after+=("$mb")
  fi
  if [ -z "$base" ] && [ "$now" -ge $((warm * 60)) ]; then
    base=$mb
  fi
  last=$mb
done

if kill -0 "$pid" 2>/dev/null; then
  kill "$pid"
  wait "$runner" 2>/dev/null || true
else
  echo "the game ended before the time was up (exit $(wait "$runner"; echo $?)); log: $log" >&2
fi
if [ -n "$base" ]; then
  awk -v a="$base" -v b="$last" -v w="$warm" 'BEGIN {printf "after %d min: %.1f MB -> %.1f MB at the end: %+.1f MB\n", w, a, b, b - a}'
  # The resident set swings by some 20 MB as the collector compacts; the medians of the first and
  # the last five samples after warm-up show the trend.
  first=$(printf '%s\n' "${after[@]}" | head -5 | sort -n | sed -n 3p)
  final=$(printf '%s\n' "${after[@]}" | tail -5 | sort -n | sed -n 3p)
  if [ "${#after[@]}" -ge 10 ]; then
    awk -v a="$first" -v b="$final" 'BEGIN {printf "median of the first 5 samples after warm-up %.1f MB, of the last 5 %.1f MB: %+.1f MB\n", a, b, b - a}'
  fi
fi
played=$(grep -A1 '"Game_Played_Single"' "$work/data/store.json" 2>/dev/null | grep -o '[0-9]\+' | tail -1 || true)
echo "games played: ${played:-?}"
echo "first and last memory log lines:"
grep "memlog" "$log" | sed -n '1p;$p' || true
echo "log: $log"
