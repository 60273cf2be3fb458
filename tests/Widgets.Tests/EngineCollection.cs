/*
 * Keeps test classes marked "Engine" from running in parallel with others, because the engine
 * state they use is static.
 */
namespace Widgets.Tests;

[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection { }
