using Xunit;

namespace Tumble.Tests;

/// <summary>Tests that change process-wide state (AppPaths, Settings, Log listeners, static game fields) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection;
