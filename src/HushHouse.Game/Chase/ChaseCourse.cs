using HushHouse.Engine.App;
using HushHouse.Engine.Storage;
using HushHouse.Game.Core;

namespace HushHouse.Game.Chase;

/// <summary>Which chase course a scene plays, decided once from the stored "ChaseMode".</summary>
public static class ChaseCourse
{
    public const int Count = 5;
    public const int Last = Count - 1;

    /// <summary>
    /// The stored course, or course 0 when the store holds a number with no course (an edited or damaged
    /// preference file); that is logged, and the stored value is left as it is.
    /// </summary>
    public static int Resolve(PreferenceStore prefs, Log log)
    {
        var stored = PrefKeys.ChaseMode.Read(prefs);
        if (stored is >= 0 and <= Last) return stored;
        log.Warning($"\"ChaseMode\" is {stored}, which names no chase course (0 to {Last}); playing course 0.");
        return 0;
    }
}
