namespace Zelkor.Tests.Support;

/// <summary>Tests that build scenes share static singletons and tables, so they run one at a time.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection;
