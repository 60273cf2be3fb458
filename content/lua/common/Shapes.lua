-- The screens' drawing helpers over the engine's rectangle and text drawables: a set of objects placed on a
-- 1280x720 layout from its top-left corner, drawn above a base sort order, and removed together. The layout is
-- scaled to fit the window and centred in it, so a smaller or wider window still shows all of it; input is read
-- back in layout units with Shapes.mouse().
--
--   local shapes = Shapes.new(200)          -- sort orders counted from 200; optional parent transform
--   local r = shapes:rect("Card", x, y, w, h, "#1B2440", 1, "#E9C98F")
--   local t = shapes:text("Title", x, y, "Hello", 24, "#FFFFFF", 5, true)
--   shapes:move(r, x, y)                    -- places a drawable again, in layout units
--   shapes:clear()                          -- destroys every object made here
local Shapes = {}
Shapes.__index = Shapes

local Vector3 = CS.System.Numerics.Vector3
local GameObject = CS.Engine.GameObject
local Screen = CS.Engine.Screen
local Input = CS.Engine.Input

local LAYOUT_W, LAYOUT_H = 1280, 720

-- The layout's scale and its top-left corner in the window's pixels.
function Shapes.fit()
  local w, h = Screen.width, Screen.height
  if w <= 0 or h <= 0 then return 1, 0, 0 end
  local s = math.min(w / LAYOUT_W, h / LAYOUT_H)
  return s, (w - LAYOUT_W * s) / 2, (h - LAYOUT_H * s) / 2
end

-- The mouse in layout units.
function Shapes.mouse()
  local p = Input.mousePosition
  local s, ox, oy = Shapes.fit()
  return { X = (p.X - ox) / s, Y = (p.Y - oy) / s }
end

local function onScreen(x, y)
  local s, ox, oy = Shapes.fit()
  return Vector3(ox + x * s, oy + y * s, 0)
end

function Shapes.new(base, parent)
  return setmetatable({ objects = {}, base = base or 0, parent = parent }, Shapes)
end

function Shapes:place(name, x, y)
  local go = GameObject(name)
  if self.parent ~= nil then go.Transform:SetParent(self.parent.Transform or self.parent, true) end
  go.Transform.position = onScreen(x, y)
  self.objects[#self.objects + 1] = go
  return go
end

function Shapes:move(drawable, x, y)
  drawable.Transform.position = onScreen(x, y)
end

function Shapes:rect(name, x, y, w, h, color, order, outline)
  local r = self:place(name, x, y):AddComponent(CS.Engine.RectRenderer2D)
  local s = Shapes.fit()
  r.Width, r.Height, r.FillColor, r.SortOrder = w * s, h * s, color, self.base + (order or 0)
  r.OutlineThickness = r.OutlineThickness * s
  if outline then r.OutlineColor = outline end
  return r
end

function Shapes:text(name, x, y, content, size, color, order, centered)
  local t = self:place(name, x, y):AddComponent(CS.Engine.TextRenderer2D)
  t.Text, t.FontSize, t.TextColor, t.Centered, t.SortOrder = content, size * Shapes.fit(), color, centered or false,
    self.base + (order or 0)
  return t
end

function Shapes:clear()
  for i = #self.objects, 1, -1 do GameObject.Destroy(self.objects[i]) end
  self.objects = {}
end

function Shapes.inside(p, x, y, w, h)
  return p.X >= x and p.X <= x + w and p.Y >= y and p.Y <= y + h
end

return Shapes
