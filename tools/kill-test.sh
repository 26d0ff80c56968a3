#!/usr/bin/env bash
# Kill test of the save files: a save loop in a child process is killed with SIGKILL at a random
# moment, then the next start checks every file. Repeated RUNS times (300 by default).
#
#   tools/kill-test.sh [RUNS] [FOLDER]
#
# Prints one line per kill and a summary; exits non-zero if any start found an unreadable file,
# a pair of files from two different saves, or a temporary file left over.
set -euo pipefail

runs=${1:-300}
folder=${2:-$(mktemp -d "${TMPDIR:-/tmp}/greyhalls-kill-XXXXXX")}
here=$(cd "$(dirname "$0")" && pwd)
project="$here/Greyhalls.KillTest/Greyhalls.KillTest.csproj"

dotnet build "$project" -c Release -o "$folder/.bin" >/dev/null
tool="$folder/.bin/Greyhalls.KillTest"
data="$folder/data"
mkdir -p "$data"
log="$folder/kills.log"
: >"$log"

failed=0
for ((i = 1; i <= runs; i++)); do
    "$tool" loop "$data" 2>>"$folder/loop-errors.log" &
    pid=$!
    # The loop starts in about a tenth of a second; the kill lands anywhere in the half second after.
    sleep "0.$(printf '%03d' $((100 + RANDOM % 500)))"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    if ! "$tool" check "$data" >>"$log"; then
        failed=$((failed + 1))
    fi
done

kills=$(wc -l <"$log")
bad=$(grep -vc ' problems=0$' "$log" || true)
with_tmp=$(grep -c 'temporaries=[1-9]' "$log" || true)
with_record=$(grep -c 'record=1' "$log" || true)
last=$(tail -n 1 "$log" | sed -E 's/^save=([0-9]+|none).*/\1/')
echo "kills: $kills; saves reached: $last; kills that left temporary files: $with_tmp;" \
     "kills inside a commit (record present): $with_record; starts with a fault: $bad"
echo "log: $log"
[[ $failed -eq 0 ]]
