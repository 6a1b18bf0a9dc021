#!/usr/bin/env bash
# Starts a local PostgreSQL for the server tests and prints the line to pass it on:
#   eval "$(scripts/start-test-postgres.sh)"
# Only `export SEASWEEP_TEST_PG=...` goes to stdout; everything else goes to stderr.
# As root it installs Debian's postgresql when missing, starts a cluster and creates a test role and
# database. Without root and without a reachable server it says so and exits 0 (the tests then skip
# their PostgreSQL cases).
set -euo pipefail

say() { echo "start-test-postgres: $*" >&2; }

ROLE=seasweep_test
DB=seasweep_test

if [[ -n "${SEASWEEP_TEST_PG:-}" ]]; then
  say "SEASWEEP_TEST_PG is already set; keeping it"
  printf "export SEASWEEP_TEST_PG=%q\n" "$SEASWEEP_TEST_PG"
  exit 0
fi

if [[ "$(id -u)" != 0 ]]; then
  if command -v pg_isready >/dev/null && pg_isready -q -h 127.0.0.1 -t 3; then
    say "a PostgreSQL answers on 127.0.0.1, but without root no test role can be made;"
    say "set SEASWEEP_TEST_PG to an Npgsql connection string yourself to run the PostgreSQL tests"
  else
    say "not root and no PostgreSQL reachable: the PostgreSQL tests will be skipped"
  fi
  exit 0
fi

pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

if [[ -z "$(pg_bin)" || ! -x "$(pg_bin)/postgres" ]]; then
  say "installing Debian's postgresql"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >&2
  apt-get install -y -qq postgresql >&2
fi
BIN="$(pg_bin)"
VERSION="$(basename "$(dirname "$BIN")")"

if ! pg_lsclusters -h 2>/dev/null | awk -v v="$VERSION" '$1 == v && $2 == "main"' | grep -q .; then
  say "creating cluster $VERSION/main"
  pg_createcluster "$VERSION" main >&2
fi
PORT="$(pg_lsclusters -h | awk -v v="$VERSION" '$1 == v && $2 == "main" { print $3 }')"
STATUS="$(pg_lsclusters -h | awk -v v="$VERSION" '$1 == v && $2 == "main" { print $4 }')"
if [[ "$STATUS" != online* ]]; then
  say "starting cluster $VERSION/main on port $PORT"
  pg_ctlcluster "$VERSION" main start >&2
fi

for _ in $(seq 1 60); do
  if pg_isready -q -h 127.0.0.1 -p "$PORT"; then break; fi
  sleep 0.5
done
if ! pg_isready -q -h 127.0.0.1 -p "$PORT"; then
  say "PostgreSQL did not become ready on port $PORT; the PostgreSQL tests will be skipped"
  exit 0
fi

# The password is made once and kept in a root-only file, so runs that overlap (two engineers, a test
# run and a benchmark) keep working with the value they were given.
PASSWORD_FILE=/var/lib/postgresql/seasweep_test.password
if [[ ! -s "$PASSWORD_FILE" ]]; then
  (umask 077; head -c 18 /dev/urandom | base64 | tr -d '/+=\n' > "$PASSWORD_FILE.tmp" && mv "$PASSWORD_FILE.tmp" "$PASSWORD_FILE")
fi
PASSWORD="$(cat "$PASSWORD_FILE")"
psql_admin() { runuser -u postgres -- psql -v ON_ERROR_STOP=1 -q -p "$PORT" "$@" >&2; }
psql_admin -d postgres -c "DO \$\$ BEGIN
  IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = '$ROLE') THEN CREATE ROLE $ROLE LOGIN; END IF;
END \$\$;"
psql_admin -d postgres -c "ALTER ROLE $ROLE WITH LOGIN PASSWORD '$PASSWORD'"
if ! runuser -u postgres -- psql -p "$PORT" -d postgres -tAc "SELECT 1 FROM pg_database WHERE datname = '$DB'" | grep -q 1; then
  psql_admin -d postgres -c "CREATE DATABASE $DB OWNER $ROLE"
fi

say "PostgreSQL $VERSION ready on 127.0.0.1:$PORT, database $DB"
printf "export SEASWEEP_TEST_PG=%q\n" "Host=127.0.0.1;Port=$PORT;Database=$DB;Username=$ROLE;Password=$PASSWORD;Pooling=true"
