-- The formation screen: six heroes in the backpack on the left, three formation slots on the right. Drag
-- a hero onto an empty slot to place it, or onto another hero to swap the two.
--
--   require("heroes.Formation").open(menuRoot, onStatus)
local Formation = {}

local Vector3 = CS.System.Numerics.Vector3
local UiKit = require("common.UiKit")
local rgba = UiKit.rgba

local ATLAS = "ui/adventure"
local HERO_TAG = "BackPackHero"
local SLOT_TAG = "FormationGrid"
local HEROES = { "aileen", "barton", "ciela", "dari", "evan", "fio" }
local SLOTS = {
  { "Slot1", "前锋 · Vanguard", 170, 120 },
  { "Slot2", "中军 · Centre", 300, 10 },
  { "Slot3", "后卫 · Rear", 170, -100 },
}

local ui = {}

local function tagged(go, component)
  local c = go:AddComponent(component)
  c.BackPackHeroTag = HERO_TAG
  c.GridTag = SLOT_TAG
  return c
end

-- A backpack place: its own panel (raised while its hero is dragged), the drop frame, the highlight, the hero.
local function bagPlace(window, i, x, y)
  local place = UiKit.child(window, "Bag" .. i, x, y)
  place:AddComponent(CS.UIPanel).depth = 32
  UiKit.sprite(place, "img_select_bg_1", 0, 0, 110, 110, "slot", 0, nil, ATLAS).GameObject:AddComponent(CS.BoxCollider)
  UiKit.sprite(place, "img_select_bg_2", 0, 0, 122, 122, "glow", 1, nil, ATLAS).GameObject:SetActive(false)
  local icon = UiKit.child(place, "Hero", 0, 0):AddComponent(CS.UITexture)
  icon.texturePath = "ui/heroes/" .. HEROES[i] .. ".png"
  icon:SetDimensions(92, 92)
  icon.depth = 2
  local go = icon.GameObject
  go.Tag = HERO_TAG
  go:AddComponent(CS.BoxCollider)
  local item = tagged(go, CS.UIQzDragDropItem)
  item.m_movePosition = Vector3(0, 0, 0)
  tagged(go, CS.UIQzDragEvent)
  return item
end

-- A formation slot: the drop frame, the highlight, the slot itself (tagged, on top) and the hero it shows.
local function slotPlace(window, name, title, x, y)
  local place = UiKit.child(window, name, x, y)
  UiKit.sprite(place, "img_select_bg_1", 0, 0, 116, 116, "slot", 1, nil, ATLAS).GameObject:AddComponent(CS.BoxCollider)
  UiKit.sprite(place, "img_select_bg_2", 0, 0, 128, 128, "glow", 2, nil, ATLAS).GameObject:SetActive(false)
  local slot = UiKit.label(place, "slot", 0, 0, 104, 104, "空位\nEmpty", 20, 3, rgba(150, 160, 190)).GameObject
  slot.Tag = SLOT_TAG
  slot:AddComponent(CS.BoxCollider)
  tagged(slot, CS.UIQzDragEvent)
  local shown = UiKit.child(place, "button_hero", 0, 0):AddComponent(CS.UITexture)
  shown:SetDimensions(92, 92)
  shown.depth = 4
  shown.GameObject:SetActive(false)
  UiKit.label(place, "Title", 0, -76, 180, 26, title, 18, 3, rgba(242, 212, 150))
  return place
end

local function placeName(name)
  for _, s in ipairs(SLOTS) do if s[1] == name then return s[2] end end
  return "背包 " .. name:sub(4) .. " · Bag " .. name:sub(4)
end

local function moved(from, to)
  local text
  if to:sub(1, 4) == "Slot" then
    text = "上阵 · " .. placeName(from) .. " → " .. placeName(to)
    -- A taken slot takes no more heroes.
    local slot = ui.window.Transform:Find(to .. "/slot")
    slot.GameObject:GetComponent(CS.UIQzDragEvent):OnActiveBgBoxCollider(false)
  else
    text = "交换 · " .. placeName(from) .. " ⇄ " .. placeName(to)
  end
  ui.log.text = text
  ui.onStatus(text)
end

function Formation.open(root, onStatus)
  ui.onStatus = onStatus or function() end
  if ui.window then
    ui.window:SetActive(true)
    return ui.window
  end
  local window = UiKit.overlay(root, "Formation", 30, 900, 540, "编队 · Formation")
  ui.window = window
  UiKit.label(window, "BagTitle", -230, 180, 360, 30, "背包 · Backpack", 24, 3, rgba(242, 212, 150))
  for i = 1, #HEROES do
    local col, row = (i - 1) % 3, (i - 1) // 3
    local item = bagPlace(window, i, -350 + col * 125, 90 - row * 150)
    item:InitHeroDragItem(#HEROES, moved)
  end
  for _, s in ipairs(SLOTS) do slotPlace(window, s[1], s[2], s[3], s[4]) end
  ui.log = UiKit.label(window, "Log", -120, -215, 600, 28, "拖动英雄到空位，或拖到另一位英雄上交换 · Drag a hero onto a slot or another hero", 18, 3, rgba(180, 192, 220))
  UiKit.button(window, "BtnBack", 330, -232, "返回 · Back", function() window:SetActive(false) end, 200, 3)
  return window
end

return Formation
