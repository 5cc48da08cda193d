using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;
using HushHouse.Game.House;

namespace HushHouse.Game.Frontend;

/// <summary>The sky screen: which night falls over the house. The menu's own view of the house changes with it.</summary>
public sealed class SkyBoxSelection : Component
{
    public Transform?[] skyButtons = [];

    /// <summary>The look of the menu's house, changed at once so the player sees the night chosen.</summary>
    public RenderSettings? liveView;

    public int selected { get; private set; }

    protected override void OnEnable()
    {
        selected = Math.Clamp(PrefKeys.SelectedSkyBox.Read(Engine.Prefs), 0, HouseSkies.All.Length - 1);
        Mark();
    }

    public void Choose(int index)
    {
        if ((uint)index >= (uint)HouseSkies.All.Length) return;
        selected = index;
        PrefKeys.SelectedSkyBox.Write(Engine.Prefs, index);
        Engine.Prefs.Flush();
        Mark();
    }

    public void Next() => MainMenu.Of(this)?.ShowNext(GameObject);

    private void Mark()
    {
        ChoiceHighlight.Apply(Engine, skyButtons, selected, 1.06f);
        if (liveView is not null) HouseSkies.Apply(liveView, HouseSkies.ByIndex(selected));
    }
}
