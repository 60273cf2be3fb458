-- The draw: eight lucky stones float and drop, the ring of twelve stars turns one step per item, each item's
-- silhouette comes up, cracks twice and opens on its art. "Next" steps to the next item, "Skip" to the end;
-- the end shows what was drawn. The reveal itself is the shell's TestEffect; this module builds its scene
-- and answers its callbacks with the items' pictures.
--
--   local Draw = require("adventure.DrawScreen")
--   Draw.open(count, onClose)
--   Draw.close()
local Draw = {}

local UiKit = require("common.UiKit")
local Vector3 = CS.System.Numerics.Vector3
local GameObject = CS.Engine.GameObject
local rgba = UiKit.rgba

local ITEMS = {
  { "icon_sword", "霜刃 · Frost Blade", rgba(170, 220, 255) },
  { "icon_shield", "晨盾 · Dawn Shield", rgba(255, 214, 150) },
  { "icon_potion", "星露 · Star Dew", rgba(200, 160, 255) },
  { "icon_gem", "龙晶 · Dragon Gem", rgba(255, 140, 150) },
  { "icon_scroll", "古卷 · Old Scroll", rgba(220, 240, 190) },
  { "icon_star", "流星 · Falling Star", rgba(255, 240, 140) },
}

local screen

local function item(i) return ITEMS[(i - 1) % #ITEMS + 1] end

local function balls(effect, parent)
  local go = UiKit.child(parent, "BigBallParent", 0, 0)
  effect.BigBallParent = go
  for i = 0, 7 do
    local ball = UiKit.sprite(go, "ball" .. i, -315 + i * 90, 40 + (i % 2) * 30, 64, 64, "icon_gem", 10, item(i + 1)[3])
    local tween = ball.GameObject:AddComponent(CS.TweenPosition)
    tween.from = ball.Transform.localPosition
    tween.method = CS.UITweener.Method.EaseInOut
    effect.BallList:Add(ball.Transform)
  end
end

local function ring(effect, parent)
  local ringGo = UiKit.child(parent, "Circle_bg", 0, 40)
  ringGo:AddComponent(CS.TweenRotation).enabled = false
  UiKit.sprite(ringGo, "Disc", 0, 0, 300, 300, "panel", 5, rgba(60, 52, 96, 200))
  for k = 1, 12 do
    local a = (k - 1) * math.pi / 6
    local circle = UiKit.sprite(ringGo, "circle_" .. k, 190 * math.sin(a), 190 * math.cos(a), 40, 40, "icon_star", 7, rgba(180, 170, 230))
    local glow = UiKit.sprite(circle.GameObject, "Glow", 0, 0, 56, 56, "icon_star", 8, rgba(255, 236, 140))
    glow.GameObject:SetActive(false)
    effect.RotateCircle:Add(circle)
  end
  effect.Circle_bg = ringGo.Transform
  local parentGo = UiKit.child(parent, "RotateCircleParent", 0, 40)
  parentGo:AddComponent(CS.TweenRotation).enabled = false
  effect.RotateCircleParent = parentGo
end

local function pictures(effect, parent)
  local img = UiKit.child(parent, "ItemImg", 0, 40)
  UiKit.sprite(img, "Frame", 0, 0, 220, 220, "panel", 12, rgba(40, 36, 60))
  screen.silhouette = UiKit.sprite(img, "Silhouette", 0, 0, 140, 140, "icon_star", 13, rgba(20, 18, 30))
  img:SetActive(false)
  effect.ItemImg = img
  local crack1 = UiKit.sprite(parent, "Crack1", -30, 60, 160, 8, nil, 14, rgba(255, 250, 220))
  crack1.Transform.localRotation = CS.System.Numerics.Quaternion.CreateFromAxisAngle(Vector3(0, 0, 1), 0.6)
  crack1.enabled = false
  local crack2 = UiKit.sprite(parent, "Crack2", 30, 10, 160, 8, nil, 14, rgba(255, 250, 220))
  crack2.Transform.localRotation = CS.System.Numerics.Quaternion.CreateFromAxisAngle(Vector3(0, 0, 1), -0.5)
  crack2.enabled = false
  effect.Crack_effect_1, effect.Crack_effect_2 = crack1, crack2

  local show = UiKit.child(parent, "ItemShow", 0, 40)
  UiKit.sprite(show, "Frame", 0, 0, 300, 300, "panel", 15, rgba(70, 60, 110))
  local art = UiKit.sprite(show, "Item_Texture", 0, 20, 170, 170, "icon_star", 16)
  local grow = art.GameObject:AddComponent(CS.TweenScale)
  grow.from, grow.to, grow.duration, grow.enabled = Vector3(0.6, 0.6, 1), Vector3(1, 1, 1), 0.35, false
  grow.method = CS.UITweener.Method.EaseOut
  screen.art = art
  screen.artName = UiKit.label(show, "Item_Texture1", 0, -110, 280, 40, "", 26, 17, rgba(255, 236, 190))
  show:SetActive(false)
  effect.ItemShow = show
  local ssr = UiKit.child(parent, "SSR_specialShow", 0, 0)
  ssr:SetActive(false)
  effect.SSR_specialShow = ssr
end

local function status(text) if screen and screen.status then screen.status.text = text end end

function Draw.open(count, onClose)
  if screen then return end
  screen = { onClose = onClose, drawn = {} }
  local root = UiKit.root("DrawRoot", 1200, true)
  screen.root = root
  -- The backdrops cover the whole window, whatever its shape.
  local bg1 = UiKit.sprite(root, "bg1", 0, 0, UiKit.COVER_W, UiKit.COVER_H, nil, 0, rgba(24, 20, 44))
  UiKit.label(bg1.GameObject, "Title", 0, 310, 600, 50, "命运之轮 · Wheel of Fate", 36, 1, rgba(242, 212, 150))
  local bg2 = UiKit.sprite(root, "bg2", 0, 0, UiKit.COVER_W, UiKit.COVER_H, nil, 0, rgba(30, 34, 58))
  screen.summary = UiKit.label(bg2.GameObject, "Summary", 0, 60, 1000, 200, "", 30, 1)
  UiKit.button(bg2.GameObject, "BtnDrawDone", 0, -200, "返回 · Back", function() Draw.close() end, 260, 2, 60)
  bg2.GameObject:SetActive(false)
  screen.status = UiKit.label(root, "Status", 0, -320, 900, 30, "", 20, 30, rgba(180, 192, 220))

  local revealGo = UiKit.child(root, "Reveal", 0, 0)
  local effect = revealGo:AddComponent(CS.TestEffect)
  screen.effect = effect
  balls(effect, revealGo)
  ring(effect, revealGo)
  pictures(effect, revealGo)
  effect.bg1, effect.bg2 = bg1.GameObject, bg2.GameObject
  UiKit.button(revealGo, "BtnNext", 420, -240, "下一个 · Next", function() effect:OnClickRotateCircleNext() end, 200, 40, 60)
  UiKit.button(revealGo, "BtnSkip", 420, -310, "跳过 · Skip", function() effect:OnClickSkip() end, 200, 40, 60)

  local function notice(text) status(text) end
  effect:Init(count,
    function(i)                                   -- the item's art
      local it = item(i)
      screen.art.spriteName = it[1]
      screen.art.color = it[3]
      screen.artName.text = string.format("%d / %d  %s", i, count, it[2])
      screen.drawn[#screen.drawn + 1] = it[2]
    end,
    function(i)                                   -- the item's silhouette
      screen.silhouette.spriteName = item(i)[1]
    end,
    function(a, b)                                -- the end: every item drawn, shown or skipped
      local names = {}
      for i = 1, count do names[i] = item(i)[2] end
      local lines = table.concat(names, "\n")
      screen.summary.text = "抽到 · You drew\n" .. (lines ~= "" and lines or "—")
      print("DrawScreen: the reveal ended (" .. a .. ", " .. b .. ") after " .. #screen.drawn .. " items")
    end,
    notice, notice, notice, notice, notice, notice, notice)
  print("DrawScreen: open with " .. count .. " items")
end

function Draw.close()
  if not screen then return end
  local closing = screen
  screen = nil
  GameObject.Destroy(closing.root)
  print("DrawScreen: closed")
  if closing.onClose then closing.onClose() end
end

return Draw
