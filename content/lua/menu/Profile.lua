-- The title's backdrop picture, fitted to screens wider than 16:9, and the profile window: a name field
-- that takes typed text, a sound toggle, a greeting typed out letter by letter, and a credits link that
-- opens in the browser.
local Profile = {}

local UiKit = require("common.UiKit")
local EventDelegate = CS.EventDelegate

local CREDITS = "https://www.landscape.example/credits"
local ui = {}

-- Behind the menu: the landscape picture at the reference 1280 × 720; wider screens scale it up to fill, and
-- a root that shows more than 720 units of height (a 4:3 window) has it scaled up to fill that height too.
function Profile.backdrop(root)
  local go = UiKit.child(root, "TitleBackdrop", 0, 0)
  local picture = go:AddComponent(CS.UITexture)
  picture.texturePath = "ui/title_backdrop.png"
  picture:SetDimensions(1280, 720)
  picture.depth = -20
  go:AddComponent(CS.AdjustObjAspect)
  local uiRoot = root:GetComponent(CS.UIRoot)
  local tall = uiRoot and uiRoot.activeHeight / 720 or 1
  if tall > go.Transform.localScale.X then go.Transform.localScale = CS.System.Numerics.Vector3(tall, tall, 1) end
  return picture
end

local function nameField(win, status)
  UiKit.label(win, "NameCaption", -220, 90, 150, 36, "名字 · Name", 24, 2, nil, CS.UIWidget.Pivot.Left)
  local field = UiKit.sprite(win, "NameField", 80, 90, 340, 48, "row", 2)
  local go = field.GameObject
  go:AddComponent(CS.BoxCollider)
  local shown = UiKit.label(go, "Text", -155, 0, 310, 36, "", 24, 3, nil, CS.UIWidget.Pivot.Left)
  local input = go:AddComponent(CS.UIInput)
  input.label = shown
  input.defaultText = "点击输入 · Click to type"
  input.characterLimit = 16
  input.onSubmit:Add(EventDelegate(function()
    status("你好 · Hello, " .. CS.UIInput.current.value)
  end))
  ui.name = input
end

local function soundToggle(win, status)
  local box = UiKit.sprite(win, "SoundToggle", -180, 20, 44, 44, "row", 2)
  box.GameObject:AddComponent(CS.BoxCollider)
  local toggle = box.GameObject:AddComponent(CS.UIToggle)
  toggle.activeSprite = UiKit.sprite(box.GameObject, "Check", 0, 0, 26, 26, "icon_star", 3)
  toggle.startsActive = true
  toggle.onChange:Add(EventDelegate(function()
    local on = CS.UIToggle.current.value
    status(on and "音效 开 · Sound on" or "音效 关 · Sound off")
  end))
  UiKit.label(win, "SoundCaption", -140, 20, 320, 36, "音效 · Sound effects", 24, 2, nil, CS.UIWidget.Pivot.Left)
  ui.sound = toggle
end

local function greeting(win)
  local line = UiKit.label(win, "Greeting", 0, -50, 560, 36, "欢迎来到风景物语 · Welcome to the Landscape Saga", 22, 2,
    UiKit.rgba(233, 201, 143))
  local writer = line.GameObject:AddComponent(CS.TypewriterEffect)
  writer.charsPerSecond = 24
  ui.greeting = writer
end

local function creditsLink(win, status)
  local link = UiKit.label(win, "Credits", 0, -105, 420, 34, "[url=" .. CREDITS .. "]制作人员 · Credits ↗[/url]", 24, 2,
    UiKit.rgba(140, 190, 255))
  link.GameObject:AddComponent(CS.BoxCollider)
  link.GameObject:AddComponent(CS.LabelClickUrl)
  CS.UIEventListener.Get(link.GameObject).onClick = function() status("制作人员 · Credits open in the browser") end
end

function Profile.open(root, status)
  if ui.popup then
    ui.popup:SetActive(true)
    ui.greeting:ResetToBeginning()
    return ui.popup
  end
  local go = UiKit.overlay(root, "ProfilePopup", 20, 640, 420, "资料 · Profile")
  local win = UiKit.child(go, "Window", 0, 0)
  nameField(win, status)
  soundToggle(win, status)
  greeting(win)
  creditsLink(win, status)
  UiKit.button(win, "BtnClose", 0, -165, "关闭 · Close", function() go:SetActive(false) end, 200, 3)
  ui.popup = go
  status("资料 · Profile")
  return go
end

return Profile
