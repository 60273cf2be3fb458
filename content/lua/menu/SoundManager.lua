-- The scripts' sound manager (G_SoundManager): plays "Audio/SoundEffect/<name>" from ui/sounds/ and keeps
-- the mark that a sound was played during the current frame, which the default click sound asks for.
local SoundManager = {}

local AudioClip = CS.Engine.AudioClip
local Time = CS.Engine.Time

local source = nil
local playedFrame = -1

local function speaker()
  if source == nil then
    local go = CS.Engine.GameObject("SoundManager")
    CS.Engine.GameObject.DontDestroyOnLoad(go)
    source = go:AddComponent(CS.Engine.AudioSource)
  end
  return source
end

local function fileOf(path)
  local name = string.match(path, "^Audio/SoundEffect/(.+)$")
  return name and ("ui/sounds/" .. name) or path
end

function SoundManager:playSound(path)
  playedFrame = Time.frameCount
  speaker():PlayOneShot(AudioClip.Load(fileOf(path)), 1)
end

-- True when a sound was played for this frame's click; the mark is cleared either way.
function SoundManager:resetPlayedSoundFlag()
  local was = playedFrame == Time.frameCount
  playedFrame = -1
  return was
end

return SoundManager
