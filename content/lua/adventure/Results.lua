-- The results screen after a battle: the gold counter rolls up to the stage's reward, then the reward
-- gem flies into the bag and the bag's count goes up.
--
--   require("adventure.Results").open(menuRoot, stage, onStatus)
local Results = {}

local Vector3 = CS.System.Numerics.Vector3
local UiKit = require("common.UiKit")
local rgba = UiKit.rgba

local ui = {}
local bagCount = 3

local function flyIntoBag()
  local flight = CS.TweenTransformQz.Begin(ui.gem, 0.8, ui.slot.Transform)
  flight.method = CS.UITweener.Method.EaseIn
  flight.parentWhenFinished = true
  flight.onMyFinished = function()
    bagCount = bagCount + 1
    ui.bagLabel.text = "背包 Bag ×" .. bagCount
    ui.note.text = "宝石已放入背包 · The gem is in your bag"
  end
end

function Results.open(root, stage, onStatus)
  if ui.go then Results.close() end
  local go = UiKit.overlay(root, "Results", 40, 700, 480, "胜利 · Victory!")
  ui.go = go
  -- The title's pulse plays each time the screen is shown.
  local title = go.Transform:Find("Title").GameObject
  local pulse = title:AddComponent(CS.TweenScale)
  pulse.from = Vector3(1.25, 1.25, 1)
  pulse.to = Vector3(1, 1, 1)
  pulse.duration = 0.4
  title:AddComponent(CS.DoTweenAnimation).playCyc = CS.DoTweenAnimation.PlayCyc.EveryEnable

  UiKit.label(go, "Stage", 0, 130, 600, 32, stage.title .. " · " .. stage.en .. "  " .. stage.stars, 26, 3, rgba(200, 210, 235))
  UiKit.sprite(go, "CoinIcon", -170, 50, 56, 56, "icon_star", 3)
  UiKit.label(go, "GoldCaption", -40, 50, 120, 36, "金币 Gold", 24, 3, rgba(242, 212, 150))
  local gold = UiKit.label(go, "Gold", 120, 50, 200, 48, "0", 44, 3, rgba(255, 214, 90), CS.UIWidget.Pivot.Left)
  ui.note = UiKit.label(go, "Note", 0, -140, 620, 30, "结算中… · Counting the spoils…", 22, 3, rgba(220, 228, 245))
  ui.gem = UiKit.sprite(go, "RewardGem", 0, -50, 84, 84, "icon_gem", 6).GameObject
  ui.gem.Transform.localScale = Vector3(1.3, 1.3, 1)

  -- The bag sits in the screen's corner; the gem lands on its slot.
  local bag = UiKit.sprite(go, "Bag", 540, -290, 170, 80, "button", 4)
  ui.bagLabel = UiKit.label(bag.GameObject, "Count", 20, 0, 110, 30, "背包 Bag ×" .. bagCount, 20, 5)
  UiKit.sprite(bag.GameObject, "BagIcon", -55, 0, 44, 44, "icon_scroll", 5)
  ui.slot = UiKit.child(bag.GameObject, "Slot", -55, 0)
  ui.slot.Transform.localScale = Vector3(0.5, 0.5, 1)

  local roll = CS.TweenText.Begin(gold, 1.6, stage.gold)
  roll.method = CS.UITweener.Method.EaseOut
  roll.onMyFinished = function()
    ui.note.text = "获得 " .. stage.gold .. " 金币 · +" .. stage.gold .. " gold"
    flyIntoBag()
  end
  UiKit.button(go, "BtnContinue", 0, -192, "继续 · Continue", function() Results.close() end)
  if onStatus then onStatus("战斗胜利 · " .. stage.title .. " cleared") end
  print("Results: the results screen is open")
  return go
end

function Results.close()
  if ui.go == nil then return end
  CS.Engine.GameObject.Destroy(ui.go)
  ui = {}
end

return Results
