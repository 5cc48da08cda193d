using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Scenes;

/// <summary>A loaded scene: the objects its builder made.</summary>
public sealed class Scene
{
    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject Create(string name, Vector3 position = default)
    {
        var go = Engine.Objects.CreateObject(this, name);
        go.Transform.LocalPosition = position;
        return go;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>Builds a scene's content into an empty scene.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Builds an object from code, the way a prefab is placed: <see cref="GameEngine.Instantiate"/>.</summary>
public delegate GameObject Prefab(Scene scene);
