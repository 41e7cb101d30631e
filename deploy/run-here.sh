#!/usr/bin/env bash
# Carries out the recipe of deploy/README.md on this machine, with everything throwaway: a PostgreSQL
# cluster of its own in a temporary folder, the schema migrated once, two service instances on one
# database, and a smoke test through both. Leaves nothing running and nothing behind.
#   usage: deploy/run-here.sh
#   OSTRAVEL_SERVICES_DLL=path/to/Ostravel.Services.dll   run that build instead of building Release
set -euo pipefail
cd "$(dirname "$0")/.."

fail() { echo "run-here: $*" >&2; exit 1; }

pg_bin=""
for dir in $(dirname "$(command -v initdb 2>/dev/null || echo /nonexistent/x)") /usr/lib/postgresql/*/bin; do
  if [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ]; then pg_bin=$dir; break; fi
done
[ -n "$pg_bin" ] || { echo "run-here: skipped: no PostgreSQL server binaries (initdb, pg_ctl) found (apt-get install postgresql)"; exit 3; }
psql=$pg_bin/psql
[ -x "$psql" ] || psql=$(command -v psql) || fail "psql is missing (apt-get install postgresql-client)"
command -v curl >/dev/null || fail "curl is missing (apt-get install curl)"

work=$(mktemp -d /tmp/ostravel-deploy.XXXXXX)
chmod 755 "$work"
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  if [ -f "$work/pg/postmaster.pid" ]; then as_pg "$pg_bin/pg_ctl" -D "$work/pg" -m fast -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

# PostgreSQL will not run as root: the cluster belongs to the postgres account then.
as_pg() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

# Below the kernel's range for outgoing connections, so that no client's socket takes it meanwhile.
free_port() {
  local port
  for _ in $(seq 1 100); do
    port=$((20000 + RANDOM % 12000))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then echo "$port"; return; fi
  done
  fail "no free port found"
}

echo "== PostgreSQL: a throwaway cluster ($pg_bin)"
mkdir -p "$work/pg" "$work/socket" "$work/pglog"
[ "$(id -u)" = 0 ] && chown postgres "$work/pg" "$work/socket" "$work/pglog"
as_pg "$pg_bin/initdb" -D "$work/pg" -U postgres --auth=trust -E UTF8 >"$work/initdb.log" 2>&1 || { cat "$work/initdb.log"; fail "initdb failed"; }
# A port found free can still be taken before the server binds it: then another.
for attempt in 1 2 3 4 5; do
  pg_port=$(free_port)
  as_pg "$pg_bin/pg_ctl" -D "$work/pg" -l "$work/pglog/pg.log" -w \
    -o "-p $pg_port -k $work/socket -c listen_addresses=127.0.0.1 -c max_connections=100" start >/dev/null && break
  [ "$attempt" = 5 ] && { cat "$work/pglog/pg.log"; fail "the cluster did not start"; }
done
as_pg "$psql" -h 127.0.0.1 -p "$pg_port" -U postgres -q -c "CREATE ROLE ostravel LOGIN PASSWORD 'throwaway'" \
  -c "CREATE DATABASE ostravel OWNER ostravel" postgres
connection="Host=127.0.0.1;Port=$pg_port;Username=ostravel;Password=throwaway;Database=ostravel;Maximum Pool Size=20"

if [ -n "${OSTRAVEL_SERVICES_DLL:-}" ]; then
  dll=$OSTRAVEL_SERVICES_DLL
else
  echo "== Building the services (Release)"
  dotnet publish src/Ostravel.Services -c Release -o "$work/app" >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; fail "publish failed"; }
  dll=$work/app/Ostravel.Services.dll
fi
[ -f "$dll" ] || fail "no service build at $dll"

echo "== Migrating once"
dotnet "$dll" migrate --Store:ConnectionString="$connection"

echo "== An admin key for the console"
key_output=$(dotnet "$dll" admin-key)
admin_key=$(echo "$key_output" | sed -n 2p | tr -d ' ')
admin_hash=$(echo "$key_output" | sed -n "s/^ *Admin__KeyHash='\(.*\)'$/\1/p")
[ -n "$admin_key" ] && [ -n "$admin_hash" ] || fail "admin-key printed no key"

echo "== Two instances on one database"
# Each instance takes a free port of its own choosing and says which in its log.
urls=()
for name in a b; do
  Admin__KeyHash="$admin_hash" Store__ConnectionString="$connection" \
    dotnet "$dll" --urls "http://127.0.0.1:0" --Logging:LogLevel:Default=Warning --Logging:LogLevel:Microsoft.Hosting.Lifetime=Information \
    >"$work/instance-$name.log" 2>&1 &
  pids+=($!)
done
for name in a b; do
  url=""
  for _ in $(seq 1 150); do
    url=$(sed -n 's/.*Now listening on: \(http:[^ ]*\).*/\1/p' "$work/instance-$name.log" | head -1)
    [ -n "$url" ] && break
    sleep 0.2
  done
  [ -n "$url" ] || { cat "$work/instance-$name.log"; fail "instance $name did not start"; }
  urls+=("$url")
