namespace HushHouse.Game.Chase;

/// <summary>The chase's own virtual button, beside the shared ones of <see cref="Core.InputNames"/>.</summary>
public static class ChaseInput
{
    /// <summary>Held: the view looks back over the runner's shoulder (Q, the right mouse button, a gamepad's left shoulder).</summary>
    public const string LookBack = "LookBack";
}
