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
need_packages wrk curl jq || exit 1

CALL="${1:?trash, put-info or get-info}"
SECONDS_PER_RUN="${2:-12}"
DATABASE="${DATABASE:-sqlite}"
WORK="$(mktemp -d /tmp/seasweep-profile.XXXXXX)"
TOOLS="${SEASWEEP_TOOLS:-/tmp/seasweep-tools}"
cleanup() { [[ -f "$WORK/pid" ]] && kill "$(cat "$WORK/pid")" 2>/dev/null || true; rm -rf "$WORK"; }
trap cleanup EXIT

[[ -x "$TOOLS/dotnet-trace" ]] || dotnet tool install dotnet-trace --version 10.0.750501 --tool-path "$TOOLS" >&2
dotnet build src/SeaSweep.Server -c Release -v quiet -nologo -clp:NoSummary >/dev/null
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

env SeaSweep__DataFolder="$WORK/data" SeaSweep__Database__Provider="$DATABASE" SeaSweep__Database__ConnectionString="$connection" \
  SeaSweep__DevIdentity__Enabled=true SeaSweep__RateLimits__SignInPermits=100000 SeaSweep__Metrics__OnPublicPort=true \
  SeaSweep__TrashLimits__MaxPerReport=2147483647 SeaSweep__TrashLimits__MaxPerMinute=2147483647 \
  ${WRITE_LANES:+SeaSweep__Database__WriteLanes=$WRITE_LANES} \
  Logging__LogLevel__Default=Warning 'Logging__LogLevel__Microsoft.Hosting.Lifetime=Information' \
  dotnet src/SeaSweep.Server/bin/Release/net10.0/SeaSweep.Server.dll --urls http://127.0.0.1:0 >"$WORK/server.log" 2>&1 &
echo "$!" >"$WORK/pid"
url=""
for _ in $(seq 1 150); do
  url="$(sed -n 's/.*Now listening on: \(http:[^ ]*\).*/\1/p' "$WORK/server.log" | head -n 1)"
  [[ -n "$url" ]] && curl -fsS "$url/health" >/dev/null 2>&1 && break
  sleep 0.2
done
# PLAYERS=N spreads the calls over N players (default one).
for i in $(seq 1 "${PLAYERS:-1}"); do
  id="$(curl -fsS -X POST "$url/dev/identity/token" -H 'content-type: application/json' -d "{\"player_id\":\"profiled-$i\",\"name\":\"p$i\"}" | jq -r .id_token)"
  token="$(curl -fsS "$url/google/login" -X GET -H 'content-type: application/json' -d "{\"access_token\":\"$id\"}" | jq -r .access_token)"
  user="$(curl -fsS "$url/info" -H "authorization: Bearer $token" | jq -r .userinfo.user_no)"
  echo "$token $user" >>"$WORK/player"
done

CASE="$CALL" CALL="$CALL" PLAYERS_FILE="$WORK/player" \
  wrk -t4 -c64 -d"$((SECONDS_PER_RUN + 4))s" --latency -s bench/Wrk/players.lua "$url" >"$WORK/wrk.out" &
wrk_pid=$!
sleep 2
"$TOOLS/dotnet-trace" collect -p "$(cat "$WORK/pid")" --profile dotnet-sampled-thread-time \
  --duration "00:00:00:$(printf %02d "$SECONDS_PER_RUN")" -o "$WORK/trace.nettrace" >/dev/null 2>&1
wait "$wrk_pid"
grep '^RESULT' "$WORK/wrk.out"
curl -fsS "$url/metrics" | awk '/^seasweep_write_batch_size_sum/ { s = $2 } /^seasweep_write_batch_size_count/ { c = $2 }
  END { if (c > 0) printf "%d commits, %.1f writes a commit\n", c, s / c }'
"$TOOLS/dotnet-trace" report "$WORK/trace.nettrace" topN -n 60 --inclusive | cut -c1-140
