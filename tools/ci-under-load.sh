#!/usr/bin/env bash
# Runs the CI check (.ci/run) several times in a row while the machine is kept busy beside it: as many CPU-bound
# processes as cores, started here and stopped when the runs end (or this script is stopped), each bounded in time.
#   tools/ci-under-load.sh [RUNS] [--idle]
# RUNS defaults to 10; --idle runs without the load, for the time the suite takes on a quiet machine. Stops at the
# first failing run. Each run's output is kept in a folder named at the end; CI_LOAD_LIMIT (seconds, default 7200)
# bounds the whole.
set -uo pipefail
cd "$(dirname "$0")/.."

runs=10
idle=false
for arg in "$@"; do
  case "$arg" in
    --idle) idle=true ;;
    ''|*[!0-9]*) echo "usage: $0 [RUNS] [--idle]" >&2; exit 2 ;;
    *) runs=$arg ;;
  esac
done
limit=${CI_LOAD_LIMIT:-7200}
logs=$(mktemp -d "${TMPDIR:-/tmp}/ci-under-load.XXXXXX")
deadline=$(( $(date +%s) + limit ))

load=()
stop_load() {
  for p in "${load[@]}"; do kill "$p" 2>/dev/null; done
  for p in "${load[@]}"; do wait "$p" 2>/dev/null; done
  load=()
}
trap stop_load EXIT
trap 'stop_load; exit 130' INT TERM

if ! $idle; then
  cores=$(nproc)
  # timeout ends each spinner by itself even if this script is killed outright.
  for ((i = 0; i < cores; i++)); do
    timeout "$limit" sh -c 'while :; do :; done' &
    load+=($!)
  done
  echo "load: $cores CPU-bound processes"
fi

passed=0
total_start=$(date +%s)
for ((run = 1; run <= runs; run++)); do
  left=$(( deadline - $(date +%s) ))
  if (( left <= 0 )); then echo "out of time after $passed runs"; break; fi
  start=$(date +%s)
  timeout "$left" bash .ci/run >"$logs/run-$run.log" 2>&1
  code=$?
  took=$(( $(date +%s) - start ))
  load_avg=$(cut -d' ' -f1 /proc/loadavg 2>/dev/null || echo "?")
  if (( code == 0 )); then
    passed=$((passed + 1))
    echo "run $run: passed in ${took} s (load $load_avg)"
  else
    echo "run $run: FAILED (exit $code) after ${took} s (load $load_avg); see $logs/run-$run.log"
    grep -E "^\s+Failed |\[FAIL\]" "$logs/run-$run.log" | head -20
    break
  fi
done
echo "$passed of $runs runs passed in $(( $(date +%s) - total_start )) s$($idle && echo ' (idle)' || echo ' (under load)'); logs in $logs"
(( passed == runs ))
