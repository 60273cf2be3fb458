-- The workshop's cards: each one calls a service the shell lends the scripts and reports what it answered.
--
-- A card is a table with a title, a short accent (drawn beside the title), the name of the host type it
-- calls (label: how a script reaches it, when that is not CS.<api>), and three functions the workshop calls inside pcall:
--   card.start(show)      once, when the screen opens; show(i, text, tone) writes result line i
--   card.tick(show, now)  every frame; now is the real time in seconds
--   card.stop()           when the screen closes: lets go of what the card holds
--   card.click(show)      optional: the card was clicked
--   card.available()      optional: false when this build lacks the service (default: the host type exists)
-- Tones: "ok", "wait", "off", "bad", "plain", "clock".
local Cards = {}

-- The host type at a dotted path under CS, or nil when this build has none.
local function hostType(path)
  local node = CS
  for part in string.gmatch(path, "[^.]+") do
    if node == nil then return nil end
    local ok, nextNode = pcall(function() return node[part] end)
    if not ok then return nil end
    node = nextNode
  end
  return node
end
Cards.hostType = hostType

local function hex(bytes, count)
  local out = {}
  for i = 1, math.min(count, #bytes) do out[#out + 1] = string.format("%02X", string.byte(bytes, i)) end
  return table.concat(out, " ")
end

local function realSeconds(now) return math.floor(now) end

-- 1. Content scrambling: the same call scrambles and unscrambles, the header says how.
local scroll = {
  title = "Scroll of Secrets", accent = "秘伝", api = "tulvo.Base.EncryptDecrypt",
  plain = "The key lies under the old mill",
}

local function seal(show, second)
  local E = hostType(scroll.api)
  -- A new secret code every second, so the scrambled bytes change while you watch.
  local code = 0x40 + (second * 37) % 0xC0
  local sealed = E.Encrypt(scroll.plain, E.DEFAULT_JUMP_SPEED, code)
  local header = E.GetEncryptStringLength(sealed)
  show(2, string.format("key %02X · %d bytes: %s …", code, #sealed, hex(string.sub(sealed, header + 1), 6)), "plain")
  local opened = E.Decrypt(sealed)
  if opened == scroll.plain then
    show(3, "Unscrambled: round trip matches · 一致", "ok")
  else
    show(3, "Unscrambled text differs from the original", "bad")
  end
end

function scroll.start(show)
  show(1, "“" .. scroll.plain .. "”", "plain")
  scroll.second = -1
  scroll.tick(show, 0)
end

function scroll.tick(show, now)
  local second = realSeconds(now)
  if second ~= scroll.second then
    scroll.second = second
    seal(show, second)
  end
end

function scroll.stop() end

-- 2. The JSON module: a hero that gains a level every second, encoded and read back.
local messenger = { title = "Messenger", accent = "伝令", api = "rapidjson", label = 'require("rapidjson")' }

function messenger.available() return (pcall(require, "rapidjson")) end

function messenger.start(show)
  messenger.json = require("rapidjson")
  messenger.second = nil
  messenger.level = 11
  messenger.tick(show, 0)
end

function messenger.tick(show, now)
  local second = realSeconds(now)
  if second == messenger.second then return end
  messenger.second = second
  messenger.level = messenger.level + 1
  local json = messenger.json
  local text = json.encode({ hero = "Aster", lv = messenger.level, bag = { "map" } }, { sort_keys = true })
  show(1, "encode → " .. text, "plain")
  local back = json.decode(text)
  show(2, string.format("decode → %s, level %d, %d item", back.hero, back.lv, #back.bag), "plain")
  show(3, "Both ways agree · 往复一致", back.lv == messenger.level and "ok" or "bad")
end

function messenger.stop() messenger.json = nil end

-- 3. The game-server link: ask for a connection and show the event the network pump delivers.
local link = {
  title = "Game server link", accent = "通信", api = "MsgProcessHandler",
  host = "127.0.0.1", port = 7, index = 7,
}

function link.call(show)
  local handler = hostType(link.api).getInstance()
  link.handler = handler
  link.frames = 0
  link.pending = true
  handler:registerScriptHandler(function(eventID, connIndex, msgBuf, msgLen, msgId)
    if connIndex ~= link.index then return end
    link.pending = false
    print("Workshop: server link event " .. tostring(eventID))
    local after = string.format("(after %d frames)", link.frames)
    if eventID == "connect_fail" then
      show(2, "Server offline — the link reports connect_fail", "off")
      show(3, after .. "  · click to call again", "plain")
    elseif eventID == "connect_success" then
      show(2, "Connected: a server answers · 已连接", "ok")
      show(3, after, "plain")
    elseif eventID == "connect_broken" then
      show(2, "The server closed the link (connect_broken)", "off")
      show(3, "click to call again", "plain")
    else
      show(2, string.format("Message %d arrived, %d bytes", msgId, msgLen), "ok")
    end
  end)
  show(1, string.format("Calling %s:%d on link %d", link.host, link.port, link.index), "plain")
  if handler:connectToServer(link.index, link.host, link.port) then
    show(2, "Waiting for the link's answer …", "wait")
    show(3, "", "plain")
  else
    link.pending = false
    show(2, "The link refused the call", "bad")
    show(3, "", "plain")
  end
end

link.start = link.call

function link.tick()
  if link.pending then link.frames = link.frames + 1 end
end

function link.click(show)
  if link.pending then return end
  pcall(function() link.handler:removeConnect(link.index) end)
  link.call(show)
end

function link.stop()
  local handler = link.handler
  link.handler, link.pending = nil, false
  if handler == nil then return end
  pcall(function() handler:removeConnect(link.index) end)
  handler:unregisterScriptHandler()
end

-- 4. Telemetry: it starts only when the build's key, secret and channel are all configured.
local chronicle = { title = "Chronicle", accent = "年代記", api = "SaldriGames.Data.SaldriData" }

function chronicle.start(show)
  assert(hostType(chronicle.api), "no telemetry")
  local Config = hostType("Engine.Config")
  local missing = {}
  for _, key in ipairs({ "telemetry.appKey", "telemetry.appSecret", "telemetry.channel" }) do
    local value = Config and Config.Get(key)
    if value == nil or value == "" then missing[#missing + 1] = key end
  end
  if #missing == 0 then
    show(1, "On: events are recorded and uploaded", "ok")
    show(2, "The key, secret and channel are set", "plain")
    show(3, "记录中 · recording", "plain")
  else
    show(1, "Off — no telemetry key is configured", "off")
    show(2, "Empty: " .. missing[1] .. (#missing > 1 and " and " .. (#missing - 1) .. " more" or ""), "plain")
    show(3, "Nothing is recorded or sent · 未启用", "plain")
  end
end

function chronicle.tick() end
function chronicle.stop() end

-- 5. The clock of the scripts' helper object, read every frame and shown when the second turns.
local clock = { title = "Clock", accent = "時計", api = "FuncHelperUtil" }

-- Year, month and day of a count of days since 1 January 1970 (the proleptic Gregorian calendar).
local function civil(days)
  local z = days + 719468
  local era = z // 146097
  local doe = z - era * 146097
  local yoe = (doe - doe // 1460 + doe // 36524 - doe // 146096) // 365
  local doy = doe - (365 * yoe + yoe // 4 - yoe // 100)
  local mp = (5 * doy + 2) // 153
  local d = doy - (153 * mp + 2) // 5 + 1
  local m = mp < 10 and mp + 3 or mp - 9
  return yoe + era * 400 + (m <= 2 and 1 or 0), m, d
end

local function hms(seconds)
  seconds = seconds % 86400
  return string.format("%02d:%02d:%02d", seconds // 3600, seconds // 60 % 60, seconds % 60)
end

function clock.start(show)
  clock.util = hostType(clock.api).getInstance()
  clock.last = nil
  clock.tick(show)
end

function clock.tick(show)
  local utc = math.tointeger(clock.util:getCurrentTime())
  if utc == clock.last then return end
  clock.last = utc
  local localSeconds = math.floor(clock.util:getCurrentMilTime())
  local offset = (localSeconds - utc) // 60
  local sign = offset < 0 and "-" or "+"
  local y, m, d = civil(utc // 86400)
  show(1, hms(utc) .. " UTC", "clock")
  show(2, string.format("%04d-%02d-%02d · local %s (UTC%s%02d:%02d)", y, m, d, hms(localSeconds), sign,
    math.abs(offset) // 60, math.abs(offset) % 60), "plain")
  show(3, "getCurrentTime() = " .. utc, "plain")
end

function clock.stop() clock.util = nil end

Cards.list = { scroll, messenger, link, chronicle, clock }

return Cards
