using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Loading;

/// <summary>Runs the loading messages on a label each time its overlay is shown (the overlay does no loading itself).</summary>
public sealed class LoadingMessages : Component
{
    public Label? label;

    protected override void OnEnable() => StartSequence(StartLoad_New.ShowMessages(label));
}
