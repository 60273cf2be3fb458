-- The game's main module: the title screen, driven by the main Lua behaviour every frame.
Main = Main or {}

local Input = CS.Engine.Input
local Shapes = require("common.Shapes")

local screen = { frame = 0 }
local shapes = Shapes.new(0)

local function rect(name, x, y, w, h, color, order)
  return shapes:rect(name, x, y, w, h, color, order)
end

-- The title screen's texts are centred on their point and drawn above the landscape.
local function text(name, x, y, content, size, color, order)
  return shapes:text(name, x, y, content, size, color, order or 10, true)
end

-- A dusk sky in bands, a sun, and three ridges of hills in front of it.
local function landscape()
  local sky = { "#1B2440", "#26304F", "#33395A", "#4A4262", "#6B4E66", "#8F5B62" }
  -- The bands and ridges reach a layout's width past each side, so a window wider than the layout is filled; the
  -- top band reaches a layout's height above it and the ridges as far below, for a window taller than the layout.
  for i, color in ipairs(sky) do
    local top = i == 1 and -720 or (i - 1) * 70
    rect("Sky" .. i, -1280, top, 3840, i * 70 - top, color, 0)
  end
  rect("Sun", 860, 300, 120, 120, "#F2B866", 1)
  local ridges = {
    { y = 400, color = "#3B3A57", step = 160, rise = 60 },
    { y = 470, color = "#2C3046", step = 120, rise = 45 },
    { y = 540, color = "#1C2233", step = 90, rise = 30 },
  }
  for r, ridge in ipairs(ridges) do
    for i = -math.ceil(1280 / ridge.step), math.ceil(2560 / ridge.step) do
      local lift = ((i * 37 + r * 11) % 5) * ridge.rise / 4
      rect("Ridge" .. r .. "_" .. i, i * ridge.step, ridge.y - lift, ridge.step + 1, 720, ridge.color, 1 + r)
    end
  end
end

-- The start prompt answers Enter, or a click on its line.
local function startPressed()
  if Input.GetKeyDown(CS.Engine.KeyCode.Return) then return true end
  if not Input.GetMouseButtonDown(0) then return false end
  local y = Shapes.mouse().Y
  return y >= 570 and y <= 630
end

-- A screen module of the content, or nil (with a log line) when this content has none.
local function optional(module)
  local ok, screenModule = pcall(require, module)
  if ok and type(screenModule) == "table" then return screenModule end
  print("Main: no " .. module .. " in this content" .. (ok and "" or (": " .. tostring(screenModule))))
  return nil
end

local function openMenu()
  local menu = optional("menu.MenuScreen")
  if menu and menu.open then menu.open() end
end

function Main.awake(layer)
  print("Main.awake")
end

function Main.start(layer)
  landscape()
  text("Title", 640, 190, "Landscape Saga", 84, "#F4E4C1", 10)
  text("Subtitle", 640, 270, "风景物语 · ランドスケープ・サーガ", 34, "#E9C98F", 10)
  screen.prompt = text("StartPrompt", 640, 600, "Click or press Enter to start  ·  点击开始", 30, "#FFFFFF", 10)
  screen.counter = text("FrameCounter", 110, 690, "frame 0", 20, "#A7B0C4", 10)
  text("Version", 1180, 690, "v" .. CS.Engine.Application.version, 20, "#A7B0C4", 10)
  local login = optional("channel.LoginPanel")
  screen.login = login and login.open()
  screen.workshop = optional("showcase.Workshop")
  if screen.workshop then
    screen.workshopButton = rect("WorkshopButton", 1090, 628, 170, 44, "#2F5D7C", 11)
    screen.workshopButton.OutlineColor = "#F4E4C1"
    screen.workshopCaption = text("WorkshopCaption", 1175, 650, "Workshop · 工房", 22, "#F4E4C1", 12)
  end
  print("Main.start: the title screen is up; platform " .. tostring(Main._PlatformDefine))
end

function Main.update(layer)
  screen.frame = screen.frame + 1
  if screen.counter then screen.counter.Text = "frame " .. screen.frame end
  if screen.prompt then
    local visible = (screen.frame // 30) % 2 == 0
    screen.prompt.TextColor = visible and "#FFFFFF" or "#FFFFFF55"
  end
  -- While the workshop is open it has the input; a click on its button or W opens it.
  local workshop = screen.workshop
  if workshop then
    if workshop.isOpen() then workshop.update() return end
    local p = Shapes.mouse()
    local onButton = Input.GetMouseButtonDown(0) and p.X >= 1090 and p.X <= 1260 and p.Y >= 628 and p.Y <= 672
    if onButton or Input.GetKeyDown(CS.Engine.KeyCode.W) then workshop.open() return end
  end
  if screen.login then screen.login.update() end
  if not screen.started and screen.prompt and startPressed() then
    screen.started = true
    print("Main: start pressed")
    -- The menu takes the screen: the title's prompt, sign-in and workshop entries go (the prompt would
    -- otherwise blink through under the menu's panels).
    screen.prompt.Text = ""
    if screen.login then screen.login.close(); screen.login = nil end
    if screen.workshop then
      CS.Engine.GameObject.Destroy(screen.workshopButton.GameObject)
      CS.Engine.GameObject.Destroy(screen.workshopCaption.GameObject)
      screen.workshop = nil
    end
    openMenu()
  end
end

function Main.onApplicationQuit(layer)
  if screen.workshop then screen.workshop.close() end
  print("Main.onApplicationQuit")
end

function Main.onDestroy(layer)
  print("Main.onDestroy: the teardown has begun")
end

return Main
