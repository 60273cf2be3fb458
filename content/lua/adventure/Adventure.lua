-- The adventure: the home screen over the menu, and the draw, the battle and the stage list over the home screen. The
-- screen underneath is hidden while another covers it and comes back when that one closes.
--
--   require("adventure.Adventure").open(menuRoot)
local Adventure = {}

local Home = require("adventure.HomeScreen")
local Draw = require("adventure.DrawScreen")
local Battle = require("adventure.BattleScreen")
local StageSelect = require("adventure.StageSelect")
local UiKit = require("common.UiKit")

local DRAW_COUNT = 5

function Adventure.open(menuRoot)
  if Home.isOpen() then return end
  if menuRoot then menuRoot:SetActive(false) end
  local function back() Home.cover(false) end
  Home.open(function() if menuRoot then menuRoot:SetActive(true) end end, {
    draw = function() Home.cover(true); Draw.open(DRAW_COUNT, back) end,
    battle = function() Home.cover(true); Battle.open(back) end,
    stages = function()
      Home.cover(true)
      local root = UiKit.root("StagesRoot", 1100, true)
      -- The home screen is hidden: a backdrop of its own keeps what lay under the menu (the title's labels) out of
      -- sight behind the list's dim shade.
      UiKit.veil(root, "Backdrop", 0, UiKit.rgba(24, 30, 52))
      StageSelect.open(root, nil, function() CS.Engine.GameObject.Destroy(root); back() end)
    end,
  })
end

return Adventure
