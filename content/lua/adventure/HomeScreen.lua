-- The home screen: the hero stands in the courtyard, breathing and blinking; a tap on the hero plays one of
-- their motions, every tap leaves a ripple, an event countdown runs in the corner and a spinner shows the
-- sync. From here the player opens the draw, the battle and the stage list.
--
--   local Home = require("adventure.HomeScreen")
--   Home.open(onClose)   -- builds the screen (nothing when it is open); onClose runs when the player leaves
--   Home.close()
local Home = {}

local UiKit = require("common.UiKit")
local Vector3 = CS.System.Numerics.Vector3
local Vector2 = CS.System.Numerics.Vector2
local GameObject = CS.Engine.GameObject
local Input = CS.Engine.Input
local rgba = UiKit.rgba

local HERO = { x = -280, y = 20, scale = 210 }
local screen

local function hero()
  local go = GameObject("Hero")
  go:SetActive(false)
  go.Transform.position = Vector3(HERO.x, HERO.y, 0)
  go.Transform.localScale = Vector3(HERO.scale, HERO.scale, 1)
  local view = go:AddComponent(CS.Rig2DModel)
  view.modleFile = UiKit.asset(CS.Engine.TextAsset, "adventure/hero/model.json")
  view.tex = { UiKit.asset(CS.Engine.TextureAsset, "adventure/hero/hero.png") }
  local files = {}
  for i, name in ipairs({ "idle", "jump", "shake", "nod", "smile", "lookaway", "hop" }) do
    files[i] = UiKit.asset(CS.Engine.TextAsset, "adventure/hero/" .. name .. ".json")
  end
  view.motionFiles = files
  go:SetActive(true)
  return view
end

-- A band from y0 to y1 across the whole window.
local function band(root, name, y0, y1, depth, color)
  return UiKit.sprite(root, name, 0, (y0 + y1) / 2, UiKit.COVER_W, y1 - y0, nil, depth, color)
end

-- The courtyard behind the hero: the sky goes on above the layout and the floor below it, on a window taller or
-- wider than the layout.
local function backdrop(root)
  local top, bottom = UiKit.COVER_H / 2, -UiKit.COVER_H / 2
  band(root, "Sky", -120, top, 0, rgba(38, 48, 86))
  band(root, "Hills", -180, -60, 1, rgba(44, 64, 70))
  band(root, "Floor", bottom, -180, 2, rgba(70, 62, 74))
  UiKit.sprite(root, "Rug", HERO.x, -205, 360, 30, nil, 3, rgba(150, 84, 84))
  UiKit.label(root, "Title", -470, 310, 300, 50, "家园 · Home", 36, 5, rgba(242, 212, 150))
end

-- A countdown to the next event: a dial that empties over six seconds; a click on it starts it again.
local function eventTimer(root)
  local button = UiKit.sprite(root, "EventButton", 500, 230, 150, 170, "panel", 4)
  button.GameObject:AddComponent(CS.BoxCollider)
  UiKit.label(button.GameObject, "Caption", 0, -66, 140, 30, "活动 · Event", 20, 8, rgba(242, 212, 150))
  local go = UiKit.child(button.GameObject, "Countdown", 0, 14)
  local dial = go:AddComponent(CS.UISprite)
  dial:SetDimensions(96, 96)
  dial.depth = 6
  dial.color = rgba(233, 190, 96)
  dial.type = CS.UISprite.Type.Filled
  dial.fillDirection = CS.UISprite.FillDirection.Radial360
  UiKit.label(go, "Label", 0, 0, 80, 50, "6", 40, 7, rgba(40, 30, 20))
  local fade = go:AddComponent(CS.FadeAnim)
  fade:FadeAnimCtrl()
  CS.UIEventListener.Get(button.GameObject).onClick = function() fade:FadeAnimCtrl() end
end

local function spinner(root)
  local go = UiKit.sprite(root, "Spinner", 470, -300, 44, 44, "icon_star", 6).GameObject
  go:AddComponent(CS.Loading)
  UiKit.label(root, "SyncCaption", 560, -300, 140, 30, "同步中 · Syncing", 18, 6, rgba(180, 192, 220))
end

