using System.Numerics;

namespace HushHouse.Engine.Console;

/// <summary>
/// Implemented by the player's body so the console's tp and face commands move it properly
/// (resetting its fall speed, turning body and head separately). Without it the console moves the transform.
/// </summary>
public interface IConsolePlayer
{
    void Teleport(Vector3 position);
    void Face(float yawDegrees, float pitchDegrees);
}
