-- The workshop: a screen over the title that shows, live, what the shell lends the game's scripts: the
-- content scrambler, the JSON module, the game-server link, telemetry and the clock, one card each.
--
--   local Workshop = require("showcase.Workshop")
--   Workshop.open()       -- builds the screen (nothing happens when it is already open)
--   Workshop.update()     -- every frame while open: live results, clicks, the close button and Escape
--   Workshop.close()      -- removes the screen and lets go of what the cards hold
--   Workshop.isOpen()     -- false again once the player has closed it
local Workshop = {}

local Vector3 = CS.System.Numerics.Vector3
local Input = CS.Engine.Input
local Cards = require("showcase.Cards")
local Shapes = require("common.Shapes")

-- Above the title screen (0 to 10) and the loading text (100).
local LAYER = 200

local COLORS = {
  veil = "#0E1420F0", card = "#1B2440F2", band = "#33395A", outline = "#E9C98F", rule = "#E9C98F55",
  title = "#F4E4C1", accent = "#E9C98F", muted = "#A7B0C4",
  close = "#6B4E66", closeHover = "#8F5B62",
}
local TONES = {
  ok = "#B8E6A1", wait = "#F2B866", off = "#F2B866", bad = "#F29B8F", plain = "#E6E9F0", clock = "#F4E4C1",
}

local CARD_W, CARD_H = 380, 240
-- Three cards on the upper row, two centred below them.
local SLOTS = { { 40, 118 }, { 450, 118 }, { 860, 118 }, { 245, 390 }, { 655, 390 } }
local CLOSE = { x = 1124, y = 24, w = 132, h = 46 }

local screen

local function rect(name, x, y, w, h, color, order, outline)
  return screen.shapes:rect(name, x, y, w, h, color, order, outline)
end

-- Every text of the workshop sits on one layer above its cards.
local function text(name, x, y, content, size, color, centered)
  return screen.shapes:text(name, x, y, content, size, color, 5, centered)
end

local inside = Shapes.inside

-- The first line of an error, short enough for a card.
local function brief(err)
  local line = tostring(err):match("^[^\n]*") or "error"
  line = line:gsub("^.-:%d+: ", "")
  if #line > 40 then line = line:sub(1, 39) .. "…" end
  return line
end

local function buildCard(card, slot)
  local x, y = slot[1], slot[2]
  local view = { card = card, x = x, y = y, lines = {}, live = true }
  rect("Workshop" .. card.title, x, y, CARD_W, CARD_H, COLORS.card, 1, COLORS.outline)
  rect("Workshop" .. card.title .. "Band", x + 2, y + 2, CARD_W - 4, 52, COLORS.band, 2)
  text("Workshop" .. card.title .. "Title", x + 18, y + 12, card.title, 28, COLORS.title)
  local accent = text("Workshop" .. card.title .. "Accent", x + CARD_W - 18, y + 15, card.accent, 22, COLORS.accent)
  view.accentObject = accent
  text("Workshop" .. card.title .. "Api", x + 18, y + 64, card.label or ("CS." .. card.api), 16, COLORS.muted)
  rect("Workshop" .. card.title .. "Rule", x + 18, y + 90, CARD_W - 36, 1, COLORS.rule, 2)
  local tops = { 104, 146, 188 }
  for i, top in ipairs(tops) do
    local size = (i == 1 and card.api == "FuncHelperUtil") and 30 or 19
    view.lines[i] = text("Workshop" .. card.title .. "Line" .. i, x + 18, y + top, "", size, TONES.plain)
  end

  function view.show(i, content, tone)
    local line = view.lines[i]
    if line == nil then return end
    line.Text = content or ""
    line.TextColor = TONES[tone] or TONES.plain
  end
  return view
end

-- Runs one of the card's steps; a failure turns the card into a report of it and stops its live steps.
local function guarded(view, step, ...)
  local fn = view.card[step]
  if not view.live or fn == nil then return end
  local ok, err = pcall(fn, view.show, ...)
  if not ok then
    view.live = false
    view.show(1, "Failed: " .. brief(err), "bad")
    view.show(2, "", "plain")
    view.show(3, "", "plain")
    print("Workshop: " .. view.card.title .. " " .. step .. " failed: " .. tostring(err))
  end
end

local function available(card)
  if card.available then
    local ok, present = pcall(card.available)
    return ok and present
  end
  return Cards.hostType(card.api) ~= nil
end

local function now()
  local ok, t = pcall(function() return CS.Engine.Time.unscaledTime end)
  if ok and type(t) == "number" then return t end
  return screen.frame / 60
end

function Workshop.isOpen() return screen ~= nil end

function Workshop.open()
  if screen then return end
  screen = { shapes = Shapes.new(LAYER), views = {}, frame = 0 }
  -- The veil reaches three layouts past each edge, over the whole of a window wider or taller than the layout.
  rect("WorkshopVeil", -3840, -2160, 8960, 5040, COLORS.veil, 0)
  text("WorkshopTitle", 640, 44, "Workshop · 工房", 46, COLORS.title, true)
  text("WorkshopSubtitle", 640, 88, "What the shell lends the game's scripts, live", 20, COLORS.muted, true)
  screen.closeButton = rect("WorkshopClose", CLOSE.x, CLOSE.y, CLOSE.w, CLOSE.h, COLORS.close, 3, COLORS.outline)
  text("WorkshopCloseCaption", CLOSE.x + CLOSE.w / 2, CLOSE.y + CLOSE.h / 2, "Close ×", 24, COLORS.title, true)
  text("WorkshopHint", 640, 676, "Esc closes the workshop  ·  click the server card to call again", 18,
    COLORS.muted, true)

  for i, card in ipairs(Cards.list) do
    local view = buildCard(card, SLOTS[i])
    screen.views[i] = view
    if available(card) then
      guarded(view, "start")
    else
      view.live = false
      view.show(1, "not available", "off")
      view.show(2, "This build has no " .. (card.label or card.api), "plain")
    end
  end
  -- The accent sits flush right on its card's band, so it is placed once its width is known.
  for _, view in ipairs(screen.views) do
    local accent = view.accentObject
    local width = utf8.len(accent.Text) * accent.FontSize / Shapes.fit()
    screen.shapes:move(accent, view.x + CARD_W - 18 - width, view.y + 15)
  end
  print("Workshop: open")
end

function Workshop.update()
  if not screen then return end
  screen.frame = screen.frame + 1
  local t = now()
  for _, view in ipairs(screen.views) do guarded(view, "tick", t) end

  local mouse = Shapes.mouse()
  local overClose = inside(mouse, CLOSE.x, CLOSE.y, CLOSE.w, CLOSE.h)
  screen.closeButton.FillColor = overClose and COLORS.closeHover or COLORS.close
  if Input.GetKeyDown(CS.Engine.KeyCode.Escape) or (overClose and Input.GetMouseButtonDown(0)) then
    Workshop.close()
    return
  end
  if Input.GetMouseButtonDown(0) then
    for _, view in ipairs(screen.views) do
      if view.card.click and inside(mouse, view.x, view.y, CARD_W, CARD_H) then guarded(view, "click") end
    end
  end
end

function Workshop.close()
  if not screen then return end
  local closing = screen
  screen = nil
  for _, view in ipairs(closing.views) do
    local ok, err = pcall(view.card.stop)
    if not ok then print("Workshop: " .. view.card.title .. " stop failed: " .. tostring(err)) end
  end
  closing.shapes:clear()
  print("Workshop: closed")
end

return Workshop
