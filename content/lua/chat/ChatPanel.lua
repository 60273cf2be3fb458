-- The world chat: messages arrive one after another and are laid out with inline emoticons ("{smile}")
-- and forced breaks ("/n"); the newest is at the bottom and the oldest scroll away.
--
--   local ChatPanel = require("chat.ChatPanel")
--   ChatPanel.open(menuRoot)   -- a message arrives every ARRIVAL seconds while it is open
--   ChatPanel.close()
local ChatPanel = {}

local Vector4 = CS.System.Numerics.Vector4
local GameObject = CS.Engine.GameObject
local UiKit = require("common.UiKit")
local rgba = UiKit.rgba

local ARRIVAL = 1.2
local LINE_WIDTH = 640
local AREA_TOP, AREA_HEIGHT = 190, 380
local GAP = 14

local MESSAGES = {
  { "艾琳", "大家好！{smile} 今天一起去迷雾森林吗？" },
  { "巴顿", "好啊{laugh}{laugh}/n我带上盾牌和三瓶药水。" },
  { "茜拉", "治疗药水刚刚熬好{heart}，谁需要就来找我，数量有限先到先得哦！" },
  { "达里", "听说森林深处有一颗星之宝石{wow}/n据说能照亮整片夜空！" },
  { "System", "Guild event starts at 20:00 {smile} 公会活动晚上八点开始" },
  { "Evan", "Count me in! {heart}{heart} See you at the gate./nDon't be late!" },
}

local ui

local function arrange()
  -- Newest at the bottom: drop the oldest rows that no longer fit, then stack from the top.
  local total = 0
  for i = #ui.rows, 1, -1 do
    total = total + ui.rows[i].height + GAP
    if total > AREA_HEIGHT then
      GameObject.Destroy(ui.rows[i].go)
      table.remove(ui.rows, i)
    end
  end
  local y = AREA_TOP
  for _, row in ipairs(ui.rows) do
    row.go.Transform.localPosition = CS.System.Numerics.Vector3(-LINE_WIDTH / 2, y, 0)
    y = y - row.height - GAP
  end
end

local function post(name, text)
  ui.count = ui.count + 1
  local go = UiKit.child(ui.area, "Msg" .. ui.count, -LINE_WIDTH / 2, AREA_TOP)
  local bg = UiKit.sprite(go, "Bg", -12, 8, LINE_WIDTH + 24, 40, "row", 2, rgba(255, 255, 255, 110))
  bg.pivot = CS.UIWidget.Pivot.TopLeft
  local line = UiKit.sprite(go, "Line", 0, 0, LINE_WIDTH, 2, nil, 0, rgba(0, 0, 0, 0))
  local mixing = UiKit.child(go, "Text", 0, 0):AddComponent(CS.PTMixing)
  mixing.uiSprite = line
  mixing.Prefab = ui.emote
  mixing.FontSize = 24
  mixing.Depth = 4
  mixing.textColor = name == "System" and rgba(242, 200, 90) or rgba(240, 244, 255)
  mixing:SendChatMsg(name .. ": " .. text)
  -- The next line would start where the layout stopped: that is the message's height.
  local height = -mixing.LablePositionY
  bg.height = height + 12
  ui.rows[#ui.rows + 1] = { go = go, height = height }
  arrange()
end

function ChatPanel.open(root)
  if ui then return ui.go end
  ui = { rows = {}, count = 0, next = 1, clock = ARRIVAL }
  ui.go = UiKit.overlay(root, "ChatPanel", 30, 760, 560, "世界频道 · World Chat")
  ui.area = UiKit.child(ui.go, "Messages", 0, 0)
  local clip = ui.area:AddComponent(CS.UIPanel)
  clip.depth = 31
  clip.clipping = CS.UIDrawCall.Clipping.SoftClip
  clip.baseClipRegion = Vector4(0, 0, 700, 420)
  -- The emoticon template: copied for every "{name}" in a message.
  ui.emote = UiKit.sprite(ui.go, "Emote", 0, 0, 30, 30, "smile", 5, nil, "ui/emotes").GameObject
  ui.emote:SetActive(false)
  UiKit.button(ui.go, "BtnClose", 0, -240, "关闭 · Close", function() ChatPanel.close() end)
  -- A Lua-bound component drives the arrivals every frame while the panel is open.
  local ticker = UiKit.child(ui.go, "Ticker", 0, 0)
  ticker:SetActive(false)
  local behaviour = ticker:AddComponent(CS.LuaBehaviourBase)
  behaviour.LuaScriptPath = "chat"
  behaviour.LuaScriptName = "ChatTicker"
  ticker:SetActive(true)
  print("ChatPanel: the chat is open")
  return ui.go
end

-- Every frame while open: the next message arrives when its time has come.
function ChatPanel.tick(dt)
  if ui == nil then return end
  ui.clock = ui.clock + dt
  if ui.clock < ARRIVAL then return end
  ui.clock = 0
  local m = MESSAGES[ui.next]
  ui.next = ui.next % #MESSAGES + 1
  post(m[1], m[2])
end

function ChatPanel.close()
  if ui == nil then return end
  GameObject.Destroy(ui.go)
  ui = nil
end

return ChatPanel
