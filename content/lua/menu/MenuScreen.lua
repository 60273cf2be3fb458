-- The main menu, built from the retained-mode widgets: a menu panel that slides in with its buttons
-- (each with a click sound), a roster of 200 hero cards in a recycling list with a scroll bar, a status
-- line, and a settings window that opens over everything.
local MenuScreen = {}

local Vector2 = CS.System.Numerics.Vector2
local Vector3 = CS.System.Numerics.Vector3
local Vector4 = CS.System.Numerics.Vector4
local Color = CS.Engine.Color
local GameObject = CS.Engine.GameObject

local ATLAS = "ui/menu"
local ui = {}

local function rgba(r, g, b, a) return Color(r, g, b, a or 255) end

local function child(parent, name, x, y)
  local go = GameObject(name)
  go.Transform:SetParent(parent.Transform, false)
  go.Transform.localPosition = Vector3(x or 0, y or 0, 0)
  return go
end

local function sprite(parent, name, x, y, w, h, spriteName, depth, color)
  local s = child(parent, name, x, y):AddComponent(CS.UISprite)
  if spriteName then
    s.atlasName = ATLAS
    s.spriteName = spriteName
    s.type = CS.UISprite.Type.Sliced
  end
  s:SetDimensions(w, h)
  s.depth = depth or 0
  if color then s.color = color end
  return s
end

local function label(parent, name, x, y, w, h, text, size, depth, color, pivot)
  local l = child(parent, name, x, y):AddComponent(CS.UILabel)
  if pivot then l.pivot = pivot end
  l:SetDimensions(w, h)
  l.fontSize = size
  l.text = text
  l.depth = depth or 0
  l.color = color or rgba(255, 244, 224)
  l.effectStyle = CS.UILabel.Effect.Shadow
  l.effectColor = rgba(0, 0, 0, 160)
  return l
end

local function status(text)
  if ui.status then ui.status.text = text end
end

local function button(parent, name, x, y, text, soundPath, onClick)
  local bg = sprite(parent, name, x, y, 300, 64, "button", 2)
  local go = bg.GameObject
  go:AddComponent(CS.BoxCollider)
  local b = go:AddComponent(CS.UIButton)
  b.hover = rgba(255, 230, 190)
  b.pressed = rgba(190, 160, 130)
  if soundPath then go:AddComponent(CS.UIButtonSound).soundPath = soundPath end
  label(go, "Label", 0, 2, 280, 40, text, 26, 3)
  CS.UIEventListener.Get(go).onClick = function(clicked) onClick(clicked) end
  return go
end

-- The left column: title and four buttons, sliding in with a fade.
local function menuPanel(root)
  local go = child(root, "MenuPanel", -400, 0)
  local panel = go:AddComponent(CS.UIPanel)
  panel.depth = 2
  sprite(go, "Frame", 0, 0, 380, 480, "panel", 0)
  label(go, "Title", 0, 185, 340, 44, "主菜单 · Main Menu", 34, 1, rgba(242, 212, 150))
  button(go, "BtnAdventure", 0, 95, "开始冒险 · Adventure", "Audio/SoundEffect/Sound_confirm", function()
    status("The road goes ever on… 旅途开始了")
    require("adventure.Adventure").open(ui.root)
  end)
  button(go, "BtnHeroes", 0, 15, "英雄 · Heroes", nil, function() MenuScreen.toggleRoster() end)
  button(go, "BtnSettings", 0, -65, "设置 · Settings", "Audio/SoundEffect/Sound_open", function()
    MenuScreen.openSettings()
  end)
  button(go, "BtnQuit", 0, -145, "退出 · Quit", nil, function()
    status("再见 · Farewell")
    CS.Engine.Application.Quit()
  end)

  local slide = CS.TweenPosition.Begin(go, 0.5, Vector3(-400, 0, 0))
  slide.from = Vector3(-900, 0, 0)
  slide.method = CS.UITweener.Method.EaseOut
  slide:ResetToBeginning()
  slide:PlayForward()
  local fade = CS.TweenAlpha.Begin(go, 0.5, 1)
  fade.from = 0
  fade:ResetToBeginning()
  fade:PlayForward()
  return go
end

local HEROES = {
  { "艾琳 Aileen", "icon_sword", "剑士 · Swordswoman" },
  { "巴顿 Barton", "icon_shield", "守卫 · Guardian" },
  { "茜拉 Ciela", "icon_potion", "药师 · Alchemist" },
  { "达里 Dari", "icon_star", "星术 · Star mage" },
  { "艾文 Evan", "icon_gem", "宝石匠 · Gemwright" },
  { "菲欧 Fio", "icon_scroll", "学者 · Scholar" },
  { "格兰 Gran", "icon_sword", "骑士 · Knight" },
  { "海拉 Hela", "icon_star", "占星 · Astrologer" },
  { "伊索 Iso", "icon_potion", "医者 · Healer" },
  { "朱恩 June", "icon_shield", "盾卫 · Shieldbearer" },
  { "凯 Kai", "icon_gem", "猎人 · Hunter" },
  { "莉娜 Lina", "icon_scroll", "诗人 · Bard" },
}

