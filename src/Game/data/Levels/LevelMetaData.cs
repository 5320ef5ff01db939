namespace Data.Levels;

/// <summary>The level being loaded or played; copied whole wherever it travels.</summary>
public record struct LevelMetaData
{
    /// <summary>Index into the location order.</summary>
    public int LocationIndex;

    /// <summary>"Location_{0}" with the visual location index + 1.</summary>
    public string LocationName;

    /// <summary>Index of the level inside its location.</summary>
    public int LocationLevelIndex;

    /// <summary>0-based count of levels played through; never wraps.</summary>
    public int VisualLevelIndex;

    /// <summary>"Level_{0}" with the visual level index + 1.</summary>
    public string Name;

    /// <summary>Soft currency paid for completing the level.</summary>
    public int Reward;
    public bool IsSpecial;
}
