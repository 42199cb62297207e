namespace Responder.Tests;

/// <summary>
/// Tests that run an engine share its current-runtime static, so they never run in parallel
/// with each other.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
