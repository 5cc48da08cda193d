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

    public static void Apply(GameEngine engine, IReadOnlyList<Transform?> controls, int chosen, float selectedScale = DefaultScale, float seconds = DefaultSeconds, Vector3? normalScale = null)
    {
        var normal = normalScale ?? Vector3.One;
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i] is not { } control) continue;
            engine.Tweens.Kill(control);
            var to = i == chosen ? normal * selectedScale : normal;
            engine.Tweens.Scale(control, to, seconds).SetEase(Ease.OutBack).SetUnscaled();
        }
    }
}
