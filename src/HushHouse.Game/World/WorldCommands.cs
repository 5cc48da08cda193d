using HushHouse.Engine.Console;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.World;

/// <summary>Console commands for the world: putting an item of the scene into the player's hand.</summary>
public static class WorldCommands
{
    public static void Register(CommandConsole console)
    {
        var engine = console.Engine;
        console.Register("give", "give ITEM_OBJECT",
            "puts the item object of that name (also one whose level is not being played) into the player's hand, as picking it up would",
            a =>
            {
                a.Expect(1, 1);
                var inventory = engine.Objects.FindFirst<Inventory>() ?? throw a.Bad("there is no player inventory in this scene");
                var item = FindItem(engine.Objects, a[0]) ?? throw a.Bad($"no item object named '{a[0]}'");
                var go = item.GameObject;
                if (!go.ActiveInHierarchy)
                {
                    // Out of its switched-off level holder first: only switching it on wakes its parts.
                    go.Transform.SetParent(null, keepWorldPosition: true);
                    go.SetActive(false);
                    go.SetActive(true);
                }
                inventory.AddItem(item.itemID, go);
                return CommandResult.Ok;
            });
    }

    private static Item? FindItem(ObjectRegistry objects, string name)
    {
        foreach (var c in objects.Components)
            if (c is Item item && !item.IsDestroyed && item.GameObject.Name == name) return item;
        return null;
    }
}
