#!/usr/bin/env bash
# Runs the README's test command (bash scripts/test.sh) N times in a row and says how many runs passed,
# how long each took, and for the first failed run the test and its message. Each run's output is kept
# in $SOAK_LOGS (default a new folder under /tmp).
#   bash scripts/soak-tests.sh 20
set -uo pipefail
cd "$(dirname "$0")/.."

runs=${1:-10}
if ! [[ "$runs" =~ ^[1-9][0-9]*$ ]]; then
  echo "usage: bash scripts/soak-tests.sh N   (N runs, N >= 1)" >&2
  exit 2
fi
logs=${SOAK_LOGS:-$(mktemp -d /tmp/ludo-soak.XXXXXX)}
mkdir -p "$logs"

# The first failure in one run's output: a failed test with the first line of its message, else the
# test a crashed or hung host was running with the reason given, else the last lines of the output.
first_failure() {
  awk '
    /^  Failed [^ ]/ && !t { t = $2; want = 1; next }
    want && /Error Message:/ { getline; sub(/^ +/, ""); m = $0; want = 0 }
    /The active test run was aborted. Reason:/ && !r { r = $0; sub(/.*Reason: /, "", r) }
    /The test running when the .* occurred:/ { getline; sub(/^ +/, ""); if (!c) c = $0 }
    END {
      if (t) { print t ": " m; exit }
      if (r) { print (c ? c : "(test not named)") ": test host aborted: " r; exit }
      exit 1
    }' "$1" || tail -n 5 "$1"
}

passed=0
first=""
total=0
for i in $(seq 1 "$runs"); do
  log="$logs/run-$i.log"
  start=$(date +%s)
  bash scripts/test.sh >"$log" 2>&1
  rc=$?
  secs=$(( $(date +%s) - start ))
  total=$(( total + secs ))
  summary=$(grep -E '^tests: ' "$log" | tail -n 1)
  if [ "$rc" -eq 0 ]; then
    passed=$(( passed + 1 ))
    echo "run $i/$runs: passed in ${secs} s (${summary:-no closing line})"
  else
    echo "run $i/$runs: FAILED (exit $rc) in ${secs} s (${summary:-no closing line}); output in $log"
    if [ -z "$first" ]; then first="run $i: $(first_failure "$log")"; fi
  fi
done

echo "soak: $passed of $runs passed, $(( total / runs )) s per run on average; logs in $logs"
if [ -n "$first" ]; then
  echo "first failure: $first"
  exit 1
fi
