namespace UI.Labaratory;

/// <summary>The side a hand menu chooses for. The values are fixed: scenes refer to them by number.</summary>
public enum HandType
{
    Left = 0,
    Right = 1,
}
