-- The chat panel's per-frame step, as a Lua-bound component on the panel.
ChatTicker = ChatTicker or {}

function ChatTicker.update(layer)
  require("chat.ChatPanel").tick(CS.Engine.Time.deltaTime)
end

return ChatTicker
