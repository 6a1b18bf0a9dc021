-- wrk script for calls without a token or body (GET /version): prints the same RESULT line as players.lua.
local name = os.getenv("CASE") or "version"

function done(summary, latency, requests)
  local non2xx = summary.errors.status
  local sockets = summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout
  local seconds = summary.duration / 1e6
  io.write(string.format("RESULT %s %d %.2f %.0f %.2f %d %d\n", name, summary.requests, seconds,
    summary.requests / seconds, latency:percentile(99) / 1000, non2xx, sockets))
end
