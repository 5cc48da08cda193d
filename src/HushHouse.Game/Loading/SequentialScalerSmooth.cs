using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tweening;

namespace HushHouse.Game.Loading;

/// <summary>
/// Makes a row of elements pulse in turn while enabled: each step the next element grows to
/// <see cref="scaleUpValue"/> while the one before shrinks back, then a short pause, round and round.
/// Elements that are gone are skipped together with the steps that involve them.
/// </summary>
public sealed class SequentialScalerSmooth : Component
{
    public List<Transform?> objects = new();
    public float scaleUpValue = 1.03f;
    public float duration = 0.25f;
    public float gap = 0.05f;

    private TweenSequence? sequence;

    protected override void OnEnable()
    {
        if (objects.Count == 0) return;
        ResetScales();
        var s = Engine.Tweens.Sequence().SetLoops(-1, LoopType.Restart);
        var steps = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var current = Present(objects[i]);
            var next = Present(objects[(i + 1) % objects.Count]);
            if (current is null || next is null) continue;
            s.Append(Engine.Tweens.Scale(current, 1f, duration).SetEase(Ease.InOutSine))
             .Join(Engine.Tweens.Scale(next, scaleUpValue, duration).SetEase(Ease.InOutSine))
             .AppendInterval(gap);
            steps++;
        }
        if (steps == 0)
        {
            s.Kill(); // nothing to pulse: an empty sequence looping for ever would only spin
            return;
        }
        sequence = s;
    }

    protected override void OnDisable()
    {
        sequence?.Kill(complete: false);
        sequence = null;
        ResetScales();
    }

    private void ResetScales()
    {
        foreach (var t in objects)
            if (Present(t) is { } element) element.LocalScale = Vector3.One;
    }

    private static Transform? Present(Transform? t) => t is not null && !t.GameObject.IsDestroyed ? t : null;
}
