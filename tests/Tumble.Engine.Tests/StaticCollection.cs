using Xunit;

namespace Tumble.Engine.Tests;

/// <summary>Tests that touch process-wide state (the current world, AppPaths, Settings, Log listeners) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection;
