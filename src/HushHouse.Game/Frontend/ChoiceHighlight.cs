using System.Numerics;
using HushHouse.Engine;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tweening;

namespace HushHouse.Game.Frontend;

/// <summary>The selection screens' way of marking a choice: the chosen control grows a little with a slight overshoot, the others settle back.</summary>
public static class ChoiceHighlight
{
    public const float DefaultScale = 1.15f;
    public const float DefaultSeconds = 0.25f;
    private const float MaxScale = 10f;

    /// <summary><paramref name="value"/> when it is a finite number, else <paramref name="fallback"/>.</summary>
    public static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    public static void Apply(GameEngine engine, IReadOnlyList<Transform?> controls, int chosen, float selectedScale = DefaultScale, float seconds = DefaultSeconds, Vector3? normalScale = null)
    {
        // Tuning set from outside (the console) may be anything: a scale that is not a number never reaches a control.
        var normal = normalScale is { } n && float.IsFinite(n.X + n.Y + n.Z) ? Vector3.Clamp(n, Vector3.Zero, new Vector3(MaxScale)) : Vector3.One;
        selectedScale = Math.Clamp(Finite(selectedScale, DefaultScale), 0f, MaxScale);
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i] is not { } control) continue;
            engine.Tweens.Kill(control);
            var to = i == chosen ? normal * selectedScale : normal;
            engine.Tweens.Scale(control, to, seconds).SetEase(Ease.OutBack).SetUnscaled();
        }
    }
}
