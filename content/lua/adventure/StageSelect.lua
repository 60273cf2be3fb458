-- The stage list: a looping row of stage cards that turn and fade away from the centre; the centred stage
-- is named on screen, and the battle button plays it (the results screen follows).
--
--   local StageSelect = require("adventure.StageSelect")
--   StageSelect.open(root, onStatus, onClose)   -- over root; onStatus(text) reports to a status line (optional),
--                                               -- onClose() runs when the list closes (optional)
--   StageSelect.close()
local StageSelect = {}

local Vector2 = CS.System.Numerics.Vector2
local Vector4 = CS.System.Numerics.Vector4
local UiKit = require("common.UiKit")
local Results = require("adventure.Results")
local rgba = UiKit.rgba

local STAGES = {
  { title = "翠绿草原", en = "Green Meadow", icon = "icon_sword", stars = "★★★", gold = 320 },
  { title = "低语河谷", en = "Whispering Vale", icon = "icon_potion", stars = "★★☆", gold = 480 },
  { title = "迷雾森林", en = "Misty Woods", icon = "icon_scroll", stars = "★★☆", gold = 650 },
  { title = "星落之丘", en = "Starfall Hill", icon = "icon_star", stars = "★☆☆", gold = 880 },
  { title = "晶石矿坑", en = "Crystal Mine", icon = "icon_gem", stars = "☆☆☆", gold = 1120 },
  { title = "铁壁要塞", en = "Iron Keep", icon = "icon_shield", stars = "☆☆☆", gold = 1400 },
  { title = "风暴尖塔", en = "Storm Spire", icon = "icon_star", stars = "☆☆☆", gold = 1800 },
}

local ui = {}

local function show(text)
  if ui.current then ui.current.text = text end
end

-- One card: the template the list copies for every stage.
local function template(parent)
  local card = UiKit.sprite(parent, "Item", 0, 0, 220, 270, "panel", 3)
  local go = card.GameObject
  go:AddComponent(CS.BoxCollider)
  go:AddComponent(CS.UIDragScrollView)
  UiKit.sprite(go, "Icon", 0, 50, 96, 96, "icon_star", 4)
  UiKit.label(go, "Name", 0, -30, 200, 32, "", 26, 4)
  UiKit.label(go, "English", 0, -62, 200, 24, "", 18, 4, rgba(180, 192, 220))
  UiKit.label(go, "Stars", 0, -98, 200, 28, "", 24, 4, rgba(242, 200, 90))
  return go
end

local function fill(item, stage)
  local t = item.Transform
  t:Find("Icon").GameObject:GetComponent(CS.UISprite).spriteName = stage.icon
  t:Find("Name").GameObject:GetComponent(CS.UILabel).text = stage.title
  t:Find("English").GameObject:GetComponent(CS.UILabel).text = stage.en
  t:Find("Stars").GameObject:GetComponent(CS.UILabel).text = stage.stars
end

local function stageList(root)
  local go = UiKit.child(root, "StageList", 0, 30)
  local panel = go:AddComponent(CS.UIPanel)
  panel.depth = 31
  panel.clipping = CS.UIDrawCall.Clipping.SoftClip
  panel.baseClipRegion = Vector4(0, 0, 1100, 300)
  panel.clipSoftness = Vector2(60, 0)
  local scroll = go:AddComponent(CS.UIScrollView)
  scroll.movement = CS.UIScrollView.Movement.Horizontal
  scroll.restrictWithinPanel = false -- the list loops: it has no ends to spring back from
  local grid = UiKit.child(go, "Grid", 0, 0):AddComponent(CS.UIGrid)
  grid.arrangement = CS.UIGrid.Arrangement.Horizontal
  grid.pivot = CS.UIWidget.Pivot.Center
  grid.cellWidth = 250
  grid.cellHeight = 280
  template(grid.GameObject)

  local list = go:AddComponent(CS.UIScrollAnimationList)
  list.isLoop = true
  list.isUsedRote = true
  list.alphaValue = 1.2
  -- The list loops once its end card's shrunk-and-packed place lies past half the clip from the centre, and it
  -- writes a card's scale and place only when the loop moves it: a gentle shrink keeps the end cards far enough
  -- out to loop (a steep one packs them in towards the centre, and the row stops at its ends) and the moved
  -- card near its slot and its size.
  list.scaleValue = 0.2
  list:OnInit(
    function(item, stage) fill(item, stage) end,
    function(item, stage)
      ui.stage = stage
      item:GetComponent(CS.UISprite).color = rgba(255, 236, 200)
      show("当前关卡 · " .. stage.title .. " " .. stage.en .. "  " .. stage.stars)
    end,
    function(item, stage) item:GetComponent(CS.UISprite).color = rgba(255, 255, 255) end)
  list:OnRefresh(STAGES, -1)
  ui.list = list
end

function StageSelect.open(root, onStatus, onClose)
  if ui.go then return ui.go end
  ui.onClose = onClose
  ui.go = UiKit.overlay(root, "StageSelect", 30, 1200, 620, "选择关卡 · Choose a Stage")
  ui.current = UiKit.label(ui.go, "Current", 0, -165, 900, 34, "", 28, 3, rgba(230, 236, 250))
  stageList(ui.go)
  UiKit.button(ui.go, "BtnBattle", -140, -240, "出发 · Battle", function()
    if ui.stage then Results.open(root, ui.stage, onStatus) end
  end)
  UiKit.button(ui.go, "BtnBack", 140, -240, "返回 · Back", function() StageSelect.close() end)
  if onStatus then onStatus("选择你的关卡 · Pick a stage") end
  print("StageSelect: the stage list is open")
  return ui.go
end

function StageSelect.close()
  if ui.go == nil then return end
  local onClose = ui.onClose
  CS.Engine.GameObject.Destroy(ui.go)
  ui = {}
  if onClose then onClose() end
end

return StageSelect
