using HushHouse.Engine.Scenes;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>The "Horror Chase" scene: the five courses, and the runner, the pursuer and the session around them.</summary>
public static class ChaseScene
{
    public static void Build(Scene scene) => ChaseRig.Build(scene, ChaseCourseData.Courses);
}
