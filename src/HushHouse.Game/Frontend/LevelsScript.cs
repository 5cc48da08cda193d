using HushHouse.Engine.Objects;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // the chase session reaches it statically

/// <summary>Holds the chase level's two cut-scene objects for the chase session: the opening one and the one after a win.</summary>
public sealed class LevelsScript : Component
{
    public static LevelsScript? instance;

    public GameObject? cutScene;
    public GameObject? cutSceneComplete;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
