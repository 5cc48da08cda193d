/*
 * Tests scene switching through both the background and the immediate path, along with timed
 * destruction and prefab creation. Setup registers two scenes and starts the first with a loader
 * and a keeper object, so a switch can be judged by which objects remain. The tests then request a
 * load and step frames or seconds, because a request alone does not change the active scene.
 */
using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Loader : Component
    {
        public SceneLoadOperation? Op;
        public bool Resumed;

        /// <summary>
        /// Op is assigned before the first yield, so the test can read it as soon as StartSequence
        /// returns. Activation is switched off before any frame can advance the load.
        /// </summary>
        public IEnumerator LoadHeld(string scene)
        {
            Op = Engine.Scenes.LoadSceneAsync(scene)!;
            Op.AllowSceneActivation = false;
            yield return Op;
            Resumed = true;
        }
    }

    /// <summary>
    /// Marks its own object to outlive scene changes, as a contrast to the loader, which goes with
    /// its scene.
    /// </summary>
    private sealed class Keeper : Component
    {
        protected override void Awake() => Engine.Scenes.KeepAcrossLoads(GameObject);
    }

    private static TestEngine Setup(Loader loader)
    {
        var t = new TestEngine();
        t.Engine.Scenes.Register("First", 0, s =>
        {
            s.Create("loader").AddComponent(loader);
            s.Create("keeper").AddComponent(new Keeper());
        });
        t.Engine.Scenes.Register("Second", 1, s => s.Create("second-thing"));
        t.Engine.Start("First");
        t.Frames(1);
        return t;
    }

    [Fact]
    public void A_held_background_load_waits_at_ninety_percent_until_released()
    {
        var loader = new Loader();
        using var t = Setup(loader);
        t.Engine.Scenes.SimulatedLoadSeconds = 0.5f;
        loader.StartSequence(loader.LoadHeld("Second"));

        t.Seconds(0.25f);
        // A quarter of a second is half of the simulated 0.5 s load, so progress must lie between
        // 0.4 and 0.5.
        Assert.InRange(loader.Op!.Progress, 0.4f, 0.5f);
        t.Seconds(2f);
        // Loading time ran out long ago, yet progress stays at 0.9 and the old scene remains
        // active until activation is allowed.
        Assert.Equal(0.9f, loader.Op.Progress, 3);
        Assert.False(loader.Op.IsDone);
        Assert.Equal("First", t.Engine.Scenes.Active.Name);

        loader.Op.AllowSceneActivation = true;
        t.Frames(1);
        Assert.Equal("Second", t.Engine.Scenes.Active.Name);
        Assert.True(loader.Op.IsDone);
        Assert.Equal(1f, loader.Op.Progress);
        // The loader's object went with its scene, so its sequence ended with it; the kept object survived.
        Assert.True(loader.IsDestroyed);
        Assert.NotNull(t.Engine.Objects.FindByName("keeper"));
        Assert.NotNull(t.Engine.Objects.FindByName("second-thing"));
    }

    [Fact]
    public void Immediate_loads_switch_at_the_end_of_the_frame_and_unknown_scenes_are_refused()
    {
        var loader = new Loader();
        using var t = Setup(loader);
        Assert.True(t.Engine.Scenes.LoadScene(1));
        // A true result only means the request was accepted; the first scene stays active until
        // the frame ends.
        Assert.Equal("First", t.Engine.Scenes.Active.Name);
        t.Frames(1);
        Assert.Equal("Second", t.Engine.Scenes.Active.Name);
        Assert.Null(t.Engine.Objects.FindByName("loader"));

        // Refusal is reported through the return value: false from LoadScene, null from
        // LoadSceneAsync. Only indexes 0 and 1 are registered, so 7 is unknown, and the next frame
        // must not switch scenes.
        Assert.False(t.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Null(t.Engine.Scenes.LoadSceneAsync(7));
        t.Frames(1);
        Assert.Equal("Second", t.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Delayed_destroy_and_instantiate_from_a_prefab()
    {
        var loader = new Loader();
        using var t = Setup(loader);
        Prefab crate = s =>
        {
            var go = s.Create("crate");
            go.CreateChild("lid", new System.Numerics.Vector3(0, 1, 0));
            return go;
        };
        var placed = t.Engine.Instantiate(crate, new System.Numerics.Vector3(2, 0, 3), System.Numerics.Quaternion.Identity);
        // The lid's local offset (0, 1, 0) is added to the placement (2, 0, 3) without rotation,
        // giving (2, 1, 3).
        Assert.Equal(new System.Numerics.Vector3(2, 1, 3), placed.Transform.Find("lid")!.Position);

        t.Engine.Objects.Destroy(placed, 1f);
        // The two steps bracket the one-second delay: still alive at 0.9 s, gone at 1.1 s.
        t.Seconds(0.9f);
        Assert.False(placed.IsDestroyed);
        t.Seconds(0.2f);
        Assert.True(placed.IsDestroyed);
        // Either outcome is accepted: the lid was detached or it was destroyed. The count is
        // tested first so that GetChild is not called on an empty list.
        Assert.True(placed.Transform.Children.Count == 0 || placed.Transform.GetChild(0).GameObject.IsDestroyed);
    }
}
