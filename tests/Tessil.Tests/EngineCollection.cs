namespace Tessil.Tests;

/// <summary>Tests that touch process-wide statics (engine, configuration, the SDK facade) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
