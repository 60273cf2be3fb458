-- The battle field: the hero runs across the field and, every 2 s, dashes, leaving blue after-images along
-- the dash. The runner is drawn from meshes (torso, head, arms and legs) by the field's camera; the shell's
-- MeshGhost snapshots them while it is enabled, which is during each dash. A click on "Dash" switches the
-- after-images on and off.
--
--   local Battle = require("adventure.BattleScreen")
--   Battle.open(onClose)
--   Battle.update()      -- every frame while open (the field's behaviour calls it)
--   Battle.close()
local Battle = {}

-- A dash starts with the screen and then every DASH_EVERY seconds, and lasts DASH_FOR seconds.
local DASH_EVERY, DASH_FOR = 2.0, 0.9

local UiKit = require("common.UiKit")
local Vector3 = CS.System.Numerics.Vector3
local GameObject = CS.Engine.GameObject
local ColorF = CS.Engine.ColorF
local rgba = UiKit.rgba

local screen

local function shade(r, g, b) return ColorF(r / 255, g / 255, b / 255, 1) end

-- A box from (x0, y0) to (x1, y1) turned by `angle` about (px, py), in one colour.
local function box(mesh, x0, y0, x1, y1, angle, px, py, color)
  local c, s = math.cos(angle), math.sin(angle)
  local function at(x, y)
    local dx, dy = x - px, y - py
    return Vector3(px + dx * c - dy * s, py + dx * s + dy * c, 0)
  end
  mesh.vertices = { at(x0, y0), at(x1, y0), at(x1, y1), at(x0, y1) }
  if mesh.triangles.Length == 0 then
    mesh.triangles = { 0, 1, 2, 0, 2, 3 }
    mesh.colors = { color, color, color, color }
  end
end

local function part(parent, name, color, order)
  local go = UiKit.child(parent, name, 0, 0)
  local mesh = CS.Engine.Mesh()
  mesh.name = name
  go:AddComponent(CS.Engine.MeshFilter).sharedMesh = mesh
  local r = go:AddComponent(CS.Engine.MeshRenderer)
  r.sharedMaterial = CS.Engine.Material(CS.Engine.Shader.Find("Unlit/VertexColor"))
  r.sortingOrder = order
  return { mesh = mesh, color = color }
end

-- Poses the runner at running phase `t` (radians): legs and arms swing against each other.
local function pose(parts, t)
  local swing, bob = math.sin(t) * 0.8, math.abs(math.sin(t)) * 6
  box(parts.legBack.mesh, -9, -70, 9, 0, -swing, 0, 0, parts.legBack.color)
  box(parts.armBack.mesh, -7, 6, 7, 62, swing * 0.9, 0, 62, parts.armBack.color)
  box(parts.torso.mesh, -18, bob, 18, 70 + bob, 0.15, 0, bob, parts.torso.color)
  box(parts.head.mesh, -17, 76 + bob, 17, 110 + bob, 0.15, 0, 90 + bob, parts.head.color)
  box(parts.legFront.mesh, -9, -70, 9, 0, swing, 0, 0, parts.legFront.color)
  box(parts.armFront.mesh, -7, 6, 7, 62, -swing * 0.9, 0, 62, parts.armFront.color)
end

local function runner(world)
  local go = UiKit.child(world, "Runner", -600, -120)
  local parts = {
    legBack = part(go, "LegBack", shade(52, 70, 120), 10),
    armBack = part(go, "ArmBack", shade(200, 170, 140), 10),
    torso = part(go, "Torso", shade(70, 110, 200), 11),
    head = part(go, "Head", shade(250, 222, 194), 12),
    legFront = part(go, "LegFront", shade(64, 86, 150), 13),
    armFront = part(go, "ArmFront", shade(236, 204, 172), 14),
  }
  pose(parts, 0)
  local ghost = go:AddComponent(CS.MeshGhost)
  ghost.depthsort = false          -- the after-images sort just behind the runner
  ghost.duration = 0.35
  ghost.interval = 0.06
  ghost.color = ColorF(0.35, 0.6, 1, 0.55)
  return go, parts, ghost
end

function Battle.open(onClose)
  if screen then return end
  screen = { onClose = onClose, t = 0 }
  local back = UiKit.root("BattleBack", 1010, false)
  -- The sky goes on above the layout and the field below it, across the whole window.
  local top, bottom = UiKit.COVER_H / 2, -UiKit.COVER_H / 2
  UiKit.sprite(back, "Sky", 0, (-160 + top) / 2, UiKit.COVER_W, top + 160, nil, 0, rgba(58, 44, 70))
  UiKit.sprite(back, "Field", 0, (bottom - 160) / 2, UiKit.COVER_W, -160 - bottom, nil, 2, rgba(60, 74, 56))
  UiKit.sprite(back, "Path", 0, -195, UiKit.COVER_W, 24, nil, 3, rgba(110, 100, 80))
  screen.back = back
  local cam = GameObject("BattleCamera"):AddComponent(CS.Engine.Camera)
  cam.sortKey = 1050
  UiKit.fitCamera(cam, back)
  screen.camera = cam
  screen.world = GameObject("BattleWorld")
  screen.runner, screen.parts, screen.ghost = runner(screen.world)
  screen.trails = true
  screen.clock = 0

  local front = UiKit.root("BattleFront", 1100, true)
  screen.front = front
  UiKit.label(front, "Title", 0, 310, 700, 50, "战场 · The Field", 36, 5, rgba(242, 212, 150))
  screen.caption = UiKit.label(front, "Caption", 0, 250, 800, 30, "残影开启 · After-images on", 22, 5, rgba(200, 220, 255))
  UiKit.button(front, "BtnDash", -150, -310, "残影 · Dash", function()
    screen.trails = not screen.trails
    screen.caption.text = screen.trails and "残影开启 · After-images on" or "残影关闭 · After-images off"
  end, 240, 4, 60)
  UiKit.button(front, "BtnBattleBack", 150, -310, "返回 · Back", function() Battle.close() end, 240, 4, 60)

  local host = GameObject("BattleDriver")
  host:SetActive(false)
  local behaviour = host:AddComponent(CS.LuaBehaviourBattleEffect)
  behaviour.LuaScriptName = "BattleRunner"
  behaviour.LuaScriptPath = "adventure"
  host:SetActive(true)
  screen.host = host
  print("BattleScreen: open")
end

function Battle.update()
  if not screen then return end
  local dt = CS.Engine.Time.deltaTime
  screen.clock = screen.clock + dt
  local dashing = screen.clock % DASH_EVERY < DASH_FOR
  local trails = dashing and screen.trails
  if screen.ghost.enabled ~= trails then screen.ghost.enabled = trails end
  screen.t = screen.t + dt * (dashing and 24 or 12)
  pose(screen.parts, screen.t)
  local p = screen.runner.Transform.position
  -- The runner leaves past the field's right edge and comes back past its left, out of sight on any window.
  local edge = math.max(700, UiKit.shownHalfWidth(screen.back) + 60)
  local x = p.X + dt * (dashing and 1100 or 260)
  if x > edge then x = -edge end
  screen.runner.Transform.position = Vector3(x, p.Y, 0)
end

function Battle.close()
  if not screen then return end
  local closing = screen
  screen = nil
  for _, go in ipairs({ closing.host, closing.front, closing.back, closing.camera.GameObject, closing.world }) do
    GameObject.Destroy(go)
  end
  print("BattleScreen: closed")
  if closing.onClose then closing.onClose() end
end

return Battle
