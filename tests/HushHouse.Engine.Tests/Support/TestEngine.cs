using HushHouse.Tests.Shared;

namespace HushHouse.Engine.Tests.Support;

/// <summary>A bare headless engine: tests register the scenes they need.</summary>
public sealed class TestEngine(string? dataFolder = null, bool offline = false, int seed = 1)
    : HeadlessHarness(dataFolder, offline, seed);
