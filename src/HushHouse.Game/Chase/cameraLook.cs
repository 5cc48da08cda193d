using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Game.Core;

namespace HushHouse.Game.Chase;

/// <summary>A pitch-only look for a camera: "Mouse Y" tilts it between <see cref="minY"/> and <see cref="maxY"/> degrees (positive looks down).</summary>
public sealed class cameraLook : Component
{
    public float sensitivity = 2f;
    public float minY = -80f;
    public float maxY = 80f;
    public float currentY;

    protected override void Update()
    {
        currentY = Math.Clamp(currentY - Engine.Input.GetAxis(InputNames.MouseY) * sensitivity, minY, maxY);
        Transform.LocalEulerAngles = new Vector3(currentY, 0f, 0f);
    }
}