-- The ripple template waits at scale zero; each tap moves the ripple's spot there and shows a copy.
local function ripple(root)
  local template = UiKit.child(root, "RippleTemplate", 0, 0)
  template.Transform.localScale = Vector3(0, 0, 0)
  local ring = template:AddComponent(CS.UITexture)
  ring.texturePath = "adventure/ripple.png"
  ring:SetDimensions(64, 64)
  ring.depth = 20
  local fade = template:AddComponent(CS.TweenAlpha)
  fade.from, fade.to, fade.duration, fade.enabled = 1, 0, 0.45, false
  local spot = UiKit.child(root, "RippleSpot", 0, 0)
  local r = root:AddComponent(CS.DravelRipple)
  r.Prefabdravel = template
  r.parent = spot
  return r, spot
end

local function hint(root)
  local go = UiKit.child(root, "Hint", HERO.x, -300)
  UiKit.label(go, "Text", 0, 0, 420, 36, "点击角色 · Tap the hero", 24, 6, rgba(233, 240, 255))
  go:AddComponent(CS.EffectDelay).delayTime = 1.5
end

function Home.isOpen() return screen ~= nil end

function Home.open(onClose, screens)
  if screen then return end
  screen = { onClose = onClose, motion = 0 }
  screen.back = UiKit.root("HomeBack", 1010, false)
  backdrop(screen.back)
  screen.camera = GameObject("camere_1600_home"):AddComponent(CS.Engine.Camera)
  screen.camera.sortKey = 1050
  UiKit.fitCamera(screen.camera, screen.back)
  screen.uiScene = GameObject("uiroot_scene")
  local uiCam = UiKit.child(screen.uiScene, "camera_ui", 0, 0):AddComponent(CS.Engine.Camera)
  uiCam.cullingMask = 0
  screen.hero = hero()

  local front = UiKit.root("HomeFront", 1100, true)
  screen.front = front
  local catcher = UiKit.sprite(front, "TapCatcher", 0, 0, UiKit.COVER_W, UiKit.COVER_H, nil, 0, rgba(0, 0, 0, 0))
  catcher.GameObject:AddComponent(CS.BoxCollider)
  -- The body box is measured from this widget: from s below its centre to 0.9 s above, 0.6 s to each side.
  local body = UiKit.child(front, "HeroTexture", HERO.x, HERO.y)
  body.Transform.localScale = Vector3(HERO.scale, HERO.scale, 1)
  local bodyTexture = body:AddComponent(CS.UITexture)
  bodyTexture:SetDimensions(2, 2)
  screen.hero:SetTextureAndCamera(bodyTexture)
  local rippleEffect, spot = ripple(front)
  CS.UIEventListener.Get(catcher.GameObject).onClick = function()
    spot.Transform.position = CS.UIRoot.ScreenToWorld(Input.mousePosition)
    rippleEffect:isTureClick()
    if screen.hero:CheckIsClickOnBody() then
      screen.motion = screen.motion % 6 + 1
      screen.hero:StartOneMotion(screen.motion)
      print("HomeScreen: the hero plays motion " .. screen.motion)
    end
  end

  eventTimer(front)
  spinner(front)
  hint(front)
  UiKit.button(front, "BtnDraw", 500, 40, "抽卡 · Draw", function()
    if screens and screens.draw then screens.draw() end
  end, 230, 4, 60)
  UiKit.button(front, "BtnBattle", 500, -40, "战斗 · Battle", function()
    if screens and screens.battle then screens.battle() end
  end, 230, 4, 60)
  UiKit.button(front, "BtnHomeBack", 500, -120, "返回 · Back", function() Home.close() end, 230, 4, 60)
  UiKit.button(front, "BtnStages", 500, -200, "关卡 · Stages", function()
    if screens and screens.stages then screens.stages() end
  end, 230, 4, 60)
  print("HomeScreen: open")
end

-- Hides the home screen while another screen covers it (true) and shows it again (false).
function Home.cover(covered)
  if not screen then return end
  for _, go in ipairs({ screen.back, screen.front, screen.hero.GameObject, screen.camera.GameObject }) do
    go:SetActive(not covered)
  end
end

function Home.close()
  if not screen then return end
  local closing = screen
  screen = nil
  for _, go in ipairs({ closing.back, closing.front, closing.hero.GameObject, closing.camera.GameObject, closing.uiScene }) do
    GameObject.Destroy(go)
  end
  print("HomeScreen: closed")
  if closing.onClose then closing.onClose() end
end

return Home
