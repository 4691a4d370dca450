namespace Spotters.Game.Data.Store;

/// <summary>The game's player record, installed by its owner once loaded; rewards and the picture pool reach it here.</summary>
public static class UserDataAccess
{
    private static volatile UserData? _current;

    public static UserData? Current
    {
        get => _current;
        set => _current = value;
    }
}
