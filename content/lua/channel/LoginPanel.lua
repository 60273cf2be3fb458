-- The channel login panel of the title screen: a button that runs the channel's init and login through
-- the channel facade, and a label that shows the publisher's answer.
--
--   local LoginPanel = require("channel.LoginPanel")
--   local panel = LoginPanel.open(parent)      -- parent: a GameObject or Transform, or nil
--   ... each frame: panel.update()             -- reacts to the click
--   panel.close()                              -- removes the panel's objects
local LoginPanel = {}

local Input = CS.Engine.Input
local json = require("rapidjson")
local Shapes = require("common.Shapes")

local BUTTON = { x = 540, y = 410, w = 200, h = 56 }
local COLORS = { idle = "#2F5D7C", hover = "#3D7BA3", busy = "#4A4262", outline = "#F4E4C1" }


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
  local shapes = Shapes.new(20, parent)
  local panel = { busy = false }

  local frame = shapes:rect("LoginButton", BUTTON.x, BUTTON.y, BUTTON.w, BUTTON.h, COLORS.idle, 0, COLORS.outline)
  local caption = shapes:text("LoginCaption", BUTTON.x + BUTTON.w / 2, BUTTON.y + BUTTON.h / 2,
    "Sign in · 登录", 26, "#FFFFFF", 1, true)
  local label = shapes:text("LoginAnswer", 640, BUTTON.y + BUTTON.h + 34,
    "Sign in with the channel account", 22, "#E9C98F", 1, true)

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

  function panel.update()
    local over = Shapes.inside(Shapes.mouse(), BUTTON.x, BUTTON.y, BUTTON.w, BUTTON.h)
    frame.FillColor = panel.busy and COLORS.busy or (over and COLORS.hover or COLORS.idle)
    if over and Input.GetMouseButtonDown(0) then panel.login() end
  end

  function panel.close() shapes:clear() end

  return panel
end

return LoginPanel
