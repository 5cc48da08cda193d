namespace HushHouse.Game.Enemy;

/// <summary>
/// One difficulty: how far the resident sees, how far it hears a moving player (half as far when the
/// player crouches, as always) and how fast it walks, each as a factor on the resident as built.
/// </summary>
public sealed record EnemyDifficulty(string Name, string Title, string Line, float SightFactor, float HearingFactor, float SpeedFactor);

/// <summary>
/// The difficulties the difficulty screen offers, by index ("SelectedDifficulty"). Normal is the resident
/// exactly as built (14 m sight, 6 m hearing, 3.6 m/s), so a player who never chose plays it as before.
/// </summary>
public static class EnemyDifficulties
{
    public const int NormalIndex = 1;

    public static readonly EnemyDifficulty[] All =
    [
        // 10.5 m sight, 4.2 m hearing, 3.1 m/s
        new("Easy", "UNEASY", "It sees and hears less, and it is slower on the stairs.", 0.75f, 0.7f, 0.85f),
        // 14 m sight, 6 m hearing, 3.6 m/s
        new("Normal", "DREAD", "The resident as it is: sharp eyes, good ears, long strides.", 1f, 1f, 1f),
        // 17.5 m sight, 8.1 m hearing, 4.1 m/s
        new("Hard", "TERROR", "It sees down the whole hall, hears every board and almost runs.", 1.25f, 1.35f, 1.15f),
    ];

    /// <summary>The difficulty at <paramref name="index"/>; out of range (an old or damaged store) is normal.</summary>
    public static EnemyDifficulty ByIndex(int index) => (uint)index < (uint)All.Length ? All[index] : All[NormalIndex];
}
