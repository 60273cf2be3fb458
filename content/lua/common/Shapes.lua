-- The screens' drawing helpers over the engine's rectangle and text drawables: a set of objects placed in
-- pixels from the top-left of the screen, drawn above a base sort order, and removed together.
--
--   local shapes = Shapes.new(200)          -- sort orders counted from 200; optional parent transform
--   local r = shapes:rect("Card", x, y, w, h, "#1B2440", 1, "#E9C98F")
--   local t = shapes:text("Title", x, y, "Hello", 24, "#FFFFFF", 5, true)
--   shapes:clear()                          -- destroys every object made here
local Shapes = {}
Shapes.__index = Shapes

local Vector3 = CS.System.Numerics.Vector3
local GameObject = CS.Engine.GameObject

function Shapes.new(base, parent)
  return setmetatable({ objects = {}, base = base or 0, parent = parent }, Shapes)
end

function Shapes:place(name, x, y)
  local go = GameObject(name)
  if self.parent ~= nil then go.Transform:SetParent(self.parent.Transform or self.parent, true) end
  go.Transform.position = Vector3(x, y, 0)
  self.objects[#self.objects + 1] = go
  return go
end

function Shapes:rect(name, x, y, w, h, color, order, outline)
  local r = self:place(name, x, y):AddComponent(CS.Engine.RectRenderer2D)
  r.Width, r.Height, r.FillColor, r.SortOrder = w, h, color, self.base + (order or 0)
  if outline then r.OutlineColor = outline end
  return r
end

function Shapes:text(name, x, y, content, size, color, order, centered)
  local t = self:place(name, x, y):AddComponent(CS.Engine.TextRenderer2D)
  t.Text, t.FontSize, t.TextColor, t.Centered, t.SortOrder = content, size, color, centered or false, self.base + (order or 0)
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
