#!/usr/bin/env bash
# One, two and three server instances on one PostgreSQL database behind HAProxy (Debian's package,
# installed here when run as root), measured side by side in one run with wrk on loopback:
# GET /version, POST /trash and PUT /info for many players, through the balancer, and the write
# batches the instances committed a second during each case. The schema is its own in the database SEASWEEP_TEST_PG names,
# dropped at the end.
#   bench/server-instances.sh [seconds per case, default 5] [connections, default 96]
# MARKDOWN=file also writes the table as markdown.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/need.sh
need_dotnet || exit 1
need_packages wrk haproxy curl jq openssl postgresql-client || exit 1

SECONDS_PER_CASE="${1:-5}"
CONNECTIONS="${2:-96}"
THREADS=4
MANY=128
HERE="$PWD/bench/Wrk"
. bench/lib/server-bench.sh
bench_setup instances
[[ -n "${SEASWEEP_TEST_PG:-}" ]] || { echo "several instances need PostgreSQL: set SEASWEEP_TEST_PG" >&2; exit 1; }
LOAD_BEFORE="$(cut -d' ' -f1-3 /proc/loadavg)"

schema="instances_$(date +%s)_$RANDOM"
pg_host="$(sed -n 's/.*Host=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
pg_port="$(sed -n 's/.*Port=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
pg_db="$(sed -n 's/.*Database=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
pg_user="$(sed -n 's/.*Username=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
export PGPASSWORD="$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
psql_run() { psql -qAt -h "$pg_host" -p "${pg_port:-5432}" -U "$pg_user" -d "$pg_db" -c "$1"; }
psql_run "CREATE SCHEMA \"$schema\"" >&2
trap 'cleanup; psql_run "DROP SCHEMA IF EXISTS \"$schema\" CASCADE" >/dev/null 2>&1 || true' EXIT
PG="$SEASWEEP_TEST_PG;Search Path=$schema"

# serve NAME -> prints the base URL
serve() {
  start_server "$1" SeaSweep__Database__Provider=postgres SeaSweep__Database__ConnectionString="$PG" \
    SeaSweep__Database__MaxPoolSize=20 SeaSweep__Network__TrustedProxies__0=127.0.0.1
}

# balancer N PORT: HAProxy on PORT over the first N instances -> prints its URL
balancer() {
  local n="$1" port="$2" cfg="$WORK/haproxy-$1.cfg"
  {
    printf 'global\n  maxconn 4096\ndefaults\n  mode http\n  timeout connect 2s\n  timeout client 60s\n  timeout server 60s\n'
    printf 'frontend game\n  bind 127.0.0.1:%s\n  option forwardfor\n  default_backend instances\n' "$port"
    printf 'backend instances\n  balance roundrobin\n  option httpchk GET /health\n'
    for i in $(seq 1 "$n"); do printf '  server i%d %s check\n' "$i" "${INSTANCES[$((i - 1))]#http://}"; done
  } >"$cfg"
  haproxy -db -f "$cfg" >"$WORK/haproxy-$n.log" 2>&1 &
  echo "$!" >>"$WORK/pids"
  echo "$!" >"$WORK/haproxy-$n.pid"
  for _ in $(seq 1 100); do
    if curl -fsS "http://127.0.0.1:$port/health" >/dev/null 2>&1; then echo "http://127.0.0.1:$port"; return 0; fi
    sleep 0.1
  done
  echo "haproxy did not start:" >&2; cat "$WORK/haproxy-$n.log" >&2; return 1
}

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

