#!/usr/bin/env bash
# The kill test: plays the game headless from a script (docs/runs/first-run.script) over one
# data folder, kills it (SIGKILL) at a random moment, and checks what is on disk before the next
# run starts:
#   - no file is torn: preferences.dat, when there, is whole (its end line counts and checks
#     every entry, as the game checks it);
#   - no progress is lost beyond the last completed save: the save the next run will open is
#     the last one the killed run logged ("Saved preferences.dat: end N CHECK"), or one it
#     completed after that line (killed between the rename and the log line).
# Then the next run plays on from there. Prints the figures and exits 1 when a file was torn or
# a save lost.
#
#   bash tests/kill-test.sh [RUNS=300] [SEED=16] [FROM_MS=200] [TO_MS=2200]
# (a scripted run lasts about 1.5 s on the null backend; the kill lands anywhere from the start-up
# to after its end)
set -uo pipefail
cd "$(dirname "$0")/.."

runs=${1:-300}
RANDOM=${2:-16}
from_ms=${3:-200}
to_ms=${4:-2200}

dotnet build src/Zubo -c Release -v quiet -nologo >/dev/null || { echo "build failed"; exit 2; }
game=(dotnet src/Zubo/bin/Release/net10.0/zubo.dll --headless --script docs/runs/first-run.script)
data=$(mktemp -d -t zubo-kill-XXXXXX)
log=$(mktemp -t zubo-kill-log-XXXXXX)
file=$data/preferences.dat
trap 'rm -rf "$data" "$log"' EXIT

# The file's end line when the file is whole, else nothing.
whole_end() {
  local f=$1
  [ -f "$f" ] || return 1
  [ "$(head -n1 "$f")" = "zubo-preferences 1" ] || return 1
  local end count check lines
  end=$(tail -n1 "$f")
  read -r _ count check <<<"$end"
  lines=$(sed '1d;$d' "$f")
  [ "$(printf '%s' "$lines" | grep -c '')" = "$count" ] || return 1
  [ "$( (printf '%s' "$lines"; [ -n "$lines" ] && printf '\n') | sha256sum | cut -c1-16)" = "$check" ] || return 1
  echo "$end"
}

# The save the game will open: the file if whole; after a kill between the two renames, the
# temporary file of the interrupted save when whole, else the backup.
next_opened() {
  whole_end "$file" && return
  [ -f "$file" ] && return 1
  whole_end "$file.tmp" && return
  whole_end "$file.bak"
}

torn=0 lost=0 finished=0 saves=0 mid_save=0 unlogged=0 between_renames=0
previous=""
for ((i = 1; i <= runs; i++)); do
  "${game[@]}" --data-dir "$data" >"$log" 2>&1 &
  pid=$!
  ms=$((from_ms + (RANDOM * 32768 + RANDOM) % (to_ms - from_ms)))
  sleep "$((ms / 1000)).$(printf '%03d' $((ms % 1000)))"
  if kill -0 "$pid" 2>/dev/null; then kill -KILL "$pid" 2>/dev/null; else finished=$((finished + 1)); fi
  wait "$pid" 2>/dev/null

  mapfile -t logged < <(grep -o 'Saved preferences.dat: end .*' "$log" | sed 's/^Saved preferences.dat: //')
  saves=$((saves + ${#logged[@]}))
  [ -f "$file.tmp" ] && mid_save=$((mid_save + 1))
  [ ! -f "$file" ] && [ -f "$file.bak" ] && between_renames=$((between_renames + 1))
  if [ -f "$file" ] && ! whole_end "$file" >/dev/null; then
    torn=$((torn + 1))
    echo "run $i: preferences.dat is torn"
  fi
  opened=$(next_opened) || opened=""
  last=""
  [ ${#logged[@]} -gt 0 ] && last=${logged[-1]}
  if [ -n "$last" ] && [ "$opened" != "$last" ]; then
    if printf '%s\n' "${logged[@]}" "$previous" | grep -qxF -- "$opened"; then
      lost=$((lost + 1))
      echo "run $i: the next run opens '$opened', older than the last completed save '$last'"
    else
      unlogged=$((unlogged + 1))
    fi
  elif [ -z "$last" ] && [ -n "$previous" ] && [ "$opened" != "$previous" ]; then
    unlogged=$((unlogged + 1))
  fi
  previous=$opened
done

echo "kill test: $runs runs over one data folder ($((runs - finished)) killed at a random moment ${from_ms}-${to_ms} ms after starting, $finished ended first)"
echo "  saves completed and logged: $saves; kills inside a save (temporary file left): $mid_save, between its renames: $between_renames"
echo "  saves completed after the last log line of a killed run: $unlogged"
echo "  files torn: $torn; saves lost: $lost"
echo "  the data folder at the end: $(next_opened)"
[ "$torn" -eq 0 ] && [ "$lost" -eq 0 ]
