using Xunit;

namespace Tumble.Tests;

/// <summary>Tests that touch process-wide state (the world, the clock, input, settings, the log) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection { }
