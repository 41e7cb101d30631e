#!/usr/bin/env bash
# Load figures with wrk (Debian's package) against the service run alone, then against the bare
# framework on the same machine, in rounds; each round's figures are taken together, so that a busy
# machine moves both sides alike, and the medians of the rounds are reported. Loopback only.
#   usage: bench/Ostravel.Services.Load/run-wrk.sh [seconds] [connections] [rounds]
#   BASELINE=DIR  also loads the service built in DIR (a copy of bin/Release/net10.0 of another commit)
#   LOG_LEVEL=Information  request log lines on (written to a file)
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-10}
connections=${2:-64}
rounds=${3:-5}
threads=4
command -v wrk >/dev/null || { echo "wrk is missing: apt-get install wrk" >&2; exit 2; }
dotnet build -c Release src/Ostravel.Services >/dev/null
dotnet build -c Release bench/Ostravel.Services.Load >/dev/null
data=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$data"' EXIT

# name url script -> "requests/s p99-ms" on stdout, wrk's latency table on stderr
run() {
  wrk -t$threads -c"$connections" -d3s -s "bench/Ostravel.Services.Load/wrk/$3.lua" "$2" >/dev/null
  local out; out=$(wrk -t$threads -c"$connections" -d"${seconds}s" --latency -s "bench/Ostravel.Services.Load/wrk/$3.lua" "$2")
  echo "$out" | grep -E " (50|99)%|Requests/sec|Non-2xx|Socket errors" | sed "s/^/  [$1] /" >&2
  echo "$out" | awk '/Requests\/sec/ {r=$2} / 99%/ {p=$2; if (p ~ /us$/) p=(p+0)/1000; else if (p ~ /ms$/) p=p+0; else if (p ~ /s$/) p=(p+0)*1000} END {print r, p}'
}

wait_for() { for _ in $(seq 1 50); do curl -sf "$1" >/dev/null 2>&1 && return 0; sleep 0.2; done; echo "no answer from $1" >&2; exit 1; }

# name dll -> "score-rate score-p99 list-rate list-p99"
service() {
  local store="$data/$1-$round"
  mkdir -p "$store"
  dotnet "$2" --urls http://127.0.0.1:5080 --Store:DataDirectory="$store" --Store:SqliteSynchronous=NORMAL \
    --RateLimit:Permits=100000000 --Logging:LogLevel:Default="${LOG_LEVEL:-Warning}" ${SERVICE_ARGS:-} >"$store/service.log" 2>&1 &
  local pid=$!
  wait_for http://127.0.0.1:5080/health
  local score list
  score=$(run "$1 score update" http://127.0.0.1:5080 score)
  list=$(run "$1 top-100 list" http://127.0.0.1:5080 list)
  kill $pid; wait $pid 2>/dev/null || true
  echo "$score $list"
}

results="$data/results"
for round in $(seq 1 "$rounds"); do
  echo "round $round of $rounds" >&2
  this=$(service service src/Ostravel.Services/bin/Release/net10.0/Ostravel.Services.dll)
  base="- - - -"
  [ -n "${BASELINE:-}" ] && base=$(service baseline "$BASELINE/Ostravel.Services.dll")
  dotnet bench/Ostravel.Services.Load/bin/Release/net10.0/Ostravel.Services.Load.dll serve-bare --port 5081 >/dev/null 2>&1 &
  bare=$!
  wait_for http://127.0.0.1:5081/health
  floor=$(run "bare framework" http://127.0.0.1:5081 constant)
  kill $bare; wait $bare 2>/dev/null || true
  echo "$this $base $floor" >>"$results"
done

# Per round: service score/list, baseline score/list (rate and p99 each), bare rate and p99.
awk -v rounds="$rounds" '
  function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
                                     return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
  { n++; bare[n] = $9; s[n] = $1; sp[n] = $2; l[n] = $3; lp[n] = $4; rs[n] = $1 / $9; rl[n] = $3 / $9
    if ($5 != "-") { hasbase = 1; b[n] = $5; bp[n] = $6; rb[n] = $5 / $9; bl[n] = $7; rbl[n] = $7 / $9 } }
  END {
    printf "medians of %d rounds:\n", n
    printf "  bare framework  %8.0f/s\n", median(bare, n)
    printf "  score updates   %8.0f/s  p99 %6.2f ms  %.3fx the bare framework\n", median(s, n), median(sp, n), median(rs, n)
    printf "  top-100 list    %8.0f/s  p99 %6.2f ms  %.3fx the bare framework\n", median(l, n), median(lp, n), median(rl, n)
    if (hasbase) {
      printf "  baseline score  %8.0f/s  p99 %6.2f ms  %.3fx the bare framework\n", median(b, n), median(bp, n), median(rb, n)
      printf "  baseline list   %8.0f/s             %.3fx the bare framework\n", median(bl, n), median(rbl, n)
    }
  }' "$results"
