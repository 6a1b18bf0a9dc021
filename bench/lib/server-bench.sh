# The pieces every server benchmark shares; sourced from bench/*.sh after `cd` to the repository.
#   bench_setup NAME   a work folder (WORK), a cleanup on exit that stops what was started, PostgreSQL when
#                      scripts/start-test-postgres.sh can start one, the server built (DLL) and its keys
#   start_server NAME [VAR=VALUE ...]   the standalone server on a free loopback port with the settings
#                      every benchmark needs (sign-ins and trash unlimited: a load is not a cheat) plus
#                      the ones given; prints its base URL
#   sign_in URL COUNT FILE   COUNT players signed in, one "token user_no" line each

bench_setup() {
  WORK="$(mktemp -d "/tmp/seasweep-$1.XXXXXX")"
  # Servers are started inside $(...), a subshell: their process ids go to a file.
  cleanup() {
    if [[ -f "$WORK/pids" ]]; then
      while read -r pid; do kill "$pid" 2>/dev/null || true; done <"$WORK/pids"
      while read -r pid; do for _ in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done; done <"$WORK/pids"
    fi
    rm -rf "$WORK"
  }
  trap cleanup EXIT
  if [[ -z "${SEASWEEP_TEST_PG:-}" && -x scripts/start-test-postgres.sh ]]; then
    eval "$(scripts/start-test-postgres.sh)" || true
  fi
  echo "building the server (Release)..." >&2
  dotnet build src/SeaSweep.Server -c Release -v quiet -nologo -clp:NoSummary >/dev/null || {
    dotnet build src/SeaSweep.Server -c Release -v quiet -nologo >&2; exit 1; }
  DLL="$PWD/src/SeaSweep.Server/bin/Release/net10.0/SeaSweep.Server.dll"
  SIGNING_KEY="$(head -c 48 /dev/urandom | base64 -w0)"
  IDENTITY_KEY="$(openssl genpkey -algorithm RSA -pkeyopt rsa_keygen_bits:2048 2>/dev/null)"
}

start_server() {
  local name="$1" address
  shift
  mkdir -p "$WORK/$name"
  env SeaSweep__DataFolder="$WORK/$name" \
  SeaSweep__Auth__SigningKey="$SIGNING_KEY" \
  SeaSweep__DevIdentity__Enabled=true \
  SeaSweep__DevIdentity__PrivateKey="$IDENTITY_KEY" \
  SeaSweep__RateLimits__SignInPermits=1000000 \
  SeaSweep__TrashLimits__MaxPerReport=2147483647 SeaSweep__TrashLimits__MaxPerMinute=2147483647 \
  SeaSweep__Metrics__OnPublicPort=true \
  Logging__LogLevel__Default=Warning \
  'Logging__LogLevel__Microsoft.Hosting.Lifetime=Information' \
  "$@" \
  dotnet "$DLL" --urls "http://127.0.0.1:0" >"$WORK/$name.log" 2>&1 &
  echo "$!" >>"$WORK/pids"
  for _ in $(seq 1 300); do
    address="$(sed -n 's/.*Now listening on: \(http:[^ ]*\).*/\1/p' "$WORK/$name.log" | head -n 1)"
    if [[ -n "$address" ]] && curl -fsS "$address/health" >/dev/null 2>&1; then echo "$address"; return 0; fi
    sleep 0.2
  done
  echo "the server $name did not start:" >&2; cat "$WORK/$name.log" >&2; return 1
}

sign_in() {
  local url="$1" count="$2" file="$3" id token user
  : >"$file"
  for i in $(seq 1 "$count"); do
    id="$(curl -fsS -X POST "$url/dev/identity/token" -H 'content-type: application/json' \
      -d "{\"player_id\":\"wrk-$RANDOM-$i\",\"name\":\"w$i\"}" | jq -r .id_token)"
    token="$(curl -fsS "$url/google/login" -X GET -H 'content-type: application/json' -d "{\"access_token\":\"$id\"}" | jq -r .access_token)"
    user="$(curl -fsS "$url/info" -H "authorization: Bearer $token" | jq -r .userinfo.user_no)"
    echo "$token $user" >>"$file"
  done
}
