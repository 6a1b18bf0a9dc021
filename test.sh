#!/usr/bin/env bash
# Runs every test: engine, game, server (SQLite, and PostgreSQL when one can be started) and
# the window smoke test under Xvfb.
set -uo pipefail
cd "$(dirname "$0")"
. scripts/need.sh
need_dotnet || exit 1
need_packages xvfb xauth libgl1 libgl1-mesa-dri libasound2 libx11-6 zip || exit 1
# The console's browser tests drive the system's Chromium (they are skipped, naming the package, where
# it is missing and cannot be installed); Playwright never downloads one.
if [ "$(id -u)" = 0 ]; then need_packages chromium || exit 1; fi
export PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD=1
if [ -x scripts/start-test-postgres.sh ]; then
  eval "$(scripts/start-test-postgres.sh)" || true
fi
dotnet build SeaSweep.slnx -c Debug -v quiet -nologo -clp:NoSummary || exit 1
log=$(mktemp)
# Normal verbosity lets the server suites' figures (requests, rate, p99) stand in the log.
dotnet test SeaSweep.slnx --no-build -c Debug -nologo --logger "console;verbosity=normal" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "$passed passed, $failed failed, $skipped skipped"
exit "$status"
