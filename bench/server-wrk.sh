#!/usr/bin/env bash
# Throughput of the game server measured with wrk (Debian's package, installed here when run as root),
# side by side in one run against the same server, on loopback only:
#   SQLite:     GET /version, POST /trash, PUT /info and GET /info for one player, 64 connections
#   PostgreSQL: GET /version, POST /trash for 256 players and for one player, 64 connections;
#               two instances on one database, 80 connections each at once
# and prints each call's rate as a ratio of GET /version's, with p99 and the count of non-2xx answers.
#   bench/server-wrk.sh [seconds per case, default 10]
# PostgreSQL cases run when SEASWEEP_TEST_PG is set (or scripts/start-test-postgres.sh can start one).
# WRITE_LANES=N sets the PostgreSQL group-commit writers of the servers (default: the server's setting).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/need.sh
need_dotnet || exit 1
need_packages wrk curl jq openssl postgresql-client || exit 1

SECONDS_PER_CASE="${1:-10}"
CONNECTIONS=64
THREADS=4
HERE="$PWD/bench/Wrk"
. bench/lib/server-bench.sh
bench_setup wrk

# serve NAME PROVIDER CONNECTION -> prints the base URL
serve() {
  start_server "$1" SeaSweep__Database__Provider="$2" SeaSweep__Database__ConnectionString="$3" \
    ${WRITE_LANES:+SeaSweep__Database__WriteLanes=$WRITE_LANES}
}

# batches NAME URL: how many writes each commit carried, from the server's own metrics
batches() {
  curl -fsS "$2/metrics" | awk -v name="$1" '
    /^seasweep_write_batch_size_sum/ { sum = $2 } /^seasweep_write_batch_size_count/ { count = $2 }
    END { if (count > 0) printf "%s: %d commits, %.1f writes a commit on average\n", name, count, sum / count }' >&2
}

RESULTS="$WORK/results"
: >"$RESULTS"
# run CASE URL CONNECTIONS [CALL PLAYERS_FILE]
run() {
  local name="$1" url="$2" connections="$3" call="${4:-}" players="${5:-}"
  echo "wrk: $name ($connections connections, ${SECONDS_PER_CASE}s)" >&2
  if [[ -z "$call" ]]; then
    CASE="$name" wrk -t"$THREADS" -c"$connections" -d"${SECONDS_PER_CASE}s" --latency -s "$HERE/plain.lua" "$url/version" | grep '^RESULT' | tee -a "$RESULTS" >&2
  else
    CASE="$name" CALL="$call" PLAYERS_FILE="$players" \
      wrk -t"$THREADS" -c"$connections" -d"${SECONDS_PER_CASE}s" --latency -s "$HERE/players.lua" "$url" | grep '^RESULT' | tee -a "$RESULTS" >&2
  fi
}

# --- SQLite
url="$(serve sqlite sqlite "")"
sign_in "$url" 1 "$WORK/one-sqlite"
run sqlite-version "$url" $CONNECTIONS
run sqlite-trash-1 "$url" $CONNECTIONS trash "$WORK/one-sqlite"
run sqlite-put-info-1 "$url" $CONNECTIONS put-info "$WORK/one-sqlite"
run sqlite-get-info-1 "$url" $CONNECTIONS get-info "$WORK/one-sqlite"
batches sqlite "$url"

# --- PostgreSQL
if [[ -n "${SEASWEEP_TEST_PG:-}" ]]; then
  schema="wrk_$(date +%s)_$RANDOM"
  psql_conn="$SEASWEEP_TEST_PG"
  pg="$psql_conn;Search Path=$schema"
  # A fresh schema for this run, dropped at the end.
  pg_host="$(sed -n 's/.*Host=\([^;]*\).*/\1/p' <<<"$psql_conn")"
  pg_port="$(sed -n 's/.*Port=\([^;]*\).*/\1/p' <<<"$psql_conn")"
  pg_db="$(sed -n 's/.*Database=\([^;]*\).*/\1/p' <<<"$psql_conn")"
  pg_user="$(sed -n 's/.*Username=\([^;]*\).*/\1/p' <<<"$psql_conn")"
  export PGPASSWORD="$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$psql_conn")"
  psql -q -h "$pg_host" -p "${pg_port:-5432}" -U "$pg_user" -d "$pg_db" -c "CREATE SCHEMA \"$schema\"" >&2
  drop_schema() { psql -q -h "$pg_host" -p "${pg_port:-5432}" -U "$pg_user" -d "$pg_db" -c "DROP SCHEMA IF EXISTS \"$schema\" CASCADE" >&2 || true; }
  trap 'cleanup; drop_schema' EXIT

  url="$(serve pg1 postgres "$pg")"
  sign_in "$url" 1 "$WORK/one-pg"
  sign_in "$url" 256 "$WORK/many-pg"
  run pg-version "$url" $CONNECTIONS
  run pg-trash-256 "$url" $CONNECTIONS trash "$WORK/many-pg"
  run pg-trash-1 "$url" $CONNECTIONS trash "$WORK/one-pg"
  run pg-get-info-1 "$url" $CONNECTIONS get-info "$WORK/one-pg"
  batches postgres "$url"

  url2="$(serve pg2 postgres "$pg")"
  echo "wrk: two instances, 80 connections each, at once" >&2
  CASE=pg-two-instances-a CALL=trash PLAYERS_FILE="$WORK/many-pg" wrk -t"$THREADS" -c80 -d"${SECONDS_PER_CASE}s" --latency -s "$HERE/players.lua" "$url" >"$WORK/a.out" &
  a=$!
  CASE=pg-two-instances-b CALL=trash PLAYERS_FILE="$WORK/many-pg" wrk -t"$THREADS" -c80 -d"${SECONDS_PER_CASE}s" --latency -s "$HERE/players.lua" "$url2" >"$WORK/b.out" &
  b=$!
  wait "$a" "$b"
  grep -h '^RESULT' "$WORK/a.out" "$WORK/b.out" | tee -a "$RESULTS" >&2
  grep -h 'answered 5\|failed' "$WORK/pg1.log" "$WORK/pg2.log" | head -n 5 >&2 || true
fi

# --- the ratios
awk '
  $1 == "RESULT" { rps[$2] = $5; p99[$2] = $6; bad[$2] = $7; sock[$2] = $8; order[++n] = $2 }
  END {
    printf "%-22s %10s %9s %8s %7s %s\n", "case", "req/s", "p99 ms", "non-2xx", "ratio", "goal"
    for (i = 1; i <= n; i++) {
      c = order[i]; base = (c ~ /^sqlite/) ? rps["sqlite-version"] : rps["pg-version"]
      goal = ""; ratio = (base > 0) ? rps[c] / base : 0
      if (c ~ /^sqlite-(trash|put-info|get-info)/) goal = sprintf("ratio >= 0.50, p99 < 10 ms: %s", (ratio >= 0.5 && p99[c] < 10) ? "met" : "NOT met")
      if (c == "pg-trash-256") goal = sprintf("ratio >= 0.25: %s", ratio >= 0.25 ? "met" : "NOT met")
      if (c == "pg-trash-1") goal = sprintf("ratio >= 0.10: %s", ratio >= 0.10 ? "met" : "NOT met")
      if (c ~ /^pg-two-instances/) goal = sprintf("no 5xx: %s", (bad[c] == 0 && sock[c] == 0) ? "met" : "NOT met")
      printf "%-22s %10d %9.2f %8d %7.3f %s\n", c, rps[c], p99[c], bad[c], ratio, goal
    }
  }' "$RESULTS"
