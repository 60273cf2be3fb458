-- The chapters: a ring of five chapter cards that turns with the arrow buttons, a horizontal drag on a
-- card, or the R and L keys; the front card is the largest. The ring is built once the window has faded
-- in, after the ring's first frame, so its cards step down in size from the front.
--
--   require("adventure.ChapterRing").open(menuRoot, onStatus)
local ChapterRing = {}

local Vector3 = CS.System.Numerics.Vector3
local UiKit = require("common.UiKit")
local rgba = UiKit.rgba

local ATLAS = "ui/adventure"
local CHAPTERS = {
  { "第一章 · 黎明", "Dawn", "banner1" },
  { "第二章 · 河谷", "The Vale", "banner2" },
  { "第三章 · 森林", "The Woods", "banner3" },
  { "第四章 · 星丘", "Starfall", "banner1" },
  { "第五章 · 尖塔", "The Spire", "banner2" },
}

local ui = {}

-- The card every chapter copies: its own panel (the ring sets the depth), both turn tweens, the card.
local function template(parent)
  local go = UiKit.child(parent, "ChapterTemplate", 0, 0)
  local panel = go:AddComponent(CS.UIPanel)
  panel.sortingOrder = 1 -- above the window; the ring orders the cards by depth among themselves
  local move = go:AddComponent(CS.TweenPosition)
  local grow = go:AddComponent(CS.TweenScale)
  move.duration = 0.35
  grow.duration = 0.35
  move.method = CS.UITweener.Method.EaseOut
  grow.method = CS.UITweener.Method.EaseOut
  move.enabled = false
  grow.enabled = false
  UiKit.label(go, "Name", 0, -118, 170, 30, "", 22, 4, rgba(242, 212, 150))
  local card = UiKit.sprite(go, "img_chapter", 0, 0, 160, 210, "chapter", 1, nil, ATLAS)
  card.GameObject:AddComponent(CS.BoxCollider)
  UiKit.sprite(card.GameObject, "Art", 0, 40, 128, 90, "banner1", 2, nil, ATLAS)
  UiKit.label(card.GameObject, "Title", 0, -30, 150, 30, "", 19, 3)
  UiKit.label(card.GameObject, "English", 0, -60, 150, 24, "", 16, 3, rgba(180, 192, 220))
  go:SetActive(false)
  return go
end

local function arrow(parent, name, x, spriteName)
  local s = UiKit.sprite(parent, name, x, 10, 64, 64, spriteName, 3, nil, ATLAS)
  s.type = CS.UISprite.Type.Simple
  s.GameObject:AddComponent(CS.BoxCollider)
  return s
end

local function build(window)
  local ring = ui.ring
  ring:InitKebabItem(#CHAPTERS, function(index, text) ui.onStatus("章节 " .. index .. " · " .. text) end)
  local items = ring.KebabTransList
  for i = 0, items.Count - 1 do
    local t, c = items[i], CHAPTERS[i + 1]
    local card = t:Find("img_chapter")
    card:Find("Title").GameObject:GetComponent(CS.UILabel).text = c[1]
    card:Find("English").GameObject:GetComponent(CS.UILabel).text = c[2]
    card:Find("Art").GameObject:GetComponent(CS.UISprite).spriteName = c[3]
  end
end

function ChapterRing.open(root, onStatus)
  ui.onStatus = onStatus or function() end
  if ui.window then
    ui.window:SetActive(true)
    return ui.window
  end
  local window = UiKit.overlay(root, "Chapters", 30, 900, 540, "章节 · Chapters")
  ui.window = window
  local tpl = template(window)
  local go = UiKit.child(window, "Ring", 0, 30)
  go:SetActive(false)
  local ring = go:AddComponent(CS.KebabScrollView)
  ring.childPrefab = tpl
  ring.Radii = 260
  ring.Children = #CHAPTERS
  ring.LeftButton = arrow(window, "TurnLeft", -390, "arrow_left")
  ring.RightButton = arrow(window, "TurnRight", 390, "arrow_right")
  go:SetActive(true)
  ui.ring = ring
  UiKit.label(window, "Hint", 0, -190, 700, 28, "拖动卡片、点击箭头或按 R / L 旋转 · Drag, arrows or R / L", 20, 3, rgba(180, 192, 220))
  UiKit.button(window, "BtnBack", 0, -232, "返回 · Back", function() ChapterRing.close() end, 220, 3)

  -- The window fades in; the ring is built when it is in.
  local fade = CS.TweenAlpha.Begin(window, 0.25, 1)
  fade.from = 0
  fade.onMyFinished = function()
    fade.onMyFinished = nil
    build(window)
  end
  fade:ResetToBeginning()
  fade:PlayForward()
  return window
end

function ChapterRing.close()
  if ui.window then ui.window:SetActive(false) end
end

return ChapterRing
