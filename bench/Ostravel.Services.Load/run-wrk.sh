#!/usr/bin/env bash
# Load figures with wrk (Debian's package) against the service run alone, then against the bare
# framework on the same machine. Loopback only.   usage: bench/Ostravel.Services.Load/run-wrk.sh [seconds] [connections]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-15}
connections=${2:-64}
threads=4
command -v wrk >/dev/null || { echo "wrk is missing: apt-get install wrk" >&2; exit 2; }
dotnet build -c Release src/Ostravel.Services >/dev/null
dotnet build -c Release bench/Ostravel.Services.Load >/dev/null
data=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$data"' EXIT

rate() { awk '/Requests\/sec/ {print $2}'; }

run() { # name url script
  wrk -t$threads -c"$connections" -d3s -s "bench/Ostravel.Services.Load/wrk/$3.lua" "$2" >/dev/null
  local out; out=$(wrk -t$threads -c"$connections" -d"${seconds}s" --latency -s "bench/Ostravel.Services.Load/wrk/$3.lua" "$2")
  echo "$out" | sed -n '/Latency Distribution/,/Requests\/sec/p' | sed "s/^/  [$1] /" >&2
  echo "$out" | rate
}

wait_for() { for _ in $(seq 1 50); do curl -sf "$1" >/dev/null 2>&1 && return 0; sleep 0.2; done; echo "no answer from $1" >&2; exit 1; }

dotnet src/Ostravel.Services/bin/Release/net10.0/Ostravel.Services.dll --urls http://127.0.0.1:5080 \
  --Store:DataDirectory="$data" --Store:SqliteSynchronous=NORMAL --RateLimit:Permits=100000000 \
  --Logging:LogLevel:Default="${LOG_LEVEL:-Warning}" ${SERVICE_ARGS:-} >"$data/service.log" 2>&1 &
service=$!
wait_for http://127.0.0.1:5080/health
score=$(run "score update" http://127.0.0.1:5080 score)
list=$(run "top-100 list" http://127.0.0.1:5080 list)
kill $service; wait $service 2>/dev/null || true

dotnet bench/Ostravel.Services.Load/bin/Release/net10.0/Ostravel.Services.Load.dll serve-bare --port 5081 >/dev/null 2>&1 &
bare=$!
wait_for http://127.0.0.1:5081/health
floor=$(run "bare framework" http://127.0.0.1:5081 constant)
kill $bare; wait $bare 2>/dev/null || true

awk -v s="$score" -v l="$list" -v f="$floor" 'BEGIN {
  printf "score updates %8.0f/s  (%.1f%% of the bare framework)\n", s, 100 * s / f
  printf "top-100 list  %8.0f/s  (%.1f%% of the bare framework)\n", l, 100 * l / f
  printf "bare framework %7.0f/s\n", f }'
