-- Building blocks of the retained-mode screens: UI roots drawn in a given order, objects placed in their
-- parent's space (y up, centred), sprites of an atlas, labels, buttons with a click callback, an overlay window
-- that catches clicks, and content files as assets.
--
--   local UiKit = require("common.UiKit")
--   local s = UiKit.sprite(parent, "Frame", 0, 0, 400, 300, "panel", 1)
--   local l = UiKit.label(parent, "Title", 0, 120, 360, 40, "Hello", 30, 2)
--   UiKit.button(parent, "BtnOk", 0, -100, "OK", function() ... end)
local UiKit = {}

local Vector3 = CS.System.Numerics.Vector3
local Color = CS.Engine.Color
local GameObject = CS.Engine.GameObject

UiKit.ATLAS = "ui/menu"

function UiKit.rgba(r, g, b, a) return Color(r, g, b, a or 255) end

function UiKit.child(parent, name, x, y)
  local go = GameObject(name)
  if parent then go.Transform:SetParent(parent.Transform, false) end
  go.Transform.localPosition = Vector3(x or 0, y or 0, 0)
  return go
end

-- A UI root that draws at `order` among the engine's drawables (the menu's root draws at 1000) and shows the
-- whole 1280 x 720 layout on any window, as the menu does (see fitWhole).
function UiKit.root(name, order, input)
  local go = GameObject(name)
  local root = go:AddComponent(CS.UIRoot)
  root.sortKey = order
  UiKit.fitWhole(go)
  if input then go:AddComponent(CS.UICamera) end
  go:AddComponent(CS.UIPanel)
  return go
end

-- A sprite of the atlas (sliced; one without borders draws whole), or a plain coloured box without a name.

function UiKit.sprite(parent, name, x, y, w, h, spriteName, depth, color, atlas)
  local s = UiKit.child(parent, name, x, y):AddComponent(CS.UISprite)
  if spriteName then
    s.atlasName = atlas or UiKit.ATLAS
    s.spriteName = spriteName
    s.type = CS.UISprite.Type.Sliced
  end
  s:SetDimensions(w, h)
  s.depth = depth or 0
  if color then s.color = color end
  return s
end

function UiKit.label(parent, name, x, y, w, h, text, size, depth, color, pivot)
  local l = UiKit.child(parent, name, x, y):AddComponent(CS.UILabel)
  if pivot then l.pivot = pivot end
  l:SetDimensions(w, h)
  l.fontSize = size
  l.text = text
  l.depth = depth or 0
  l.color = color or UiKit.rgba(255, 244, 224)
  l.effectStyle = CS.UILabel.Effect.Shadow
  l.effectColor = UiKit.rgba(0, 0, 0, 160)
  return l
end

-- A button `h` high (56 unless given) whose label is 20 less.
function UiKit.button(parent, name, x, y, text, onClick, w, depth, h)
  h = h or 56
  local bg = UiKit.sprite(parent, name, x, y, w or 240, h, "button", depth or 2)
  local go = bg.GameObject
  go:AddComponent(CS.BoxCollider)
  local b = go:AddComponent(CS.UIButton)
  b.hover = UiKit.rgba(255, 230, 190)
  b.pressed = UiKit.rgba(190, 160, 130)
  UiKit.label(go, "Label", 0, 2, (w or 240) - 20, h - 20, text, 24, (depth or 2) + 1)
  CS.UIEventListener.Get(go).onClick = function() onClick() end
  return go
end

-- A plain sprite over the whole window whatever its shape: a root that fits the 1280 x 720 layout shows more
-- than the layout on a window of another shape (wider, or taller as 4:3 is), so a veil or backdrop sized to the
-- layout would end in hard seams there. Six layouts each way reach past any window from 1:3 to 10:1.
UiKit.COVER_W, UiKit.COVER_H = 1280 * 6, 720 * 6

function UiKit.veil(parent, name, depth, color)
  return UiKit.sprite(parent, name, 0, 0, UiKit.COVER_W, UiKit.COVER_H, "white", depth, color)
end

-- A UI root that shows the whole 1280 x 720 layout on any window, centred, as the title does.
function UiKit.fitWhole(go)
  local root = go:GetComponent(CS.UIRoot)
  root.fitWidth = true
  root.fitHeight = true
  return root
end

-- A camera that draws in the layout's units of the UI root on `rootGo`, so what it draws (a hero, a field's meshes)
-- stays on the widgets over it, and the tap boxes measured from them, whatever the window's size.
function UiKit.fitCamera(camera, rootGo)
  camera.GameObject:AddComponent(CS.UIRootCamera).root = rootGo:GetComponent(CS.UIRoot)
  return camera
end

-- Half the width, in layout units, that a root fitted by fitWhole shows on this window (640 at 16:9, more wider).
function UiKit.shownHalfWidth(rootGo)
  local root = rootGo:GetComponent(CS.UIRoot)
  local Screen = CS.Engine.Screen
  return root.activeHeight * math.max(1, Screen.width) / math.max(1, Screen.height) / 2
end

-- A panel over the whole screen: a dimmed shade that catches every click and a framed window.
function UiKit.overlay(root, name, depth, w, h, title)
  local go = UiKit.child(root, name, 0, 0)
  go:AddComponent(CS.UIPanel).depth = depth
  local shade = UiKit.veil(go, "Shade", 0, UiKit.rgba(6, 8, 16, 200))
  shade.GameObject:AddComponent(CS.BoxCollider)
  UiKit.sprite(go, "Frame", 0, 0, w, h, "panel", 1)
  UiKit.label(go, "Title", 0, h / 2 - 40, w - 60, 44, title, 32, 2, UiKit.rgba(242, 212, 150))
  return go
end

-- A content file as an asset of the given type (CS.Engine.TextAsset, CS.Engine.TextureAsset).
function UiKit.asset(type, path) return CS.Engine.Assets.Load(type, path) end

return UiKit
