namespace HushHouse.Game.Core;

/// <summary>The game's scenes, by name and build index.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string LoadScene = "LoadScene";
    public const string GamePlay = "GamePlay";
    public const string HorrorChase = "Horror Chase";
    public const string Calibration = "Calibration";

    public const int SplashIndex = 0;
    public const int MainMenuIndex = 1;
    public const int LoadSceneIndex = 2;
    public const int GamePlayIndex = 3;
    public const int HorrorChaseIndex = 4;
    public const int CalibrationIndex = 5;
}

/// <summary>Object tags the game looks for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Finish = "Finish";
}

/// <summary>Names of the virtual axes and buttons every input feed writes to.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    public const string Crouch = "Crouch";
    public const string Drop = "Drop";
    public const string Unhide = "Unhide";
    public const string Pause = "Pause";
    public const string Interact = "Interact";
    /// <summary>Held in the chase: the view looks back over the runner's shoulder.</summary>
    public const string LookBack = "LookBack";

    public static readonly string[] Axes = [Horizontal, Vertical, MouseX, MouseY];
    public static readonly string[] Buttons = [Crouch, Drop, Unhide, Pause, Interact, LookBack];
}

/// <summary>Ids of the items the game logic names.</summary>
public static class ItemIds
{
    public const int None = -1;
    public const int Key = 0;
    public const int Hammer = 3;
    public const int Screwdriver = 4;
}
