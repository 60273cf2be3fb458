-- The channel login panel of the title screen: a button that runs the channel's init and login through
-- the channel facade, and a label that shows the publisher's answer.
--
--   local LoginPanel = require("channel.LoginPanel")
--   local panel = LoginPanel.open(parent)      -- parent: a GameObject or Transform, or nil
--   ... each frame: panel.update()             -- reacts to the click
--   panel.close()                              -- removes the panel's objects
local LoginPanel = {}

local Vector3 = CS.System.Numerics.Vector3
local GameObject = CS.Engine.GameObject
local Input = CS.Engine.Input
local json = require("rapidjson")

local BUTTON = { x = 540, y = 410, w = 200, h = 56 }
local COLORS = { idle = "#2F5D7C", hover = "#3D7BA3", busy = "#4A4262", outline = "#F4E4C1" }

local function attach(go, parent)
  if parent == nil then return end
  local t = parent.Transform or parent
  go.Transform:SetParent(t, true)
end

local function place(objects, parent, name, x, y)
  local go = GameObject(name)
  attach(go, parent)
  go.Transform.position = Vector3(x, y, 0)
  objects[#objects + 1] = go
  return go
end

-- The publisher's answer as one line for the label; nil when it is not a JSON object.
local function decode(text)
  if type(text) ~= "string" then return nil end
  local ok, answer = pcall(json.decode, text)
  if ok and type(answer) == "table" then return answer end
  return nil
end

local function failure(what, answer)
  local msg = answer and answer.msg or "no answer text"
  return what .. " failed: " .. tostring(msg)
end

function LoginPanel.open(parent)
  local panel = { objects = {}, busy = false }
  local objects = panel.objects

  local frame = place(objects, parent, "LoginButton", BUTTON.x, BUTTON.y):AddComponent(CS.Engine.RectRenderer2D)
  frame.Width, frame.Height, frame.FillColor, frame.OutlineColor, frame.SortOrder =
    BUTTON.w, BUTTON.h, COLORS.idle, COLORS.outline, 20
  local caption = place(objects, parent, "LoginCaption", BUTTON.x + BUTTON.w / 2, BUTTON.y + BUTTON.h / 2)
    :AddComponent(CS.Engine.TextRenderer2D)
  caption.Text, caption.FontSize, caption.TextColor, caption.Centered, caption.SortOrder =
    "Sign in · 登录", 26, "#FFFFFF", true, 21
  local label = place(objects, parent, "LoginAnswer", 640, BUTTON.y + BUTTON.h + 34):AddComponent(CS.Engine.TextRenderer2D)
  label.Text, label.FontSize, label.TextColor, label.Centered, label.SortOrder =
    "Sign in with the channel account", 22, "#E9C98F", true, 21

  panel.button, panel.caption, panel.label = frame, caption, label

  local function show(text, color)
    label.Text = text
    label.TextColor = color or "#E9C98F"
  end

  local function finish(text, color)
    panel.busy = false
    show(text, color)
  end

  function panel.login()
    if panel.busy then return end
    local sdk = CS.SdkManager.GetInstance()
    if sdk == nil then
      show("The channel is not available here", "#F29B8F")
      return
    end
    panel.busy = true
    show("Signing in …")
    sdk:doInit(function(text)
      local answer = decode(text)
      if not answer or answer.code ~= 0 then return finish(failure("Channel start", answer), "#F29B8F") end
      sdk:doLogin(function(loginText)
        local login = decode(loginText)
        if not login or login.code ~= 0 then return finish(failure("Sign-in", login), "#F29B8F") end
        finish("Signed in as " .. tostring(login.userName) .. " (" .. tostring(login.uid) .. ")", "#B8E6A1")
      end)
    end)
  end

  local function inside(p)
    return p.X >= BUTTON.x and p.X <= BUTTON.x + BUTTON.w and p.Y >= BUTTON.y and p.Y <= BUTTON.y + BUTTON.h
  end

  function panel.update()
    local over = inside(Input.mousePosition)
    frame.FillColor = panel.busy and COLORS.busy or (over and COLORS.hover or COLORS.idle)
    if over and Input.GetMouseButtonDown(0) then panel.login() end
  end

  function panel.close()
    for i = #objects, 1, -1 do GameObject.Destroy(objects[i]) end
    panel.objects = {}
  end

  return panel
end

return LoginPanel
