-- Entry module: runs once, after the native modules and the start-up globals are in place.
print("GameStart: the scripts are running")

local json = require("rapidjson")
print("GameStart: " .. json.encode({ showLog = G_isShowLog, traceback = G_isShowTraceback }))

-- The main behaviour waits, inactive, in the start scene; waking it starts the game's frame loop.
local boot = CS.Engine.GameObject.Find("/Boot")
boot.Transform:Find("Main").GameObject:SetActive(true)
