#!/usr/bin/env bash
# Every write route of the game server next to GET /version, measured with wrk (Debian's package,
# installed here when run as root) against the standalone server on loopback, side by side in one run:
#   for SQLite and for PostgreSQL (a schema of its own in the database SEASWEEP_TEST_PG names, dropped
#   at the end), GET /version before and after the writes, then each write route for many players and
#   for one hot player.
# Prints one row a case: requests a second, its ratio to GET /version's (the mean of the two runs),
# p99, the answers that were not 2xx, the writes each commit carried during the case (from the
# server's metrics), and the machine's load average before and after.
#   bench/server-writes.sh [seconds per case, default 5] [connections, default 64]
# MARKDOWN=file also writes the table as markdown (for bench/server-writes.md).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/need.sh
need_dotnet || exit 1
need_packages wrk curl jq openssl postgresql-client || exit 1

SECONDS_PER_CASE="${1:-5}"
CONNECTIONS="${2:-64}"
THREADS=4
MANY=128
ROUTES=(trash put-info post-item put-item collection mission purchase claim)
HERE="$PWD/bench/Wrk"
. bench/lib/server-bench.sh
bench_setup writes
LOAD_BEFORE="$(cut -d' ' -f1-3 /proc/loadavg)"

# serve NAME PROVIDER CONNECTION -> prints the base URL
serve() { start_server "$1" SeaSweep__Database__Provider="$2" SeaSweep__Database__ConnectionString="$3"; }

# fund URL FILE: enough cycle for every purchase of the run
fund() {
  while read -r token user; do
    curl -fsS -X PUT "$1/info" -H "authorization: Bearer $token" -H 'content-type: application/json' \
      -d "{\"user_no\":\"$user\",\"cycle\":\"2000000000\"}" >/dev/null
  done <"$2"
}

# commits URL: "writes commits" so far, from the server's metrics
commits() {
  curl -fsS "$1/metrics" | awk '
    /^seasweep_write_batch_size_sum/ { sum = $2 } /^seasweep_write_batch_size_count/ { count = $2 }
    END { printf "%d %d\n", sum, count }'
}

RESULTS="$WORK/results"
: >"$RESULTS"
# run CASE URL [CALL PLAYERS_FILE]: appends "RESULT case requests seconds rps p99 non2xx sockets writes/commit"
run() {
  local name="$1" url="$2" call="${3:-}" players="${4:-}" before after line
  echo "wrk: $name ($CONNECTIONS connections, ${SECONDS_PER_CASE}s)" >&2
  before="$(commits "$url")"
  if [[ -z "$call" ]]; then
    line="$(CASE="$name" wrk -t"$THREADS" -c"$CONNECTIONS" -d"${SECONDS_PER_CASE}s" --latency -s "$HERE/plain.lua" "$url/version" | grep '^RESULT')"
  else
    line="$(CASE="$name" CALL="$call" PLAYERS_FILE="$players" \
      wrk -t"$THREADS" -c"$CONNECTIONS" -d"${SECONDS_PER_CASE}s" --latency -s "$HERE/players.lua" "$url" | grep '^RESULT')"
  fi
  after="$(commits "$url")"
  per_commit="$(awk -v b="$before" -v a="$after" 'BEGIN { split(b, x, " "); split(a, y, " ");
    c = y[2] - x[2]; if (c > 0) printf "%.1f", (y[1] - x[1]) / c; else printf "-" }')"
  echo "$line $per_commit" | tee -a "$RESULTS" >&2
}

# measure DB URL: the whole set for one server
measure() {
  local db="$1" url="$2"
  sign_in "$url" 1 "$WORK/one-$db"
  sign_in "$url" "$MANY" "$WORK/many-$db"
  run "$db-version-a" "$url"
  for route in "${ROUTES[@]}"; do
    if [[ "$route" == purchase ]]; then fund "$url" "$WORK/many-$db"; fund "$url" "$WORK/one-$db"; fi
    run "$db-$route-many" "$url" "$route" "$WORK/many-$db"
    run "$db-$route-one" "$url" "$route" "$WORK/one-$db"
  done
  run "$db-version-b" "$url"
}

