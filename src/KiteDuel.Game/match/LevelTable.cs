namespace KiteDuel.Game.Match;

/// <summary>What each numbered level asks: its clock, how many kites to cut, and how many kites the player has.</summary>
public static class LevelTable
{
    public readonly record struct Level(float Seconds, int CutTarget, int Lives);

    private static readonly Level[] Levels =
    [
        new(300, 1, 1), new(300, 2, 1), new(300, 3, 1), new(50, 2, 1), new(40, 2, 1),
        new(70, 3, 1), new(60, 3, 1), new(90, 4, 2), new(80, 4, 2), new(110, 5, 2),
        new(100, 5, 2), new(130, 6, 3), new(120, 6, 3), new(150, 7, 3), new(140, 7, 3),
    ];

    /// <summary>A level number outside 1..15 gets the table's last row.</summary>
    public static readonly Level Other = new(130, 3, 1);

    public static Level For(int levelNumber) => levelNumber >= 1 && levelNumber <= Levels.Length ? Levels[levelNumber - 1] : Other;
}
