namespace HushHouse.Desktop.Tests.Support;

/// <summary>
/// Tests that run the game inside the test process share its single instances (the ad manager, the ad
/// policy), so they run one at a time; tests that start the executable still run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "game in the test process";
}
