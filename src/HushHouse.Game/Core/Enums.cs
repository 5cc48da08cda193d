namespace HushHouse.Game.Core;

// Members keep the spelling the save file, the scene content and the ad settings use.
#pragma warning disable CA1707

/// <summary>Kinds of hiding place.</summary>
public enum HidePlaceType
{
    bed = 0,
    chest = 1,
}

/// <summary>Kinds of object the save file records.</summary>
public enum ObjectType
{
    item = 0,
    door = 1,
    switchable = 2,
    puzzle = 3,
    locks = 4,
    triggerEvent = 5,
}

/// <summary>Stage of a level from the player's side.</summary>
public enum UNITSTATE
{
    STARTED = 0,
    PLAYING = 1,
    LEVEL_UP = 2,
    FINISHED = 3,
}

/// <summary>Where an ad-network banner sits on screen.</summary>
public enum BannerPos
{
    Top = 0,
    TopLeft = 1,
    TopRight = 2,
    Bottom = 3,
    BottomLeft = 4,
    BottomRight = 5,
}

/// <summary>Ad-network banner sizes.</summary>
public enum BannerSize
{
    Small = 0,
    Smart = 1,
    LeaderBoard = 2,
    Adaptive = 3,
}

/// <summary>Load state of an ad.</summary>
public enum AdLoadingStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    NoInventory = 3,
}
