-- The adventure: the home screen over the menu, and the draw and the battle over the home screen. The
-- screen underneath is hidden while another covers it and comes back when that one closes.
--
--   require("adventure.Adventure").open(menuRoot)
local Adventure = {}

local Home = require("adventure.HomeScreen")
local Draw = require("adventure.DrawScreen")
local Battle = require("adventure.BattleScreen")

local DRAW_COUNT = 5

function Adventure.open(menuRoot)
  if Home.isOpen() then return end
  if menuRoot then menuRoot:SetActive(false) end
  local function back() Home.cover(false) end
  Home.open(function() if menuRoot then menuRoot:SetActive(true) end end, {
    draw = function() Home.cover(true); Draw.open(DRAW_COUNT, back) end,
    battle = function() Home.cover(true); Battle.open(back) end,
  })
end

return Adventure
