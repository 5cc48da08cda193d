/*
 * Checks that the ad objects exist in whichever scene the game starts in, and that they stay
 * single as scenes change. The first test starts a fresh game per registered scene and inspects
 * the three static instances. The second walks one game through several scenes and compares the
 * instances before and after.
 */
using HushHouse.Engine.Objects;
using HushHouse.Game.Ads;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Ads;

public class AdLayerSceneTests
{
    [Fact]
    public void Every_registered_scene_started_directly_has_the_whole_ad_layer()
    {
        List<string> names;
        // The probe game is disposed before the loop starts, so its engine does not overlap with
        // the games under test.
        using (var probe = new TestGame())
            names = probe.Engine.Scenes.Registered.Select(r => r.Name).ToList();
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            using var game = new TestGame(name);
            game.Frames(1);
            // Comparing engines rejects an instance that an earlier game in this loop left in the
            // static field.
            Assert.True(Ads_Manager.instance is { IsDestroyed: false } m && m.Engine == game.Engine, $"scene '{name}' has no ad manager");
            Assert.True(TVK_ServicesHandler.Instance is { IsDestroyed: false } h && h.Engine == game.Engine, $"scene '{name}' has no services handler");
            Assert.True(AdsHelper.instance is { IsDestroyed: false } a && a.Engine == game.Engine, $"scene '{name}' has no ad-break object");
        }
    }

    [Fact]
    public void Later_scenes_keep_the_first_objects_and_their_copies_remove_themselves()
    {
        using var g = new AdGame();
        g.Run("wait 2");
        var manager = Ads_Manager.instance;
        var handler = TVK_ServicesHandler.Instance;
        // The room is registered through AdLayer.WithAdLayer, so entering it builds a second set
        // of ad objects while the first is still alive.
        g.Run($"scene {AdGame.RoomScene}; wait 1; scene MainMenu; wait 2");

        Assert.Same(manager, Ads_Manager.instance);
        Assert.Same(handler, TVK_ServicesHandler.Instance);
        var managers = new List<Ads_Manager>();
        var handlers = new List<TVK_ServicesHandler>();
        g.Engine.Objects.FindAll(managers, includeInactive: true);
        g.Engine.Objects.FindAll(handlers, includeInactive: true);
        Assert.Single(managers);
        Assert.Single(handlers);
        // One line of each kind shows that the extra copies removed themselves without repeating
        // the remote fetch or the mediation start-up.
        Assert.Single(g.Logged("ZX >> Fetching remote data..."));
        Assert.Single(g.Logged("Initial Max AppLovin"));
        Assert.Equal("MainMenu", g.Dump().GetProperty("scene").GetString());
    }
}
