-- The news banner above the roster: three boards in a looping horizontal carousel with page dots. A drag
-- snaps to the next or previous board; left alone it pages by itself every two seconds.
--
--   require("menu.Banner").build(menuRoot)
local Banner = {}

local Vector2 = CS.System.Numerics.Vector2
local Vector4 = CS.System.Numerics.Vector4
local UiKit = require("common.UiKit")
local rgba = UiKit.rgba

local ATLAS = "ui/adventure"
local WIDTH, HEIGHT = 560, 84
local BOARDS = {
  { "banner1", "新章开放 · Chapter Three is open" },
  { "banner2", "丰收节 · The Harvest Festival" },
  { "banner3", "英雄招募 · New heroes have arrived" },
}

local function template(parent, i, spriteName, caption)
  local board = UiKit.sprite(parent, "BannerTemplate" .. i, 0, 0, WIDTH - 20, HEIGHT - 4, spriteName, 1, nil, ATLAS)
  local go = board.GameObject
  go:AddComponent(CS.BoxCollider)
  go:AddComponent(CS.UIDragScrollView)
  -- The first label is the board's number, which the carousel fills in.
  UiKit.label(go, "Badge", -236, 0, 40, 40, "", 26, 3, rgba(255, 236, 180))
  UiKit.label(go, "Caption", -30, 0, 400, 36, caption, 24, 3)
  go:SetActive(false)
  return go
end

function Banner.build(root)
  local area = UiKit.child(root, "Banner", 250, 302)

  -- The view: its panel, scroll view and looping wrap list sit on one object; the boards are its children.
  -- The panel's clip offset rests at y 224 (where the carousel puts it), so the clip region sits 224 below.
  local view = UiKit.child(area, "View", 0, 0)
  local panel = view:AddComponent(CS.UIPanel)
  panel.depth = 6
  panel.clipping = CS.UIDrawCall.Clipping.SoftClip
  panel.baseClipRegion = Vector4(0, -224, WIDTH, HEIGHT)
  panel.clipSoftness = Vector2(12, 0)
  panel.clipOffset = Vector2(0, 224)
  local scroll = view:AddComponent(CS.UIScrollView)
  scroll.dragEffect = CS.UIScrollView.DragEffect.Momentum
  local wrap = view:AddComponent(CS.UIWrapContent)
  wrap.cullContent = false

  local templates = {}
  for i, b in ipairs(BOARDS) do templates[i] = template(area, i, b[1], b[2]) end

  local dots = UiKit.child(area, "Dots", -100, -54) -- three dots sit at 60, 100 and 140 on their grid
  dots:AddComponent(CS.UIGrid).enabled = false
  local dot = UiKit.sprite(dots, "Dot", 0, 0, 14, 14, "msg_dian2", 7, nil, ATLAS)

  local go = UiKit.child(area, "BannerBoard", 0, 0)
  go:SetActive(false)
  local board = go:AddComponent(CS.BlackBoard)
  board.ScrollView = scroll
  board.Panel = panel
  board.WrapContent = wrap
  board.PointPrefab = dot
  board.PointGrid = dots:GetComponent(CS.UIGrid)
  board.ItemInterval = -(WIDTH + 20)
  board.movement = CS.UIScrollView.Movement.Horizontal
  go:SetActive(true)
  for i = 1, #BOARDS do board:LoadBlackBoardNew(templates[i], i) end
  -- Loading does not start the clock: the board pages by itself once it is enabled with its boards.
  board.enabled = false
  board.enabled = true
  return board
end

return Banner
