namespace LuaBinding.Tests;

/// <summary>Tests that read the process-wide debug log capture run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
