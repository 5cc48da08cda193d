using System.Numerics;
using HushHouse.Engine.Animation;

namespace HushHouse.Game.World;

/// <summary>
/// The swing clips every door of the house shares. They turn the door's "Hinge" child about the upright
/// axis: side 0 is the door's back (its local −z), so clip A swings the leaf towards +z, away from whoever
/// opened it there, and clip B the other way. Closing runs back from where the opening ended.
/// </summary>
public static class DoorClips
{
    public const string OpenA = "DoorOpenA";
    public const string OpenB = "DoorOpenB";
    public const string CloseA = "DoorCloseA";
    public const string CloseB = "DoorCloseB";
    public const string Rattle = "DoorRattle";

    /// <summary>The child of the door object that turns; the leaf and its two sides hang from it.</summary>
    public const string HingePath = "Hinge";

    public const float OpenAngle = 95f;
    public const float SwingSeconds = 1.1f;
    public const float RattleSeconds = 0.5f;

    /// <summary>
    /// The five clips for a leaf that reaches from the hinge along local +x (<paramref name="leafAlongPlusX"/>)
    /// or along −x.
    /// </summary>
    public static AnimationClip[] Build(bool leafAlongPlusX)
    {
        // A turn of −90° about y brings +x onto +z; a leaf along −x needs the opposite turn.
        var towardsPlusZ = leafAlongPlusX ? -OpenAngle : OpenAngle;
        var a = new Vector3(0, towardsPlusZ, 0);
        var b = -a;
        var shut = Vector3.Zero;
        var jiggle = new Vector3(0, towardsPlusZ * 0.025f, 0);
        return
        [
            Swing(OpenA, shut, a),
            Swing(OpenB, shut, b),
            Swing(CloseA, a, shut),
            Swing(CloseB, b, shut),
            new AnimationClip(Rattle, RattleSeconds)
                .Euler(HingePath, Interpolation.Smooth,
                    (0f, shut), (0.06f, jiggle), (0.13f, shut), (0.2f, jiggle * 0.8f), (0.28f, shut),
                    (0.36f, jiggle * 0.5f), (RattleSeconds, shut)),
        ];
    }

    private static AnimationClip Swing(string name, Vector3 from, Vector3 to) =>
        new AnimationClip(name, SwingSeconds).Euler(HingePath, Interpolation.Smooth, (0f, from), (SwingSeconds, to));
}
