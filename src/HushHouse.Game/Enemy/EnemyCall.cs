using HushHouse.Engine.Objects;
using HushHouse.Game.Core;

namespace HushHouse.Game.Enemy;

/// <summary>
/// Makes a noise that sends the resident to this object's position (a dropped bottle, a knocked-over
/// pan). Put it on the object that makes the noise; its collision handler or a scene reaction calls
/// <see cref="CallEnemy"/>.
/// </summary>
public sealed class EnemyCall : Component, IResidentCall
{
    public Enemy? enemy;

    protected override void Awake() => enemy ??= FindResident();

    /// <summary>Sends the resident here (it ignores the noise while it sees the player).</summary>
    public void CallEnemy()
    {
        // The resident may be built after this object, or be hidden until the level starts: look again.
        if (enemy is null || enemy.IsDestroyed) enemy = FindResident();
        if (enemy is null) return;
        var p = Transform.Position;
        enemy.CallEnemy(p.X, p.Y, p.Z);
    }

    /// <summary>Kept for scene reactions that name it; the resident is found at set-up.</summary>
    public void FindEnemy() { }

    private Enemy? FindResident()
    {
        var tagged = Engine.Objects.FindWithTag(Tags.Enemy);
        return tagged?.GetComponent<Enemy>() ?? Engine.Objects.FindFirst<Enemy>(includeInactive: true);
    }
}
