#!/usr/bin/env bash
# Where the server's time goes under load: starts the standalone server (SQLite, or PostgreSQL with
# SEASWEEP_TEST_PG and DATABASE=postgres), drives one call with wrk at 64 connections on loopback,
# samples the server's threads with dotnet-trace (a NuGet tool, installed into a temporary folder)
# and prints the methods that were on the stacks longest.
#   [PLAYERS=N] [DATABASE=postgres] bench/server-profile.sh trash|put-info|get-info [seconds, default 12]
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/need.sh
need_dotnet || exit 1
need_packages wrk curl jq openssl || exit 1

CALL="${1:?trash, put-info or get-info}"
SECONDS_PER_RUN="${2:-12}"
DATABASE="${DATABASE:-sqlite}"
TOOLS="${SEASWEEP_TOOLS:-/tmp/seasweep-tools}"
[[ -x "$TOOLS/dotnet-trace" ]] || dotnet tool install dotnet-trace --version 10.0.750501 --tool-path "$TOOLS" >&2
. bench/lib/server-bench.sh
bench_setup profile
connection=""
if [[ "$DATABASE" == postgres ]]; then
  base="${SEASWEEP_TEST_PG:?set SEASWEEP_TEST_PG}"
  schema="profile_$(date +%s)_$RANDOM"
  pg() { PGPASSWORD="$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$base")" psql -q -h "$(sed -n 's/.*Host=\([^;]*\).*/\1/p' <<<"$base")" \
    -U "$(sed -n 's/.*Username=\([^;]*\).*/\1/p' <<<"$base")" -d "$(sed -n 's/.*Database=\([^;]*\).*/\1/p' <<<"$base")" -c "$1" >&2; }
  pg "CREATE SCHEMA \"$schema\""
  trap 'cleanup; pg "DROP SCHEMA IF EXISTS \"$schema\" CASCADE" 2>/dev/null || true' EXIT
  connection="$base;Search Path=$schema"
fi

url="$(start_server server SeaSweep__Database__Provider="$DATABASE" SeaSweep__Database__ConnectionString="$connection" \
  ${WRITE_LANES:+SeaSweep__Database__WriteLanes=$WRITE_LANES})"
server_pid="$(head -n 1 "$WORK/pids")"
# PLAYERS=N spreads the calls over N players (default one).
sign_in "$url" "${PLAYERS:-1}" "$WORK/player"

CASE="$CALL" CALL="$CALL" PLAYERS_FILE="$WORK/player" \
  wrk -t4 -c64 -d"$((SECONDS_PER_RUN + 4))s" --latency -s bench/Wrk/players.lua "$url" >"$WORK/wrk.out" &
wrk_pid=$!
sleep 2
"$TOOLS/dotnet-trace" collect -p "$server_pid" --profile dotnet-sampled-thread-time \
  --duration "00:00:00:$(printf %02d "$SECONDS_PER_RUN")" -o "$WORK/trace.nettrace" >/dev/null 2>&1
wait "$wrk_pid"
grep '^RESULT' "$WORK/wrk.out"
curl -fsS "$url/metrics" | awk '/^seasweep_write_batch_size_sum/ { s = $2 } /^seasweep_write_batch_size_count/ { c = $2 }
  END { if (c > 0) printf "%d commits, %.1f writes a commit\n", c, s / c }'
"$TOOLS/dotnet-trace" report "$WORK/trace.nettrace" topN -n 60 --inclusive | cut -c1-140
