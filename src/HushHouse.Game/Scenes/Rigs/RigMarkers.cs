using System.Numerics;
using HushHouse.Engine.Scenes;

namespace HushHouse.Game.Scenes.Rigs;

/// <summary>Start places by marker name: a scene's markers stand on the floor and face where a figure should look.</summary>
public static class RigMarkers
{
    /// <summary>The marker's position and yaw, or <paramref name="fallback"/> facing north (with a warning) when the scene has no such marker.</summary>
    public static (Vector3 Position, float Yaw) Pose(Scene scene, string name, Vector3 fallback)
    {
        var marker = scene.Engine.Objects.FindByName(name, includeInactive: true);
        if (marker is null)
        {
            scene.Engine.Log.Warning($"The level has no marker '{name}'; using {fallback}.");
            return (fallback, 0f);
        }
        return (marker.Transform.Position, marker.Transform.EulerAngles.Y);
    }
}
