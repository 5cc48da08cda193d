using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tweening;

namespace HushHouse.Game.Frontend;

/// <summary>
/// Draws the eye to a control while enabled: it swells and settles, over and over, in real time.
/// Disabled, it stops and the control is back at its normal size.
/// </summary>
public sealed class Pulse : Component
{
    public float scaleUp = 1.08f;
    public float halfPeriodSeconds = 0.45f;

    private Tween _tween;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        _tween = Engine.Tweens.Scale(Transform, ChoiceHighlight.Finite(scaleUp, 1.08f), halfPeriodSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        if (!GameObject.IsDestroyed) Transform.LocalScale = Vector3.One;
    }
}
