-- wrk script: each request is one call of the game for one of the players listed in PLAYERS_FILE
-- ("token user_no" per line), taken in turn. CALL names the call: trash, put-info, get-info, post-item,
-- put-item, collection, mission, purchase, claim. Collection and mission codes go round the first ten of
-- their tables, so after the first round those writes find the code held (the answer then says so).
-- At the end it prints one line: RESULT name requests seconds rps p99_ms non2xx socket_errors.

local players = {}
local call = os.getenv("CALL") or "trash"
local name = os.getenv("CASE") or call
local counter = 0
-- Requests sent by this thread: the values written change with every request, for one player too.
local sent = 0

local file = io.open(os.getenv("PLAYERS_FILE"), "r")
for line in file:lines() do
  local token, user = line:match("^(%S+)%s+(%S+)$")
  if token then players[#players + 1] = { token = token, user = user } end
end
file:close()

function init(args)
  -- Threads start at different players so they do not march in step.
  counter = math.random(#players)
end

function request()
  counter = counter % #players + 1
  sent = sent + 1
  local p = players[counter]
  local headers = { ["authorization"] = "Bearer " .. p.token, ["content-type"] = "application/json" }
  if call == "trash" then
    return wrk.format("POST", "/trash", headers, '{"user_no":"' .. p.user .. '","today_amount":"10"}')
  elseif call == "put-info" then
    return wrk.format("PUT", "/info", headers, '{"user_no":"' .. p.user .. '","cycle":"' .. sent .. '"}')
  elseif call == "post-item" then
    return wrk.format("POST", "/item", headers, '{"user_no":"' .. p.user .. '","item_code":"6700","item_count":"1"}')
  elseif call == "put-item" then
    return wrk.format("PUT", "/item", headers, '{"user_no":"' .. p.user .. '","item_code":"6700","item_count":"' .. sent .. '"}')
  elseif call == "collection" then
    return wrk.format("POST", "/collection", headers, '{"user_no":"' .. p.user .. '","trash_code":"' .. (3000 + sent % 10) .. '"}')
  elseif call == "mission" then
    return wrk.format("POST", "/mission", headers, '{"user_no":"' .. p.user .. '","mission_code":"' .. (1000 + sent % 10) .. '"}')
  elseif call == "purchase" then
    return wrk.format("POST", "/purchase", headers, '{"user_no":"' .. p.user .. '","item_code":"6501"}')
  elseif call == "claim" then
    return wrk.format("POST", "/mission/claim", headers, '{"user_no":"' .. p.user .. '","mission_code":"' .. (1010 + sent % 10) .. '"}')
  else
    return wrk.format("GET", "/info", headers, nil)
  end
end

function done(summary, latency, requests)
  local non2xx = summary.errors.status
  local sockets = summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout
  local seconds = summary.duration / 1e6
  io.write(string.format("RESULT %s %d %.2f %.0f %.2f %d %d\n", name, summary.requests, seconds,
    summary.requests / seconds, latency:percentile(99) / 1000, non2xx, sockets))
end