done
for url in "${urls[@]}"; do
  for _ in $(seq 1 100); do curl -sf "$url/ready" >/dev/null 2>&1 && break; sleep 0.2; done
  [ "$(curl -s "$url/ready")" = "ready" ] || { cat "$work"/instance-*.log; fail "$url is not ready"; }
  echo "   $url ready"
done
a=${urls[0]}; b=${urls[1]}

echo "== Smoke test through both"
post() { curl -s -X POST -H 'Content-Type: application/x-www-form-urlencoded' --data "$2" "$1/anonleader/v2.php"; }
expect() { [ "$2" = "$3" ] || fail "$1: expected \"$3\", got \"$2\""; echo "   ok: $1"; }

expect "registration on a" "$(post "$a" 'playerid=40213&newnickname=Budi&gamename=vintarosk&gamedata=%7B%7D')" "Budi"
expect "registration on b" "$(post "$b" 'playerid=66666&initialscore=99999&newnickname=Cheater&gamename=vintarosk&gamedata=%7B%7D')" "Cheater"
expect "score update on b" "$(post "$b" 'playerupdate=40213&score=120&gamename=vintarosk&gamedata=%7B%7D')" "ok 120"
expect "lower score on a" "$(post "$a" 'playerupdate=40213&score=80&gamename=vintarosk&gamedata=%7B%7D')" "ok 120"
expect "list on a" "$(post "$a" 'playerid=1&loadplayers=vintarosk')" ",Cheater,99999,66666@,Budi,120,40213"
expect "list on b" "$(post "$b" 'playerid=1&loadplayers=vintarosk')" ",Cheater,99999,66666@,Budi,120,40213"
feed_a=$(curl -s -X POST --data 'tag=yalvo' "$a/treskel/treskeladovrin.php" | grep -o '#' | wc -l)
feed_b=$(curl -s -X POST --data 'tag=yalvo' "$b/treskel/treskeladovrin.php" | grep -o '#' | wc -l)
expect "one seed of three ads, seen from both" "$feed_a $feed_b" "6 6"
expect "heartbeat on a" "$(curl -s "$a/index.php?property=track-1")" "ok"

# The console: signed in on a, the session is good on b as well (the store keeps it), and hiding the
# cheater there takes them off both instances' lists.
jar=$work/cookies
form_token() { sed -n 's/.*name="_csrf" value="\([^"]*\)".*/\1/p' | head -1; }
token=$(curl -s -c "$jar" -b "$jar" "$a/admin/sign-in" | form_token)
status=$(curl -s -o /dev/null -w '%{http_code}' -c "$jar" -b "$jar" --data-urlencode "_csrf=$token" --data-urlencode "key=$admin_key" "$a/admin/sign-in")
expect "console sign-in on a" "$status" "302"
token=$(curl -s -c "$jar" -b "$jar" "$b/admin/boards" | form_token)
[ -n "$token" ] || fail "the session made on a is not good on b"
echo "   ok: the session made on a is good on b"
status=$(curl -s -o /dev/null -w '%{http_code}' -c "$jar" -b "$jar" --data-urlencode "_csrf=$token" \
  --data-urlencode "game=vintarosk" --data-urlencode "player=66666" "$b/admin/players/hide")
expect "hide through b's console" "$status" "302"
expect "list on a after hiding" "$(post "$a" 'playerid=1&loadplayers=vintarosk')" ",Budi,120,40213"
status=$(curl -s -o /dev/null -w '%{http_code}' -b "$jar" --data-urlencode "game=vintarosk" --data-urlencode "player=40213" "$a/admin/players/hide")
expect "a form without its token is refused" "$status" "403"
expect "week's board on b" "$(curl -s "$b/api/boards/vintarosk/top?period=week" | grep -o '"playerId":"[^"]*"' | tr '\n' ' ')" '"playerId":"40213" '
expect "list requests in a's metrics" "$(curl -s "$a/metrics" | sed -n 's/^ostravel_requests_total{kind="list",status="200"} //p')" "2"
expect "list requests in b's metrics" "$(curl -s "$b/metrics" | sed -n 's/^ostravel_requests_total{kind="list",status="200"} //p')" "1"

# One instance gone: the other goes on with the same data.
kill "${pids[0]}"; wait "${pids[0]}" 2>/dev/null || true
expect "list on b with a stopped" "$(post "$b" 'playerid=1&loadplayers=vintarosk')" ",Budi,120,40213"

echo "smoke test passed: two instances on one PostgreSQL database"
