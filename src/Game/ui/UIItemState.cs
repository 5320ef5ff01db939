namespace UI;

/// <summary>The state of a tile in the skin, pet and hand lists. The values are fixed: scenes refer to them by number.</summary>
public enum UIItemState
{
    Selected = 0,
    Available = 1,
    AvailableForAd = 2,
    AvailableForSkipit = 3,
    Locked = 4,
}
