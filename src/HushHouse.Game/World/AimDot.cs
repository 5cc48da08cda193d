using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.World;

/// <summary>The dot in the middle of the view: faint, and bright while the player's reach is on something usable.</summary>
public sealed class AimDot : Component
{
    public Interact? reach;
    public Image? dot;
    public Color idle = new(0.95f, 0.92f, 0.86f, 0.35f);
    public Color ready = new(1f, 0.95f, 0.8f, 1f);

    protected override void LateUpdate()
    {
        if (dot is null) return;
        var target = reach is { IsDestroyed: false } r && r.Target is not null;
        dot.Color = target ? ready : idle;
        dot.Enabled = reach is not null && !(reach.player?.Locked ?? false);
    }
}