INSTANCES=()
for i in 1 2 3; do INSTANCES+=("$(serve "i$i")"); done
url="${INSTANCES[0]}"
: >"$WORK/many"
for i in $(seq 1 "$MANY"); do
  id="$(curl -fsS -X POST "$url/dev/identity/token" -H 'content-type: application/json' -d "{\"player_id\":\"inst-$RANDOM-$i\",\"name\":\"n$i\"}" | jq -r .id_token)"
  token="$(curl -fsS "$url/google/login" -X GET -H 'content-type: application/json' -d "{\"access_token\":\"$id\"}" | jq -r .access_token)"
  user="$(curl -fsS "$url/info" -H "authorization: Bearer $token" | jq -r .userinfo.user_no)"
  echo "$token $user" >>"$WORK/many"
done

# commits: the write batches all instances committed so far, from their own metrics
commits() {
  for u in "${INSTANCES[@]}"; do curl -fsS "$u/metrics"; done | awk '/^seasweep_write_batch_size_count/ { n += $2 } END { printf "%d\n", n }'
}

RESULTS="$WORK/results"
: >"$RESULTS"
for n in 1 2 3; do
  lb="$(balancer "$n" "$(free_port)")"
  for call in version trash put-info; do
    name="$n-$call"
    echo "wrk: $n instance(s), $call ($CONNECTIONS connections, ${SECONDS_PER_CASE}s)" >&2
    before="$(commits)"
    if [[ "$call" == version ]]; then
      line="$(CASE="$name" wrk -t"$THREADS" -c"$CONNECTIONS" -d"${SECONDS_PER_CASE}s" --latency -s "$HERE/plain.lua" "$lb/version" | grep '^RESULT')"
    else
      line="$(CASE="$name" CALL="$call" PLAYERS_FILE="$WORK/many" wrk -t"$THREADS" -c"$CONNECTIONS" -d"${SECONDS_PER_CASE}s" --latency -s "$HERE/players.lua" "$lb" | grep '^RESULT')"
    fi
    after="$(commits)"
    echo "$line $(( (after - before) / SECONDS_PER_CASE ))" | tee -a "$RESULTS" >&2
  done
  kill "$(cat "$WORK/haproxy-$n.pid")" 2>/dev/null || true
done

LOAD_AFTER="$(cut -d' ' -f1-3 /proc/loadavg)"
awk -v load_before="$LOAD_BEFORE" -v load_after="$LOAD_AFTER" -v cpus="$(nproc)" -v md="${MARKDOWN:-}" -v secs="$SECONDS_PER_CASE" -v conns="$CONNECTIONS" '
  $1 == "RESULT" { split($2, parts, "-"); n = parts[1]; call = substr($2, length(n) + 2)
    rps[n, call] = $5; p99[n, call] = $6; bad[n, call] = $7 + $8; commits[n, call] = $9 }
  END {
    printf "%-10s %-10s %9s %9s %8s %8s %12s\n", "instances", "call", "req/s", "vs one", "p99 ms", "errors", "commits/s"
    if (md != "") { print "| instances | call | req/s | vs one instance | p99 ms | non-2xx | commits/s, all instances |" > md; print "|---:|---|---:|---:|---:|---:|---:|" > md }
    split("version trash put-info", calls, " ")
    for (c = 1; c <= 3; c++) for (n = 1; n <= 3; n++) {
      call = calls[c]; gain = rps[1, call] > 0 ? rps[n, call] / rps[1, call] : 0
      printf "%-10d %-10s %9d %9.2f %8.2f %8d %12d\n", n, call, rps[n, call], gain, p99[n, call], bad[n, call], commits[n, call]
      if (md != "") printf "| %d | %s | %d | %.2f | %.2f | %d | %d |\n", n, call, rps[n, call], gain, p99[n, call], bad[n, call], commits[n, call] > md
    }
    printf "load average (1, 5, 15 min) before: %s, after: %s, on %d CPUs; %s s a case, %s connections\n", load_before, load_after, cpus, secs, conns
    if (md != "") printf "\nLoad average (1, 5, 15 min) before: %s, after: %s, on %d CPUs; %s s a case, %s connections through HAProxy, 4 wrk threads.\n", load_before, load_after, cpus, secs, conns > md
  }' "$RESULTS"