url="$(serve sqlite sqlite "")"
measure sqlite "$url"

if [[ -n "${SEASWEEP_TEST_PG:-}" ]]; then
  schema="writes_$(date +%s)_$RANDOM"
  pg_host="$(sed -n 's/.*Host=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
  pg_port="$(sed -n 's/.*Port=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
  pg_db="$(sed -n 's/.*Database=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
  pg_user="$(sed -n 's/.*Username=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
  export PGPASSWORD="$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$SEASWEEP_TEST_PG")"
  psql -q -h "$pg_host" -p "${pg_port:-5432}" -U "$pg_user" -d "$pg_db" -c "CREATE SCHEMA \"$schema\"" >&2
  drop_schema() { psql -q -h "$pg_host" -p "${pg_port:-5432}" -U "$pg_user" -d "$pg_db" -c "DROP SCHEMA IF EXISTS \"$schema\" CASCADE" >&2 || true; }
  trap 'cleanup; drop_schema' EXIT
  url="$(serve pg postgres "$SEASWEEP_TEST_PG;Search Path=$schema")"
  measure pg "$url"
else
  echo "SEASWEEP_TEST_PG is not set and no PostgreSQL could be started: SQLite only" >&2
fi

LOAD_AFTER="$(cut -d' ' -f1-3 /proc/loadavg)"
awk -v load_before="$LOAD_BEFORE" -v load_after="$LOAD_AFTER" -v cpus="$(nproc)" -v md="${MARKDOWN:-}" -v secs="$SECONDS_PER_CASE" -v conns="$CONNECTIONS" '
  $1 == "RESULT" { rps[$2] = $5; p99[$2] = $6; bad[$2] = $7 + $8; per[$2] = $9; order[++n] = $2 }
  END {
    base["sqlite"] = (rps["sqlite-version-a"] + rps["sqlite-version-b"]) / 2
    base["pg"] = (rps["pg-version-a"] + rps["pg-version-b"]) / 2
    goal["sqlite"] = 0.5; goal["pg"] = 0.25
    head = sprintf("%-22s %9s %7s %8s %8s %9s  %s", "case", "req/s", "ratio", "p99 ms", "errors", "w/commit", "goal")
    print head
    if (md != "") {
      print "| case | req/s | ratio to GET /version | p99 ms | non-2xx | writes a commit | goal |" > md
      print "|---|---:|---:|---:|---:|---:|---|" > md
    }
    for (i = 1; i <= n; i++) {
      c = order[i]; split(c, parts, "-"); db = parts[1]
      ratio = base[db] > 0 ? rps[c] / base[db] : 0
      g = ""
      if (c !~ /-version-/) g = sprintf(">= %.2fx, p99 < 10 ms: %s", goal[db], (ratio >= goal[db] && p99[c] < 10) ? "met" : (ratio >= goal[db] ? "rate met, p99 not" : "NOT met"))
      printf "%-22s %9d %7.3f %8.2f %8d %9s  %s\n", c, rps[c], ratio, p99[c], bad[c], per[c], g
      if (md != "") printf "| %s | %d | %.3f | %.2f | %d | %s | %s |\n", c, rps[c], ratio, p99[c], bad[c], per[c], g > md
    }
    printf "load average (1, 5, 15 min) before: %s, after: %s, on %d CPUs; %s s a case, %s connections\n", load_before, load_after, cpus, secs, conns
    if (md != "") printf "\nLoad average (1, 5, 15 min) before: %s, after: %s, on %d CPUs; %s s a case, %s connections, 4 wrk threads.\n", load_before, load_after, cpus, secs, conns > md
  }' "$RESULTS"
