using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Frontend;

/// <summary>
/// The menu's live view: the camera drifts slowly about a resting pose, swaying and turning a little, as if
/// someone stood in the dark hall holding their breath. Real time, so it never stops behind a dialog.
/// </summary>
public sealed class MenuBackdropCamera : Component
{
    public Vector3 restPosition;
    public float restYaw;
    public float restPitch = 4f;

    /// <summary>How far the camera wanders from its rest, in metres, and how far it turns, in degrees.</summary>
    public Vector3 drift = new(0.45f, 0.06f, 0.35f);
    public float turn = 9f;

    /// <summary>One whole drift takes about this many seconds.</summary>
    public float periodSeconds = 70f;

    private double _t;

    protected override void Start() => Apply();

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var w = 2.0 * Math.PI / Math.Max(1f, periodSeconds);
        var t = _t;
        var offset = new Vector3(
            drift.X * (float)Math.Sin(w * t),
            drift.Y * (float)Math.Sin(w * 2.3 * t + 1.0),
            drift.Z * (float)Math.Sin(w * 0.7 * t + 0.4));
        Transform.Position = restPosition + offset;
        var yaw = restYaw + turn * (float)Math.Sin(w * 0.9 * t + 2.0);
        var pitch = restPitch + 1.5f * (float)Math.Sin(w * 1.3 * t);
        Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
    }
}
