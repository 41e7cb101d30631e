#!/usr/bin/env bash
# Throughput, latency and processor time per request with wrk (Debian's package): each round loads the
# bare framework, then each service given, score updates then top-100 lists, with the shipped settings
# (request log on, written to a file; rate limit off). The server's processor time (user + system, from
# /proc) over the timed run, divided by its requests, moves far less with a busy machine than the rate.
#   usage: bench/Ostravel.Services.Load/run-wrk-processor.sh [seconds] [rounds] [NAME=DIR ...]
#   DIR holds a build of the service (dotnet build -c Release src/Ostravel.Services -o DIR); without
#   one, this tree's is built and loaded as "service".
set -uo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-8}; rounds=${2:-3}; shift 2 2>/dev/null || shift $#
command -v wrk >/dev/null || { echo "wrk is missing: apt-get install wrk" >&2; exit 2; }
lua=bench/Ostravel.Services.Load/wrk
work=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT
dotnet build -c Release bench/Ostravel.Services.Load -o "$work/load" >/dev/null || exit 1
services=("$@")
if [ ${#services[@]} -eq 0 ]; then
  dotnet build -c Release src/Ostravel.Services -o "$work/service" >/dev/null || exit 1
  services=("service=$work/service")
fi
hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
wait_for() { for _ in $(seq 1 100); do curl -sf "$1" >/dev/null 2>&1 && return 0; sleep 0.1; done; echo "no answer from $1" >&2; return 1; }

# name pid url script: one line of figures
run() {
  wrk -t4 -c64 -d2s -s "$lua/$4.lua" "$3" >/dev/null
  local before out after
  before=$(ticks "$2")
  out=$(wrk -t4 -c64 -d"${seconds}s" --latency -s "$lua/$4.lua" "$3")
  after=$(ticks "$2")
  echo "$out" | awk -v name="$1" -v t0="$before" -v t1="$after" -v hz="$hz" -v s="$seconds" -v load="$(cut -d' ' -f1 /proc/loadavg)" '
    / 50%/ {p50 = $2} / 99%/ {p99 = $2} /Requests\/sec/ {rate = $2} /^ +[0-9]+ requests in/ {n = $1} /Non-2xx/ {bad = $NF}
    END { cpu = (t1 - t0) / hz
          printf "%-16s %8.0f/s  p50 %8s  p99 %8s  %5.2f cores  %6.1f us a request  %6.0f/s a core  load %s%s\n",
                 name, rate, p50, p99, cpu / s, cpu / n * 1e6, n / cpu, load, bad ? "  NON-2XX " bad : "" }'
}

for round in $(seq 1 "$rounds"); do
  echo "round $round of $rounds"
  dotnet "$work/load/Ostravel.Services.Load.dll" serve-bare --port 5391 >/dev/null 2>&1 &
  bare=$!
  wait_for http://127.0.0.1:5391/health && run "bare" $bare http://127.0.0.1:5391 constant
  kill $bare; wait $bare 2>/dev/null
  for service in "${services[@]}"; do
    name=${service%%=*}; dir=${service#*=}
    store="$work/store-$name-$round"; mkdir -p "$store"
    RateLimit__Permits=0 Store__DataDirectory="$store" dotnet "$dir/Ostravel.Services.dll" --urls http://127.0.0.1:5392 >"$store/service.log" 2>&1 &
    pid=$!
    if wait_for http://127.0.0.1:5392/health; then
      run "$name score" $pid http://127.0.0.1:5392 score
      run "$name list" $pid http://127.0.0.1:5392 list
    fi
    kill $pid; wait $pid 2>/dev/null
  done
done
