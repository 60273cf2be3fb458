-- The battle field's behaviour: moves the runner every frame while the field is open.
BattleRunner = BattleRunner or {}

function BattleRunner.update(layer)
  require("adventure.BattleScreen").update()
end

return BattleRunner
