-- Building blocks of the adventure screens: UI roots drawn in a given order, sprites of the menu atlas,
-- labels, and buttons that call a function when clicked.
local Ui = {}

local Vector3 = CS.System.Numerics.Vector3
local Color = CS.Engine.Color
local GameObject = CS.Engine.GameObject

Ui.ATLAS = "ui/menu"

function Ui.rgba(r, g, b, a) return Color(r, g, b, a or 255) end

function Ui.child(parent, name, x, y)
  local go = GameObject(name)
  if parent then go.Transform:SetParent(parent.Transform, false) end
  go.Transform.localPosition = Vector3(x or 0, y or 0, 0)
  return go
end

-- A UI root that draws at `order` among the engine's drawables (the menu's root draws at 1000).
function Ui.root(name, order, input)
  local go = GameObject(name)
  local root = go:AddComponent(CS.UIRoot)
  root.sortKey = order
  if input then go:AddComponent(CS.UICamera) end
  go:AddComponent(CS.UIPanel)
  return go
end

-- A sprite of the atlas (sliced when the sprite has borders), or a plain coloured box without a name.
function Ui.sprite(parent, name, x, y, w, h, spriteName, depth, color)
  local s = Ui.child(parent, name, x, y):AddComponent(CS.UISprite)
  if spriteName then
    s.atlasName = Ui.ATLAS
    s.spriteName = spriteName
    if spriteName == "button" or spriteName == "panel" or spriteName == "row" then s.type = CS.UISprite.Type.Sliced end
  end
  s:SetDimensions(w, h)
  s.depth = depth or 0
  if color then s.color = color end
  return s
end

function Ui.label(parent, name, x, y, w, h, text, size, depth, color)
  local l = Ui.child(parent, name, x, y):AddComponent(CS.UILabel)
  l:SetDimensions(w, h)
  l.fontSize = size
  l.text = text
  l.depth = depth or 0
  l.color = color or Ui.rgba(255, 244, 224)
  l.effectStyle = CS.UILabel.Effect.Shadow
  l.effectColor = Ui.rgba(0, 0, 0, 160)
  return l
end

function Ui.button(parent, name, x, y, w, text, onClick, depth)
  local bg = Ui.sprite(parent, name, x, y, w, 60, "button", depth or 4)
  local go = bg.GameObject
  go:AddComponent(CS.BoxCollider)
  local b = go:AddComponent(CS.UIButton)
  b.hover = Ui.rgba(255, 230, 190)
  b.pressed = Ui.rgba(190, 160, 130)
  Ui.label(go, "Label", 0, 2, w - 20, 40, text, 24, (depth or 4) + 1)
  CS.UIEventListener.Get(go).onClick = function() onClick() end
  return go
end

-- A content file as an asset of the given type (CS.Engine.TextAsset, CS.Engine.TextureAsset).
function Ui.asset(type, path) return CS.Engine.Assets.Load(type, path) end

return Ui