-- The right column: a roster of 200 hero cards, two per line, in a recycling list with its own scroll bar.
-- Sixteen card objects are all there is; the list re-binds each one to the card its new place stands for.
local ROSTER_SIZE = 200
local LINE = 92        -- one line of cards
local CARD_STEP = 270  -- from a card to its neighbour on the line

local function heroCard(index)
  local h = HEROES[index % #HEROES + 1]
  return h, string.format("No.%03d", index + 1), "Lv." .. (1 + (index * 7) % 60)
end

local function fillCard(go, index)
  local h, number, level = heroCard(index)
  local t = go.Transform
  t:Find("Icon").GameObject:GetComponent(CS.UISprite).spriteName = h[2]
  t:Find("Name").GameObject:GetComponent(CS.UILabel).text = h[1]
  t:Find("Role").GameObject:GetComponent(CS.UILabel).text = h[3]
  t:Find("Number").GameObject:GetComponent(CS.UILabel).text = number
  t:Find("Level").GameObject:GetComponent(CS.UILabel).text = level
  ui.cardIndex[go.name] = index
end

local function roster(root)
  local frame = sprite(root, "RosterFrame", 250, -10, 600, 500, "panel", 1)
  ui.rosterParts = { frame.GameObject }
  ui.rosterParts[2] = label(root, "RosterTitle", 250, 215, 560, 36, "英雄名册 · Heroes (" .. ROSTER_SIZE .. ")", 28, 2, rgba(242, 212, 150)).GameObject

  local go = child(root, "Roster", 240, -30)
  ui.rosterParts[3] = go
  local panel = go:AddComponent(CS.UIPanel)
  panel.depth = 1
  panel.clipping = CS.UIDrawCall.Clipping.SoftClip
  panel.baseClipRegion = Vector4(0, 0, 540, 410)
  panel.clipSoftness = Vector2(0, 16)
  local scroll = go:AddComponent(CS.UIScrollView)
  scroll.movement = CS.UIScrollView.Movement.Vertical
  scroll.dragEffect = CS.UIScrollView.DragEffect.MomentumAndSpring
  ui.scroll = scroll

  local cards = child(go, "Cards", -135, 160)
  local list = cards:AddComponent(CS.MultiRowWrapContent)
  list.itemSize = LINE
  list.subItemSize = CARD_STEP
  list.RowNum = 2
  ui.cardIndex = {}
  for i = 0, 15 do
    local card = sprite(cards, string.format("Card%02d", i), 0, 0, 260, 84, "row", 2)
    local cgo = card.GameObject
    cgo:AddComponent(CS.BoxCollider)
    cgo:AddComponent(CS.UIDragScrollView)
    sprite(cgo, "Icon", -100, 0, 52, 52, "icon_sword", 3)
    label(cgo, "Name", -66, 14, 150, 28, "", 21, 3, nil, CS.UIWidget.Pivot.Left)
    label(cgo, "Role", -66, -16, 150, 22, "", 16, 3, rgba(180, 192, 220), CS.UIWidget.Pivot.Left)
    label(cgo, "Number", 118, 16, 80, 22, "", 15, 3, rgba(150, 160, 190), CS.UIWidget.Pivot.Right)
    label(cgo, "Level", 118, -14, 80, 26, "", 19, 3, rgba(242, 212, 150), CS.UIWidget.Pivot.Right)
    fillCard(cgo, i) -- the first binding is the script's; the list re-binds from here on
    CS.UIEventListener.Get(cgo).onClick = function(clicked)
      local index = ui.cardIndex[clicked.name]
      local h, number = heroCard(index)
      status("选择了 " .. h[1] .. " · " .. number)
      local pulse = CS.TweenScale.Begin(clicked, 0.2, Vector3(1, 1, 1))
      pulse.from = Vector3(1.06, 1.06, 1)
      pulse:ResetToBeginning()
      pulse:PlayForward()
    end
  end
  list.onInitializeItem = function(cell, wrapIndex, realIndex) fillCard(cell, realIndex) end
  -- The lines run downwards (negative y): the first bound is the last card's negated index.
  list:SetMinMaxIndex(-(ROSTER_SIZE - 1), 0)
  ui.list = list

  -- The scroll bar beside the list: the list sets it each frame, and dragging its thumb moves the list.
  local barGo = child(root, "RosterBar", 530, -30)
  ui.rosterParts[4] = barGo
  local track = sprite(barGo, "Track", 0, 0, 14, 400, "track", 2)
  local thumb = sprite(barGo, "Thumb", 0, 0, 14, 80, "thumb", 3)
  thumb.GameObject:AddComponent(CS.BoxCollider)
  local bar = barGo:AddComponent(CS.UIScrollBar)
  bar.backgroundWidget = track
  bar.foregroundWidget = thumb
  bar.fillDirection = CS.UIScrollBar.FillDirection.TopToBottom
  list:SetVerticalScrollBar(bar)
  scroll.onStoppedMoving = function() status("名册停下了 · The roster came to rest") end
end

-- The Heroes button closes the roster and opens it again where it was left.
function MenuScreen.toggleRoster()
  local open = not ui.rosterParts[3].activeSelf
  if not open then ui.list:SaveScrollPosition() end
  for _, part in ipairs(ui.rosterParts) do part:SetActive(open) end
  if open then
    ui.list:LoadScrollPosition()
    status("英雄名册 · The roster is back where you left it")
  else
    status("名册已收起 · The roster is put away")
  end
end

-- The settings window: a dimmed backdrop that catches every click, a window that pops up.
local function settings(root)
  local go = child(root, "SettingsPopup", 0, 0)
  local panel = go:AddComponent(CS.UIPanel)
  panel.depth = 20
  local shade = require("common.UiKit").veil(go, "Shade", 0, rgba(6, 8, 16, 190))
  shade.GameObject:AddComponent(CS.BoxCollider)
  local win = child(go, "Window", 0, 0)
  sprite(win, "Frame", 0, 0, 600, 340, "panel", 1)
  label(win, "Title", 0, 120, 540, 44, "设置 · Settings", 34, 2, rgba(242, 212, 150))
  label(win, "Body", 0, 30, 520, 110, "音乐 Music ●●●●○\n音效 Sound ●●●○○\n语言 Language: 中文 / English / 日本語", 24, 2)
  button(win, "BtnClose", 0, -110, "关闭 · Close", nil, function() MenuScreen.closeSettings() end)
  ui.popup = go
  ui.window = win
  go:SetActive(false)
end

function MenuScreen.openSettings()
  if ui.popup == nil then return end
  ui.closing = false
  ui.popup:SetActive(true)
  local pop = CS.TweenScale.Begin(ui.window, 0.25, Vector3(1, 1, 1))
  pop.from = Vector3(0.6, 0.6, 1)
  pop.method = CS.UITweener.Method.EaseOut
  pop:ResetToBeginning()
  pop:PlayForward()
  local fade = CS.TweenAlpha.Begin(ui.popup, 0.25, 1)
  fade.from = 0
  fade.onMyFinished = function()
    if ui.closing then ui.popup:SetActive(false) end
  end
  fade:ResetToBeginning()
  fade:PlayForward()
  status("设置 · Settings are open")
end

function MenuScreen.closeSettings()
  if ui.popup == nil or ui.closing then return end
  ui.closing = true
  local fade = ui.popup:GetComponent(CS.TweenAlpha)
  if fade then fade:PlayReverse() else ui.popup:SetActive(false) end
  status("准备就绪 · Ready")
end

-- Builds the menu screen (once) over whatever is on screen.
function MenuScreen.open()
  if ui.root then return ui.root end
  if G_SoundManager == nil then G_SoundManager = require("menu.SoundManager") end
  local root = GameObject("MenuRoot")
  root:AddComponent(CS.UIRoot)
  root:AddComponent(CS.UICamera)
  root:AddComponent(CS.UIPanel)
  ui.root = root
  local UiKit = require("common.UiKit")
  UiKit.fitWhole(root)
  require("menu.Profile").backdrop(root)
  UiKit.veil(root, "Backdrop", -10, rgba(10, 14, 26, 150))
  -- Above the columns: the news banner, and the ways to the chapters and the formation.
  require("menu.Banner").build(root)
  UiKit.button(root, "BtnChapters", -490, 300, "章节 · Chapters", function() require("adventure.ChapterRing").open(ui.root, status) end, 200)
  UiKit.button(root, "BtnFormation", -270, 300, "编队 · Formation", function() require("heroes.Formation").open(ui.root, status) end, 200)
  menuPanel(root)
  roster(root)
  settings(root)
  ui.status = label(root, "Status", 250, -292, 600, 30, "准备就绪 · Ready", 22, 5, rgba(220, 228, 245))
  button(root, "BtnChat", -400, -292, "聊天 · Chat", nil, function() require("chat.ChatPanel").open(ui.root) end)
  UiKit.button(root, "BtnProfile", -105, -292, "资料 · Profile", function() require("menu.Profile").open(ui.root, status) end, 180)
  print("MenuScreen: the menu is open")
  return root
end

return MenuScreen
