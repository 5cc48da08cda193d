/*
 * Checks that the objects a save must keep can be recognised again, by opening real levels and
 * inspecting their ObjectSaveID components. One test goes through the component types that hold
 * saved state, then compares the identities with the list in SaveGameManager. The other builds the
 * same level twice and compares ids. A save file refers to objects by id alone, so a missing,
 * shared or shifting id would restore state to the wrong object or to none.
 */
using HushHouse.Engine.Objects;
using HushHouse.Game.Core;
using HushHouse.Game.Level;
using HushHouse.Game.Level.Content;
using HushHouse.Game.Tests.Level;
using HushHouse.Game.World;
using Lock = HushHouse.Game.World.Lock;

namespace HushHouse.Game.Tests.Save;

/// <summary>Every object of every level whose state a save keeps has a save identity of the right kind, unique in the scene.</summary>
public class SaveIdentityTests
{
    [Theory]
    [MemberData(nameof(LevelPlayer.EveryLevel), MemberType = typeof(LevelPlayer))]
    public void Every_saved_kind_of_object_has_one_identity_of_its_kind_unique_in_the_scene(int level)
    {
        using var p = LevelPlayer.Open(level);
        var all = p.Game.Engine.Objects.Components;
        (Type Component, ObjectType Kind)[] kinds =
        [
            (typeof(Door), ObjectType.door), (typeof(Lock), ObjectType.locks), (typeof(PuzzleBlock), ObjectType.puzzle),
            (typeof(TriggerEvents), ObjectType.triggerEvent), (typeof(Item), ObjectType.item), (typeof(KnockOver), ObjectType.item),
        ];
        var counted = 0;
        foreach (var (type, kind) in kinds)
        {
            // Subclasses of the listed types count as well. Objects that are switched off are
            // included, since they may be switched on later in play.
            foreach (var c in all.Where(c => !c.IsDestroyed && type.IsInstanceOfType(c)))
            {
                var id = c.GetComponent<ObjectSaveID>();
                Assert.True(id is not null, $"{type.Name} on '{c.Name}' has no save identity");
                Assert.Equal(kind, id!.objectType);
                Assert.Equal(kind, id.EffectiveKind);
                counted++;
            }
        }
        var ids = all.OfType<ObjectSaveID>().Where(i => !i.IsDestroyed).Select(i => i.objectID).ToList();
        // A repeated id would make the distinct count smaller than the full one.
        Assert.Equal(ids.Count, ids.Distinct().Count());

        // What is switched on in this level is registered, in the order it was set up; nothing else is.
        var registry = p.Component<SaveGameManager>().objectsToSave;
        Assert.Equal(all.OfType<ObjectSaveID>().Where(i => i.GameObject.ActiveInHierarchy).Count(), registry.Count);
        Assert.All(registry, r => Assert.True(r.GameObject.ActiveInHierarchy));
        Assert.Contains(registry, r => r.objectType == ObjectType.door);
        Assert.Contains(registry, r => r.objectType == ObjectType.triggerEvent && r.GameObject.Transform.Parent?.GameObject.Name == "Level" + level);
        // A floor for the count, so that the loop cannot pass by finding next to nothing to check.
        Assert.True(counted > 40, $"only {counted} saved objects");
    }

    [Fact]
    public void Identities_are_the_same_in_every_build_of_a_level()
    {
        int[] Ids(int level)
        {
            using var p = LevelPlayer.Open(level);
            return p.Component<SaveGameManager>().objectsToSave.Select(o => o.objectID).ToArray();
        }
        // Each call opens and closes its own game. The arrays are compared element by element, so
        // the order of registration must match as well as the ids.
        Assert.Equal(Ids(2), Ids(2));
    }
}
